/*
 * Builds the enemy riders and appends one inactive Car for each row of the look table to the list
 * it is given, which Build has by then passed through the car and truck steps. BuildEnemy takes
 * its root from NewVehicle, hangs the models, lights, shadow and two markers below it, and stores
 * references to them on the Car, through which later code switches them. Marker runs once per
 * colour, and AddAim comes last because it links the green marker, its disc and the red marker.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

internal static partial class PlayTraffic
{
    private static readonly Color Jeans = new(44, 44, 52);

    /// <summary>
    /// Row i becomes the rival named "enemy" + i, so the eight rows give enemy0 to enemy7. Adding
    /// or removing a row changes the number of rivals with no other edit.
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

    private static void AddRiders(Scene scene, Transform traffic, List<Car> into)
    {
        for (var i = 0; i < RiderLooks.Length; i++) into.Add(BuildEnemy(scene, traffic, "enemy" + i, RiderLooks[i]));
    }

    /// <summary>A rival on a bike: bike and rider models with their own animators, shadow, tail lights and the two target markers.</summary>
    private static Car BuildEnemy(Scene scene, Transform traffic, string name, (Color Bike, Color Jacket, Color Helmet) look)
    {
        // The size drives more than the hit box: its centre goes to 1.8 / 2 = 0.9, so the box
        // stands on the ground, and the spacing marker to 2.1 / 2 = 1.05 behind the middle. The
        // tag makes Racer treat a contact as a fight and not as a plain crash.
        var car = NewVehicle(scene, traffic, name, Constants.ENEMY_TAG, new Vector3(0.8f, 1.8f, 2.1f));
        car.isEnemy = true;
        car.motoAnimator = EnemyBike(scene, car.Transform, look.Bike);
        car.racerAnimator = EnemyRider(scene, car.Transform, look.Jacket, look.Helmet);
        var tail = new Vector3(0.08f, 0.07f, 0.04f);
        Primitives.Part(scene, "tailLamp", car.Transform, Shape.Box, new Vector3(0, 0.89f, -0.84f), new Vector3(0.24f, 0.06f, 0.04f), TailLamp);
        // Centred 0.03 behind the lamp strip at -0.84 and just as deep, so a lit indicator stands
        // out from the strip when seen from the rear.
        RearLights(scene, car, 0.09f, 0.89f, -0.87f, tail);
        var shadow = Primitives.Part(scene, "shadow", car.Transform, Shape.Plane, new Vector3(0, 0.02f, 0), new Vector3(1.0f, 1, 2.3f), new Color(0, 0, 0, 110));
        // Switched off on its own account, so activating the car does not bring the shadow with
        // it.
        shadow.SetActive(false);
        car.shadowRacer = shadow;
        var (green, aim) = Marker(scene, car.Transform, "target_green", "aim", new Color(60, 230, 90));
        // The disc of the red marker is not needed here, as only the green one is used for lining
        // up; its AimMark still refers to it.
        var (red, _) = Marker(scene, car.Transform, "target_red", "mark", new Color(240, 40, 40));
        car.target_green = green;
        car.target_red = red;
        AddAim(green, aim, red);
        return car;
    }

    /// <summary>
    /// A marker over the rider's head, hidden until the rider takes aim. The marker and its child are what the aim
    /// moves and lines up; what the player sees is a small see-through ring that stays over the target.
    /// </summary>
    private static (SceneObject Marker, SceneObject Disc) Marker(Scene scene, Transform enemy, string name, string child, Color color)
    {
        // At 2.35 the marker floats 0.55 above the 1.8 high hit box.
        var marker = Primitives.Empty(scene, name, enemy, new Vector3(0, 2.35f, 0));
        var disc = Primitives.Empty(scene, child, marker.Transform, Vector3.Zero);
        // A sibling of the marker and not its child: moving or hiding the marker therefore leaves
        // the ring in place over the enemy.
        var look = Primitives.Empty(scene, name + "Look", enemy, new Vector3(0, 2.35f, 0));
        // The quarter turn about X points the cylinder's axis along the road, so its round face is
        // towards the rider and not the sky.
        Primitives.Glow(scene, "ring", look.Transform, Shape.Cylinder, Vector3.Zero, new Vector3(0.6f, 0.03f, 0.6f), color with { A = 140 }).Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        Primitives.Glow(scene, "dot", look.Transform, Shape.Sphere, new Vector3(0, 0, -0.03f), new Vector3(0.14f, 0.14f, 0.14f), new Color(255, 255, 255, 170));
        look.SetActive(false);
        // Goes on the enemy's own object, which ends up with two of these, one for each marker.
        var mark = enemy.Owner.AddComponent<AimMark>();
        mark.aim = disc;
        mark.look = look;
        marker.SetActive(false);
        return (marker, disc);
    }

    /// <summary>The green marker is the aim marker; its "aim" disc is what the rider lines up with.</summary>
    private static void AddAim(SceneObject green, SceneObject aim, SceneObject red)
    {
        var update = green.AddComponent<AimUpdate>();
        update.chiltranform = aim.Transform;
        update.animatorGreen = DisabledAnimator(aim);
        update.animatorRed = DisabledAnimator(red);
        // Hidden separately from its parent: when Racer.GetRacerEnemy activates the green marker,
        // the disc stays off until it is switched on itself.
        aim.SetActive(false);
    }

    private static Animator DisabledAnimator(SceneObject obj)
    {
        var animator = obj.AddComponent<Animator>();
        animator.Enabled = false;
        return animator;
    }

    /// <summary>
    /// The animator sits on the "bike" child and not on the vehicle root, and the rider has
    /// another, so the two models can play different states.
    /// </summary>
    private static Animator EnemyBike(Scene scene, Transform enemy, Color body)
    {
        var bike = scene.Create("bike", enemy);
        var animator = bike.AddComponent<Animator>();
        animator.Play("ride");
        var parts = ModelParts.Grouped(bike.Transform);
        RiderLook.Bike(parts, Trim, body);
        parts.Part("fork", Shape.Box, new Vector3(0, 0.66f, 0.62f), new Vector3(0.2f, 0.64f, 0.06f), Palette.Steel, new Vector3(-20, 0, 0));
        return animator;
    }

    private static Animator EnemyRider(Scene scene, Transform enemy, Color jacket, Color helmet)
    {
        var rider = scene.Create("rider", enemy);
        var animator = rider.AddComponent<Animator>();
        animator.Play("ride");
        RiderLook.Rider(ModelParts.Grouped(rider.Transform), jacket, helmet, Jeans, Glass);
        return animator;
    }
}
