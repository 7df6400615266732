using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Ride;

/// <summary>
/// A scene of just a ride controller (created, so it places what it is given, but disabled: no bike, no set-up),
/// a rider rig at the origin and whatever vehicles, templates and zones the test adds.
/// </summary>
internal sealed class TrafficFixture
{
    public TrafficFixture(Action<Scene, GameController>? build = null, int seed = 1)
    {
        // The bare scene carries no pick-up templates, and the ride controller says so.
        LogWatch.Expect("no weapon pick-up templates");
        Engine = new Platform.Engine(new EngineOptions { Seed = seed, Log = LogWatch.Create() });
        Host = new HeadlessHost(Engine);
        Engine.Scenes.Register("Traffic", scene =>
        {
            var ride = scene.Create("GameController").AddComponent<GameController>();
            ride.Enabled = false;
            ride.thisTransform = scene.Create("Player").Transform;
            build?.Invoke(scene, ride);
        });
        Engine.Scenes.Load("Traffic");
        Host.Frames(1);
    }

    public Platform.Engine Engine { get; }

    public HeadlessHost Host { get; }

    public GameController Ride => GameController.controller!;

    public Scene Scene => Engine.ActiveScene!;

    public void Seconds(float seconds) => Host.Wait(seconds);

    /// <summary>A vehicle of that tag and length with a hit box, rear lights, animators and its marker at the rear.</summary>
    public static Car Vehicle(Scene scene, string name, string tag, float length = 4, bool active = true)
    {
        var root = scene.Create(name);
        root.Tag = tag;
        if (!active) root.SetActive(false);
        var hit = root.AddComponent<BoxCollider>();
        hit.Center = new Vector3(0, 0.75f, 0);
        hit.Size = new Vector3(1.8f, 1.5f, length);
        var car = root.AddComponent<Car>();
        car.startPosition = scene.Create("startPosition", root);
        car.startPosition.Transform.LocalPosition = new Vector3(0, 0, -length / 2);
        car.backLightLeft = Inactive(scene, "backLightLeft", root);
        car.backLightRight = Inactive(scene, "backLightRight", root);
        if (tag != Constants.ENEMY_TAG)
        {
            car.carAnimator = scene.Create("model", root).AddComponent<Animator>();
            return car;
        }
        car.isEnemy = true;
        car.motoAnimator = scene.Create("bike", root).AddComponent<Animator>();
        car.racerAnimator = scene.Create("rider", root).AddComponent<Animator>();
        car.shadowRacer = Inactive(scene, "shadow", root);
        car.target_green = Inactive(scene, "target_green", root);
        car.target_red = Inactive(scene, "target_red", root);
        return car;
    }

    public static SceneObject Zone<T>(Scene scene, Vector3 position, Transform? parent = null) where T : Component, new()
    {
        var zone = scene.Create(typeof(T).Name, parent);
        zone.Transform.LocalPosition = position;
        zone.AddComponent<BoxCollider>().Size = new Vector3(24, 4, 2);
        zone.AddComponent<T>();
        return zone;
    }

    private static SceneObject Inactive(Scene scene, string name, SceneObject parent)
    {
        var obj = scene.Create(name, parent);
        obj.SetActive(false);
        return obj;
    }
}
