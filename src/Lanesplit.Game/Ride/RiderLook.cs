using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>The bike and rider models that the player's bikes and the enemy riders share, built from their origin on the road.</summary>
internal static class RiderLook
{
    /// <summary>Wheels, frame, engine, tank, seat, tail, bars and exhaust; forks, hubs, lights and fairings are the caller's.</summary>
    public static void Bike(ModelParts m, Color frame, Color body)
    {
        m.Wheel("wheelFront", new Vector3(0, 0.34f, 0.74f), 0.68f, 0.16f, Palette.Tyre);
        m.Wheel("wheelRear", new Vector3(0, 0.35f, -0.72f), 0.7f, 0.22f, Palette.Tyre);
        m.Part("frame", Shape.Box, new Vector3(0, 0.56f, 0), new Vector3(0.22f, 0.26f, 1.05f), frame);
        m.Part("engine", Shape.Box, new Vector3(0, 0.45f, 0.06f), new Vector3(0.36f, 0.3f, 0.46f), Palette.Steel);
        m.Part("tank", Shape.Box, new Vector3(0, 0.82f, 0.22f), new Vector3(0.42f, 0.24f, 0.56f), body);
        m.Part("seat", Shape.Box, new Vector3(0, 0.84f, -0.3f), new Vector3(0.32f, 0.1f, 0.6f), Palette.Tyre);
        // A vehicle's parts named "tail..." light up after dark with its lamps.
        m.Object("tail", Shape.Box, new Vector3(0, 0.87f, -0.64f), new Vector3(0.28f, 0.14f, 0.36f), body);
        m.Part("bars", Shape.Box, new Vector3(0, 1.02f, 0.5f), new Vector3(0.74f, 0.05f, 0.05f), Palette.Tyre);
        m.Part("exhaust", Shape.Cylinder, new Vector3(0.22f, 0.38f, -0.46f), new Vector3(0.12f, 0.62f, 0.12f), Palette.Steel, new Vector3(90, 0, 0));
    }

    /// <summary>A rider seated on the bike and leaning into the bars; boots only where a colour is given.</summary>
    public static void Rider(ModelParts r, Color jacket, Color helmet, Color jeans, Color visor, Color? boots = null)
    {
        r.Part("hips", Shape.Box, new Vector3(0, 0.98f, -0.28f), new Vector3(0.38f, 0.22f, 0.3f), jeans);
        r.Part("torso", Shape.Box, new Vector3(0, 1.3f, -0.1f), new Vector3(0.44f, 0.6f, 0.28f), jacket, new Vector3(32, 0, 0));
        r.Part("helmet", Shape.Sphere, new Vector3(0, 1.72f, 0.1f), new Vector3(0.34f, 0.34f, 0.36f), helmet);
        r.Part("visor", Shape.Box, new Vector3(0, 1.73f, 0.26f), new Vector3(0.24f, 0.1f, 0.06f), visor);
        for (var s = -1; s <= 1; s += 2)
        {
            var side = s < 0 ? "Left" : "Right";
            r.Part("arm" + side, Shape.Box, new Vector3(s * 0.27f, 1.28f, 0.24f), new Vector3(0.12f, 0.12f, 0.66f), jacket, new Vector3(42, s * -6, 0));
            r.Part("thigh" + side, Shape.Box, new Vector3(s * 0.18f, 0.94f, -0.05f), new Vector3(0.15f, 0.15f, 0.52f), jeans, new Vector3(8, 0, 0));
            r.Part("shin" + side, Shape.Box, new Vector3(s * 0.21f, 0.68f, 0.16f), new Vector3(0.13f, 0.46f, 0.13f), jeans, new Vector3(-18, 0, 0));
            if (boots is { } boot) r.Part("boot" + side, Shape.Box, new Vector3(s * 0.21f, 0.46f, 0.22f), new Vector3(0.14f, 0.12f, 0.26f), boot);
        }
    }
}
