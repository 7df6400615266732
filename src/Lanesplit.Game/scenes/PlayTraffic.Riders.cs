/*
 * Builds the rival riders that share the traffic with the other vehicles, one for each entry of
 * RiderLooks. AddRiders appends them to the caller's list, and BuildEnemy turns each into a Car by
 * adding a bike, a rider, lights, a shadow and two target markers. The animators and switchable
 * objects are stored in the Car's fields, so later code can reach them without searching the
 * scene. The shadow and markers start inactive, while both animators start playing at once.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game;

public static partial class PlayTraffic
{
    private static readonly Color Steel = new(170, 174, 182);
    private static readonly Color Jeans = new(44, 44, 52);

    /// <summary>
    /// The length of this array sets the number of rivals: a ninth entry would add "enemy8" with no
    /// other change. The Bike colour reaches only the tank and the tail.
    /// </summary>
    private static readonly (Color Bike, Color Jacket, Color Helmet)[] RiderLooks =
    [
        (new Color(112, 48, 160), new Color(30, 30, 34), new Color(112, 48, 160)),
        (new Color(36, 130, 72), new Color(140, 40, 30), new Color(20, 20, 24)),
        (new Color(30, 30, 34), new Color(230, 110, 20), new Color(230, 110, 20)),
        (new Color(220, 220, 226), new Color(60, 20, 80), new Color(200, 30, 140)),
        (new Color(160, 20, 110), new Color(34, 34, 40), new Color(240, 240, 240)),
        (new Color(70, 160, 170), new Color(90, 60, 30), new Color(30, 30, 34)),
        (new Color(120, 120, 40), new Color(30, 60, 40), new Color(120, 120, 40)),
        (new Color(16, 16, 18), new Color(180, 20, 24), new Color(16, 16, 18)),
    ];

    /// <summary>
    /// Appends without clearing, so whatever the list already holds stays in front of the riders.
    /// </summary>
    private static void AddRiders(Scene scene, Transform traffic, List<Car> into)
    {
        for (var i = 0; i < RiderLooks.Length; i++) into.Add(BuildEnemy(scene, traffic, "enemy" + i, RiderLooks[i]));
    }

    /// <summary>A rival on a bike: bike and rider models with their own animators, shadow, tail lights and the two target markers.</summary>
    private static Car BuildEnemy(Scene scene, Transform traffic, string name, (Color Bike, Color Jacket, Color Helmet) look)
    {
        var car = NewVehicle(scene, traffic, name, Constants.ENEMY_TAG, new Vector3(0.8f, 1.8f, 2.1f));
        // Rivals use the same Car type as other vehicles made by NewVehicle, and this flag tells
        // them apart.
        car.isEnemy = true;
        car.motoAnimator = EnemyBike(scene, car.Transform, look.Bike);
        car.racerAnimator = EnemyRider(scene, car.Transform, look.Jacket, look.Helmet);
        var tail = new Vector3(0.08f, 0.07f, 0.04f);
        Primitives.Part(scene, "tailLamp", car.Transform, Shape.Box, new Vector3(0, 0.89f, -0.84f), new Vector3(0.24f, 0.06f, 0.04f), TailLamp);
        // Placed at z -0.87, slightly behind the lamp at -0.84, so the lamp's own box does not
        // hide the lights.
        RearLights(scene, car, 0.09f, 0.89f, -0.87f, tail);
        // An alpha of 110 lets the road show through. The plane is raised 0.02 so that it does not
        // coincide with the ground.
        var shadow = Primitives.Part(scene, "shadow", car.Transform, Shape.Plane, new Vector3(0, 0.02f, 0), new Vector3(1.0f, 1, 2.3f), new Color(0, 0, 0, 110));
        shadow.SetActive(false);
        car.shadowRacer = shadow;
        car.target_green = Marker(scene, car.Transform, "target_green", "aim", new Color(60, 230, 90));
        car.target_red = Marker(scene, car.Transform, "target_red", "mark", new Color(240, 40, 40));
        return car;
    }

    /// <summary>A disc over the rider's head facing the camera; the green one holds the aim marker "aim".</summary>
    private static SceneObject Marker(Scene scene, Transform enemy, string name, string child, Color color)
    {
        // The helmet's top is at about 1.72 + 0.17 = 1.89, so a centre at 2.35 keeps the disc of
        // radius 0.35 clear of it.
        var marker = Primitives.Empty(scene, name, enemy, new Vector3(0, 2.35f, 0));
        // This middle node carries the shapes, so the named child can be found or moved by itself
        // while the marker above it switches everything on and off.
        var aim = Primitives.Empty(scene, child, marker.Transform, Vector3.Zero);
        // A cylinder only 0.04 high is a flat disc lying down; 90 degrees about x stands it up
        // with its face along z, towards a camera behind the rider.
        Primitives.Glow(scene, "ring", aim.Transform, Shape.Cylinder, Vector3.Zero, new Vector3(0.7f, 0.04f, 0.7f), color).Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        // Moved towards negative z, the camera's side, so the white dot stands out in front of the
        // ring.
        Primitives.Glow(scene, "dot", aim.Transform, Shape.Sphere, new Vector3(0, 0, -0.05f), new Vector3(0.2f, 0.2f, 0.2f), Color.White);
        marker.SetActive(false);
        return marker;
    }

    /// <summary>
    /// Uses the measurements of the player's bike with fewer parts: no hubs, and one fork 0.2 wide
    /// in place of two. Lights are left to BuildEnemy, which attaches them to the car itself. The
    /// animator is returned because the caller keeps that and not the object.
    /// </summary>
    private static Animator EnemyBike(Scene scene, Transform enemy, Color body)
    {
        var bike = scene.Create("bike", enemy);
        var animator = bike.AddComponent<Animator>();
        animator.Play("ride");
        var m = bike.Transform;
        // Each wheel's centre height is half its size, 0.34 for 0.68 and 0.35 for 0.7, so both
        // tyres touch the ground at y 0.
        Primitives.Wheel(scene, "wheelFront", m, new Vector3(0, 0.34f, 0.74f), 0.68f, 0.16f, Tyre);
        Primitives.Wheel(scene, "wheelRear", m, new Vector3(0, 0.35f, -0.72f), 0.7f, 0.22f, Tyre);
        Primitives.Part(scene, "frame", m, Shape.Box, new Vector3(0, 0.56f, 0), new Vector3(0.22f, 0.26f, 1.05f), Trim);
        Primitives.Part(scene, "engine", m, Shape.Box, new Vector3(0, 0.45f, 0.06f), new Vector3(0.36f, 0.3f, 0.46f), Steel);
        Primitives.Part(scene, "tank", m, Shape.Box, new Vector3(0, 0.82f, 0.22f), new Vector3(0.42f, 0.24f, 0.56f), body);
        Primitives.Part(scene, "seat", m, Shape.Box, new Vector3(0, 0.84f, -0.3f), new Vector3(0.32f, 0.1f, 0.6f), Tyre);
        Primitives.Part(scene, "tail", m, Shape.Box, new Vector3(0, 0.87f, -0.64f), new Vector3(0.28f, 0.14f, 0.36f), body);
        Primitives.Part(scene, "fork", m, Shape.Box, new Vector3(0, 0.66f, 0.62f), new Vector3(0.2f, 0.64f, 0.06f), Steel, new Vector3(-20, 0, 0));
        Primitives.Part(scene, "bars", m, Shape.Box, new Vector3(0, 1.02f, 0.5f), new Vector3(0.74f, 0.05f, 0.05f), Tyre);
        Primitives.Part(scene, "exhaust", m, Shape.Cylinder, new Vector3(0.22f, 0.38f, -0.46f), new Vector3(0.12f, 0.62f, 0.12f), Steel, new Vector3(90, 0, 0));
        return animator;
    }

    /// <summary>
    /// Kept apart from the bike so that each has its own animator. The jacket colour covers torso
    /// and arms, while the trousers are the same for all riders.
    /// </summary>
    private static Animator EnemyRider(Scene scene, Transform enemy, Color jacket, Color helmet)
    {
        var rider = scene.Create("rider", enemy);
        var animator = rider.AddComponent<Animator>();
        animator.Play("ride");
        var r = rider.Transform;
        Primitives.Part(scene, "hips", r, Shape.Box, new Vector3(0, 0.98f, -0.28f), new Vector3(0.38f, 0.22f, 0.3f), Jeans);
        Primitives.Part(scene, "torso", r, Shape.Box, new Vector3(0, 1.3f, -0.1f), new Vector3(0.44f, 0.6f, 0.28f), jacket, new Vector3(32, 0, 0));
        Primitives.Part(scene, "helmet", r, Shape.Sphere, new Vector3(0, 1.72f, 0.1f), new Vector3(0.34f, 0.34f, 0.36f), helmet);
        Primitives.Part(scene, "visor", r, Shape.Box, new Vector3(0, 1.73f, 0.26f), new Vector3(0.24f, 0.1f, 0.06f), Glass);
        // s is -1 for the left side and 1 for the right; multiplying x and the arm's yaw by it
        // mirrors the limbs.
        for (var s = -1; s <= 1; s += 2)
        {
            var side = s < 0 ? "Left" : "Right";
            Primitives.Part(scene, "arm" + side, r, Shape.Box, new Vector3(s * 0.27f, 1.28f, 0.24f), new Vector3(0.12f, 0.12f, 0.66f), jacket, new Vector3(42, s * -6, 0));
            Primitives.Part(scene, "thigh" + side, r, Shape.Box, new Vector3(s * 0.18f, 0.94f, -0.05f), new Vector3(0.15f, 0.15f, 0.52f), Jeans, new Vector3(8, 0, 0));
            Primitives.Part(scene, "shin" + side, r, Shape.Box, new Vector3(s * 0.21f, 0.68f, 0.16f), new Vector3(0.13f, 0.46f, 0.13f), Jeans, new Vector3(-18, 0, 0));
        }
        return animator;
    }
}
