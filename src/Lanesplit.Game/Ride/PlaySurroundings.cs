using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>
/// What the hour and the roadside change: the camera's sky and fog, the roadsides of the pieces, a beam of light on
/// the road before every bike and vehicle and tail lamps that glow after dark, and a plain stretch past the ring.
/// </summary>
internal static class PlaySurroundings
{
    private const float FarRoadLength = 240;

    public static void Build(Scene scene, GameController ride, Camera lens, Roadside[] roadsides)
    {
        var surroundings = scene.Create("Surroundings").AddComponent<Surroundings>();
        ride.surroundings = surroundings;
        surroundings.lens = lens;
        surroundings.pieces = roadsides;
        surroundings.farRoad = BuildFarRoad(scene);
        // On the rig rather than the bike, so the pool stays flat on the road while the bike leans.
        if (ride.thisTransform is { } rig) surroundings.beams.Add(Beam(scene, rig, 0.9f, 1.6f));
        foreach (var car in ride.carsPrefabs) AddVehicle(scene, surroundings, car);
    }

    private static void AddVehicle(Scene scene, Surroundings surroundings, Car car)
    {
        var size = car.Owner.GetComponent<BoxCollider>()?.Size ?? new Vector3(1.8f, 1.5f, 4);
        surroundings.beams.Add(Beam(scene, car.Transform, size.X, size.Z / 2));
        CollectTails(car.Transform, surroundings.tails);
    }

    /// <summary>An oval pool of light on the road ahead of the lamps, see-through; off by day.</summary>
    private static MeshRenderer Beam(Scene scene, Transform vehicle, float width, float front)
    {
        var beam = Primitives.Glow(scene, "beam", vehicle, Shape.Cylinder, new Vector3(0, 0.02f, front + 8f), new Vector3(width * 1.7f, 0.004f, 15), new Color(255, 240, 196, 0));
        var renderer = beam.Require<MeshRenderer>();
        renderer.Material.Additive = true;
        renderer.Enabled = false;
        return renderer;
    }

    private static void CollectTails(Transform t, List<MeshRenderer> tails)
    {
        if (t.Owner.Name.StartsWith("tail", StringComparison.Ordinal) && t.Owner.GetComponent<MeshRenderer>() is { } lamp) tails.Add(lamp);
        for (var i = 0; i < t.ChildCount; i++) CollectTails(t.GetChild(i), tails);
    }

    /// <summary>Asphalt and verges only: nothing on it collides or moves, it only keeps the road going into the haze.</summary>
    private static Transform BuildFarRoad(Scene scene)
    {
        var road = scene.Create("FarRoad").Transform;
        var mid = FarRoadLength / 2;
        Primitives.Part(scene, "asphalt", road, Shape.Plane, new Vector3(0, 0, mid), new Vector3(13.4f, 1, FarRoadLength), Palette.Asphalt);
        for (var s = -1; s <= 1; s += 2)
        {
            Primitives.Part(scene, "verge", road, Shape.Plane, new Vector3(s * 24f, -0.02f, mid), new Vector3(34f, 1, FarRoadLength), Palette.Grass);
            Primitives.Part(scene, "barrier", road, Shape.Box, new Vector3(s * PlayRoad.BarrierX, 0.4f, mid), new Vector3(0.3f, 0.8f, FarRoadLength), Palette.Rail);
        }
        return road;
    }
}
