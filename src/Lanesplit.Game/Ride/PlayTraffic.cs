using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>
/// The play scene's traffic: cars, container trucks and enemy riders waiting to be placed, the zones the rider
/// carries (wake-up and lane change ahead, recycling behind) and the start zone.
/// </summary>
internal static partial class PlayTraffic
{
    public const float WakeUpAhead = 70f;
    public const float LaneChangeAhead = 45f;
    public const float RecycleBehind = -20f;
    public const float EnemyRecycleBehind = -18f;
    public const float StartZoneZ = 90f;

    /// <summary>Wide enough to reach the far lane while the rider rides along either barrier.</summary>
    private static readonly Vector3 ZoneSize = new(24, 4, 2);

    public static void Build(Scene scene, GameController ride)
    {
        BuildZones(scene, ride.thisTransform);
        var traffic = scene.Create("Traffic").Transform;
        AddCars(scene, traffic, ride.carsPrefabs);
        AddTrucks(scene, traffic, ride.carsPrefabs);
        AddRiders(scene, traffic, ride.carsPrefabs);
    }

    private static void BuildZones(Scene scene, Transform? rig)
    {
        Zone<DistanceAnimator>(scene, "DistanceAnimator", rig, new Vector3(0, 1, WakeUpAhead));
        Zone<DistanceDirection>(scene, "DistanceDirection", rig, new Vector3(0, 1, LaneChangeAhead));
        Zone<ObstaclesCar>(scene, "ObstaclesCar", rig, new Vector3(0, 1, RecycleBehind));
        Zone<CheckTarget>(scene, "CheckTarget", rig, new Vector3(0, 1, EnemyRecycleBehind));
        Zone<SetSpawnState>(scene, "StartZone", null, new Vector3(0, 1, StartZoneZ));
    }

    private static void Zone<T>(Scene scene, string name, Transform? parent, Vector3 position) where T : Component, new()
    {
        var zone = Primitives.Empty(scene, name, parent, position);
        zone.AddComponent<BoxCollider>().Size = ZoneSize;
        zone.AddComponent<T>();
    }

    /// <summary>A vehicle waiting to be placed: inactive, its hit box sized to the body, its spacing marker at the rear, its physics body off.</summary>
    private static Car NewVehicle(Scene scene, Transform parent, string name, string tag, Vector3 size)
    {
        var root = scene.Create(name, parent);
        root.Tag = tag;
        root.SetActive(false);
        var hit = root.AddComponent<BoxCollider>();
        hit.Center = new Vector3(0, size.Y / 2, 0);
        hit.Size = size;
        var car = root.AddComponent<Car>();
        car.AddBody();
        car.startPosition = Primitives.Empty(scene, "startPosition", root.Transform, new Vector3(0, 0, -size.Z / 2));
        return car;
    }

    /// <summary>Brake lights, also the indicators of a lane change: off until the vehicle stops or turns.</summary>
    private static void RearLights(Scene scene, Car car, float x, float y, float z, Vector3 size)
    {
        car.backLightLeft = RearLight(scene, car.Transform, "backLightLeft", new Vector3(-x, y, z), size);
        car.backLightRight = RearLight(scene, car.Transform, "backLightRight", new Vector3(x, y, z), size);
    }

    private static SceneObject RearLight(Scene scene, Transform parent, string name, Vector3 position, Vector3 size)
    {
        var light = Primitives.Glow(scene, name, parent, Shape.Box, position, size, new Color(255, 72, 24));
        light.SetActive(false);
        return light;
    }
}
