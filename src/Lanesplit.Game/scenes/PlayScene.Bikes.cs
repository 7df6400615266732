/*
 * Builds the three bikes the player can choose from, entirely out of primitive shapes placed by
 * fixed offsets. BuildBike creates one inactive bike under the rig, then calls BuildMotoModel and
 * BuildRider, which hang two separate models on it, each with its own Animator. The entry in Looks
 * picked by the index supplies the colours, the headlight size and the optional fairing. The
 * bike's Racer receives the shadow, which lives beside the bike rather than inside it.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game;

public static partial class PlayScene
{
    /// <summary>
    /// Holds what differs between bikes. Fairing adds three extra parts in BuildMotoModel, and
    /// LightSize is used as both width and height of the headlight.
    /// </summary>
    private readonly record struct BikeLook(Color Body, Color Jacket, Color Helmet, bool Fairing, float LightSize);

    /// <summary>
    /// BuildBike indexes this array directly, so each index passed by BuildRig (0, 1 and 2) needs
    /// an entry here, and the order decides which bike gets which look.
    /// </summary>
    private static readonly BikeLook[] Looks =
    [
        new(new Color(38, 92, 206), new Color(52, 56, 66), new Color(236, 236, 240), false, 0.2f),
        new(new Color(186, 34, 38), new Color(92, 58, 40), new Color(190, 30, 36), false, 0.28f),
        new(new Color(244, 190, 28), new Color(26, 26, 30), new Color(30, 30, 34), true, 0.16f),
    ];

    /// <summary>
    /// Also colours the seat, handlebars and boots, so a change here reaches beyond the wheels.
    /// </summary>
    private static readonly Color Tyre = new(24, 24, 27);
    private static readonly Color Steel = new(170, 174, 182);
    private static readonly Color Frame = new(58, 60, 66);

    /// <summary>One bike of the selection: bike model, rider, acceleration effect and shadow; inactive until chosen.</summary>
    private static SceneObject BuildBike(Scene scene, Transform rig, int index)
    {
        var look = Looks[index];
        var bike = scene.Create("Bike" + index, rig);
        bike.SetActive(false);
        bike.AddComponent<RigidBody>();
        BuildMotoModel(scene, bike.Transform, look);
        BuildRider(scene, bike.Transform, look);
        // Placed at the exhaust's x of 0.22 but further back, at z -0.9 against -0.46, so the
        // flame appears behind the pipe.
        var effect = Primitives.Empty(scene, "effect", bike.Transform, new Vector3(0.22f, 0.4f, -0.9f));
        var flame = effect.AddComponent<ParticleEffect>();
        flame.Color = new Color(255, 150, 40);
        flame.Size = 0.22f;
        flame.Spread = new Vector3(0.12f, 0.12f, 0.5f);
        effect.SetActive(false);
        // Under the rig, not the bike, so it stays flat on the road while the bike leans.
        var shadow = Primitives.Part(scene, "shadow" + index, rig, Shape.Plane, new Vector3(0, 0.015f, 0), new Vector3(0.7f, 1, 2.0f), new Color(30, 31, 35));
        // Being outside the bike, the shadow does not follow the bike's active state and has to be
        // switched off, and later on, by itself.
        shadow.SetActive(false);
        bike.AddComponent<Racer>().shadowRacer = shadow;
        return bike;
    }

    private static void BuildMotoModel(Scene scene, Transform bike, BikeLook look)
    {
        var moto = scene.Create(Constants.MOTO_TAG, bike);
        moto.AddComponent<Animator>();
        // The box spans 0 to 1.2 in height and -1.05 to 1.05 in length, so it covers the bike but
        // not the rider's torso and helmet above it.
        var hit = moto.AddComponent<BoxCollider>();
        hit.Center = new Vector3(0, 0.6f, 0);
        hit.Size = new Vector3(0.7f, 1.2f, 2.1f);
        var m = moto.Transform;
        // The centre height is half the wheel's size (0.68 / 2 = 0.34), which rests the tyre on
        // the ground; change both together. The hub is 0.02 wider than the tyre so that it shows
        // on both sides.
        Primitives.Wheel(scene, "wheelFront", m, new Vector3(0, 0.34f, 0.74f), 0.68f, 0.16f, Tyre);
        Primitives.Wheel(scene, "hubFront", m, new Vector3(0, 0.34f, 0.74f), 0.3f, 0.18f, Steel);
        Primitives.Wheel(scene, "wheelRear", m, new Vector3(0, 0.35f, -0.72f), 0.7f, 0.22f, Tyre);
        Primitives.Wheel(scene, "hubRear", m, new Vector3(0, 0.35f, -0.72f), 0.32f, 0.24f, Steel);
        Primitives.Part(scene, "frame", m, Shape.Box, new Vector3(0, 0.56f, 0), new Vector3(0.22f, 0.26f, 1.05f), Frame);
        Primitives.Part(scene, "engine", m, Shape.Box, new Vector3(0, 0.45f, 0.06f), new Vector3(0.36f, 0.3f, 0.46f), Steel);
        Primitives.Part(scene, "tank", m, Shape.Box, new Vector3(0, 0.82f, 0.22f), new Vector3(0.42f, 0.24f, 0.56f), look.Body);
        Primitives.Part(scene, "seat", m, Shape.Box, new Vector3(0, 0.84f, -0.3f), new Vector3(0.32f, 0.1f, 0.6f), Tyre);
        Primitives.Part(scene, "tail", m, Shape.Box, new Vector3(0, 0.87f, -0.64f), new Vector3(0.28f, 0.14f, 0.36f), look.Body);
        Primitives.Part(scene, "forkLeft", m, Shape.Box, new Vector3(-0.1f, 0.66f, 0.62f), new Vector3(0.06f, 0.64f, 0.06f), Steel, new Vector3(-20, 0, 0));
        Primitives.Part(scene, "forkRight", m, Shape.Box, new Vector3(0.1f, 0.66f, 0.62f), new Vector3(0.06f, 0.64f, 0.06f), Steel, new Vector3(-20, 0, 0));
        Primitives.Part(scene, "bars", m, Shape.Box, new Vector3(0, 1.02f, 0.5f), new Vector3(0.74f, 0.05f, 0.05f), Tyre);
        // Turned 90 degrees about x so that the cylinder lies along the bike instead of standing
        // upright.
        Primitives.Part(scene, "exhaust", m, Shape.Cylinder, new Vector3(0.22f, 0.38f, -0.46f), new Vector3(0.12f, 0.62f, 0.12f), Steel, new Vector3(90, 0, 0));
        Primitives.Glow(scene, "headlight", m, Shape.Sphere, new Vector3(0, 0.92f, 0.82f), new Vector3(look.LightSize, look.LightSize, 0.1f), new Color(255, 246, 206));
        Primitives.Glow(scene, "taillight", m, Shape.Box, new Vector3(0, 0.89f, -0.83f), new Vector3(0.16f, 0.06f, 0.04f), new Color(230, 30, 30));
        // Parts shared by all looks must be added above this return; those below exist only on the
        // third look, the one with Fairing set.
        if (!look.Fairing) return;
        Primitives.Part(scene, "fairing", m, Shape.Box, new Vector3(0, 0.84f, 0.6f), new Vector3(0.5f, 0.46f, 0.42f), look.Body, new Vector3(-25, 0, 0));
        Primitives.Part(scene, "screen", m, Shape.Box, new Vector3(0, 1.1f, 0.66f), new Vector3(0.38f, 0.2f, 0.03f), new Color(60, 70, 90), new Vector3(-35, 0, 0));
        Primitives.Part(scene, "bellyPan", m, Shape.Box, new Vector3(0, 0.32f, 0.1f), new Vector3(0.4f, 0.14f, 0.6f), look.Body);
    }

    /// <summary>
    /// The rider is a sibling of the bike model under the same parent, so the two animate
    /// separately yet move and lean together.
    /// </summary>
    private static void BuildRider(Scene scene, Transform bike, BikeLook look)
    {
        var racer = scene.Create("racer", bike);
        racer.AddComponent<Animator>();
        var r = racer.Transform;
        var jeans = new Color(40, 52, 84);
        Primitives.Part(scene, "hips", r, Shape.Box, new Vector3(0, 0.98f, -0.28f), new Vector3(0.38f, 0.22f, 0.3f), jeans);
        Primitives.Part(scene, "torso", r, Shape.Box, new Vector3(0, 1.3f, -0.1f), new Vector3(0.44f, 0.6f, 0.28f), look.Jacket, new Vector3(32, 0, 0));
        Primitives.Part(scene, "helmet", r, Shape.Sphere, new Vector3(0, 1.72f, 0.1f), new Vector3(0.34f, 0.34f, 0.36f), look.Helmet);
        Primitives.Part(scene, "visor", r, Shape.Box, new Vector3(0, 1.73f, 0.26f), new Vector3(0.24f, 0.1f, 0.06f), new Color(20, 24, 34));
        // Runs twice, with s = -1 and then 1, to mirror the limbs. The left arm gets x -0.27 and a
        // yaw of 6 degrees, the right arm x 0.27 and a yaw of -6.
        for (var s = -1; s <= 1; s += 2)
        {
            var name = s < 0 ? "Left" : "Right";
            Primitives.Part(scene, "arm" + name, r, Shape.Box, new Vector3(s * 0.27f, 1.28f, 0.24f), new Vector3(0.12f, 0.12f, 0.66f), look.Jacket, new Vector3(42, s * -6, 0));
            Primitives.Part(scene, "thigh" + name, r, Shape.Box, new Vector3(s * 0.18f, 0.94f, -0.05f), new Vector3(0.15f, 0.15f, 0.52f), jeans, new Vector3(8, 0, 0));
            Primitives.Part(scene, "shin" + name, r, Shape.Box, new Vector3(s * 0.21f, 0.68f, 0.16f), new Vector3(0.13f, 0.46f, 0.13f), jeans, new Vector3(-18, 0, 0));
            Primitives.Part(scene, "boot" + name, r, Shape.Box, new Vector3(s * 0.21f, 0.46f, 0.22f), new Vector3(0.14f, 0.12f, 0.26f), Tyre);
        }
    }
}
