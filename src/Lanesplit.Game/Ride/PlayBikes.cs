using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>The rider rig with the three bikes of the selection, each with its rider, flame and shadow.</summary>
internal static class PlayBikes
{
    private readonly record struct BikeLook(Color Body, Color Jacket, Color Helmet, bool Fairing, float LightSize);

    private static readonly BikeLook[] Looks =
    [
        new(new Color(38, 92, 206), new Color(52, 56, 66), new Color(236, 236, 240), false, 0.2f),
        new(new Color(186, 34, 38), new Color(92, 58, 40), new Color(190, 30, 36), false, 0.28f),
        new(new Color(244, 190, 28), new Color(26, 26, 30), new Color(30, 30, 34), true, 0.16f),
    ];

    private static readonly Color Frame = new(58, 60, 66);

    /// <summary>The rig the ride controller moves, with the steering vector and the bikes under it.</summary>
    public static Transform Build(Scene scene, GameController ride)
    {
        var rig = scene.Create("Player");
        ride.thisTransform = rig.Transform;
        var rider = rig.AddComponent<RacerController>();
        rider.targetRotation = new Vector3(0, 10, 0);
        rider.forwardSpeed = 0.5f;
        rider.sideSpeed = 0.15f;
        rider.tyreGrip = 5;
        var forward = scene.Create("forwardVector", rig.Transform);
        forward.AddComponent<RacerManeuvering>().maxSteerAngle = 12;
        rider.forwardVector = forward.Transform;
        ride.motoModels = [BuildBike(scene, rig.Transform, 0), BuildBike(scene, rig.Transform, 1), BuildBike(scene, rig.Transform, 2)];
        return rig.Transform;
    }

    /// <summary>Bike and rider of one selection entry as they stand on the menu screens.</summary>
    public static void BuildShowModel(Scene scene, Transform parent, int index)
    {
        var look = Looks[index % Looks.Length];
        BuildMotoModel(scene, parent, look);
        BuildRider(scene, parent, look);
    }

    /// <summary>One bike of the selection: bike model, rider, acceleration effect and shadow; inactive until chosen.</summary>
    private static SceneObject BuildBike(Scene scene, Transform rig, int index)
    {
        var look = Looks[index];
        var bike = scene.Create("Bike" + index, rig);
        bike.SetActive(false);
        bike.AddComponent<RigidBody>();
        BuildMotoModel(scene, bike.Transform, look);
        BuildRider(scene, bike.Transform, look);
        var effect = Primitives.Empty(scene, "effect", bike.Transform, new Vector3(0.22f, 0.4f, -0.9f));
        var flame = effect.AddComponent<ParticleEffect>();
        flame.Color = new Color(255, 196, 120, 150);
        flame.Size = 0.07f;
        flame.Spread = new Vector3(0.16f, 0.08f, 0.3f);
        effect.AddComponent<ExhaustTrail>().flame = flame;
        effect.SetActive(false);
        // Under the rig, not the bike, so it stays flat on the road while the bike leans: a see-through oval, so the
        // road shows through it.
        var shadow = Primitives.Part(scene, "shadow" + index, rig, Shape.Cylinder, new Vector3(0, 0.015f, 0), new Vector3(0.6f, 0.004f, 2.1f), new Color(0, 0, 0, 90));
        shadow.AddComponent<ShadowFollow>().bike = bike.Transform;
        shadow.SetActive(false);
        bike.AddComponent<Racer>().shadowRacer = shadow;
        return bike;
    }

    private static void BuildMotoModel(Scene scene, Transform bike, BikeLook look)
    {
        var moto = scene.Create(Constants.MOTO_TAG, bike);
        moto.AddComponent<Animator>();
        // The bike's own footprint, wheels to wheels and as wide as the rider's elbows, standing upright under the
        // lean: what the player sees touching is what crashes.
        var hit = moto.AddComponent<BoxCollider>();
        hit.Center = new Vector3(0, 0.6f, 0);
        hit.Size = new Vector3(0.6f, 1.2f, 2.1f);
        hit.Upright = true;
        var m = moto.Transform;
        RiderLook.Bike(ModelParts.Objects(scene, m), Frame, look.Body);
        Primitives.Wheel(scene, "hubFront", m, new Vector3(0, 0.34f, 0.74f), 0.3f, 0.18f, Palette.Steel);
        Primitives.Wheel(scene, "hubRear", m, new Vector3(0, 0.35f, -0.72f), 0.32f, 0.24f, Palette.Steel);
        Primitives.Part(scene, "forkLeft", m, Shape.Box, new Vector3(-0.1f, 0.66f, 0.62f), new Vector3(0.06f, 0.64f, 0.06f), Palette.Steel, new Vector3(-20, 0, 0));
        Primitives.Part(scene, "forkRight", m, Shape.Box, new Vector3(0.1f, 0.66f, 0.62f), new Vector3(0.06f, 0.64f, 0.06f), Palette.Steel, new Vector3(-20, 0, 0));
        Primitives.Glow(scene, "headlight", m, Shape.Sphere, new Vector3(0, 0.92f, 0.82f), new Vector3(look.LightSize, look.LightSize, 0.1f), Palette.Headlight);
        Primitives.Glow(scene, "taillight", m, Shape.Box, new Vector3(0, 0.89f, -0.83f), new Vector3(0.16f, 0.06f, 0.04f), Palette.Taillight);
        if (!look.Fairing) return;
        Primitives.Part(scene, "fairing", m, Shape.Box, new Vector3(0, 0.84f, 0.6f), new Vector3(0.5f, 0.46f, 0.42f), look.Body, new Vector3(-25, 0, 0));
        Primitives.Part(scene, "screen", m, Shape.Box, new Vector3(0, 1.1f, 0.66f), new Vector3(0.38f, 0.2f, 0.03f), new Color(60, 70, 90), new Vector3(-35, 0, 0));
        Primitives.Part(scene, "bellyPan", m, Shape.Box, new Vector3(0, 0.32f, 0.1f), new Vector3(0.4f, 0.14f, 0.6f), look.Body);
    }

    private static void BuildRider(Scene scene, Transform bike, BikeLook look)
    {
        var racer = scene.Create("racer", bike);
        racer.AddComponent<Animator>();
        RiderLook.Rider(ModelParts.Objects(scene, racer.Transform), look.Jacket, look.Helmet, Palette.Jeans, Palette.Visor, Palette.Tyre);
    }
}
