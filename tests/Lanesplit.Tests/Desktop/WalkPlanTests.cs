/*
 * Compares a SceneWalk that is used again and again with one made new for the same frame. The
 * theory builds a small scene, collects it, applies one named change, runs a frame and collects
 * again; the ride test repeats the comparison on each frame of a real ride. A kept walk that
 * misses a change differs from the new one in what it lists or in the order. Drawn turns a walk
 * into text lines for the small scene, while SameMeshes compares mesh fields directly for the
 * ride.
 */
using System.Numerics;
using Lanesplit.Desktop;
using Lanesplit.Platform;
using Lanesplit.Tests.Engine;
using Lanesplit.Tests.Ride;
using Xunit;

namespace Lanesplit.Tests.Desktop;

/// <summary>A walk that keeps its plan from frame to frame collects what a new walk collects, whatever changed in between.</summary>
public sealed class WalkPlanTests
{
    /// <summary>
    /// Each name needs its case in Change. A name without one alters nothing, and the theory then
    /// fails because the drawn list stays as it was.
    /// </summary>
    public static TheoryData<string> Changes => ["switch off", "switch on", "add renderer", "add group", "add part", "destroy object", "destroy animator", "reparent", "create", "add canvas", "add audio", "survive load"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_walk_follows_each_change_of_the_hierarchy(string change)
    {
        var fixture = new EngineFixture(Build);
        // The first collection must come before the change, since it gives the kept walk a plan
        // that can go out of date.
        fixture.Host.Frames(1);
        var kept = new SceneWalk();
        kept.Collect(fixture.Engine);
        // Held as text, so collecting again with the same walk cannot alter it.
        var before = Drawn(kept);

        Change(fixture.Engine, fixture.Scene, change);
        // One frame runs after the change and before both collections, so the two walks see the
        // same state of the engine.
        fixture.Host.Frames(1);
        kept.Collect(fixture.Engine);
        var fresh = new SceneWalk();
        fresh.Collect(fixture.Engine);

        Assert.Equal(Drawn(fresh), Drawn(kept));
        // Proves that the change is visible at all. Without this, a change with no effect would
        // pass the comparison above.
        Assert.NotEqual(before, Drawn(kept));
    }

    [Fact]
    public void A_kept_walk_collects_what_a_new_one_does_all_through_a_weaving_ride()
    {
        var ride = new RideFixture();
        var kept = new SceneWalk();
        ride.Input.Hold();
        for (var frame = 0; frame < ride.Frames(30); frame++)
        {
            // The steering swings between -0.6 and 0.6, and a full weave takes 2 * pi * 40, about
            // 251 frames.
            ride.Input.Acceleration = new Vector3(0.6f * MathF.Sin(frame / 40f), 0, 0);
            ride.Host.RunFrame();
            kept.Collect(ride.Engine);
            // Made anew in each frame: a second walk that was kept could miss the same change and
            // still agree.
            var fresh = new SceneWalk();
            fresh.Collect(ride.Engine);
            Assert.True(SameMeshes(fresh, kept), $"frame {frame}: {fresh.Meshes.Count} meshes fresh, {kept.Meshes.Count} kept");
            Assert.Equal(fresh.Audio, kept.Audio);
            // For the interface only the number of items is compared here; the theory above also
            // compares their owners and centres.
            Assert.Equal(fresh.Ui.Count, kept.Ui.Count);
        }
    }

    /// <summary>
    /// Exact and in order: the same meshes in another sequence count as different, as does the
    /// smallest change in a world matrix.
    /// </summary>
    private static bool SameMeshes(SceneWalk a, SceneWalk b)
    {
        if (a.Meshes.Count != b.Meshes.Count) return false;
        for (var i = 0; i < a.Meshes.Count; i++)
        {
            ref var x = ref a.Meshes[i];
            ref var y = ref b.Meshes[i];
            if (x.World != y.World || x.Shape != y.Shape || x.Color != y.Color || x.Texture != y.Texture) return false;
        }
        return true;
    }

    /// <summary>
    /// Holds what the changes need to find: a car with an animator and a mesh group, a roof to
    /// move, a panel to switch off or destroy. Renaming an object here breaks the matching case in
    /// Change.
    /// </summary>
    private static void Build(Scene scene)
    {
        var car = Primitives.Empty(scene, "car", null, new Vector3(1, 0, 5));
        car.AddComponent<Animator>().Play("idle");
        car.AddComponent<MeshGroup>().Glow(Shape.Box, new Vector3(0, 0.6f, 2), new Vector3(1.2f, 0.1f, 0.1f), new Color(255, 40, 30));
        Primitives.Part(scene, "body", car.Transform, Shape.Box, new Vector3(0, 0.5f, 0), new Vector3(1.8f, 0.6f, 4), new Color(200, 30, 40));
        Primitives.Part(scene, "roof", car.Transform, Shape.Box, new Vector3(0, 1, 0), new Vector3(1.6f, 0.4f, 2), new Color(20, 20, 20));
        var lamp = Primitives.Part(scene, "lamp", car.Transform, Shape.Sphere, new Vector3(-3, 2, 9), Vector3.One, new Color(250, 240, 200));
        // Starts switched off, so that "switch on" has something to bring into the picture.
        lamp.SetActive(false);
        var hud = scene.Create("hud");
        var panel = scene.Create("hud.panel", hud);
        panel.AddComponent<RectTransform>().Size = new Vector2(200, 100);
        panel.AddComponent<Image>();
        panel.AddComponent<Button>();
        hud.AddComponent<Canvas>();
    }

    private static void Change(Platform.Engine engine, Scene scene, string change)
    {
        var car = scene.Find("car")!;
        switch (change)
        {
            case "switch off": scene.Find("hud.panel")!.SetActive(false); break;
            case "switch on": scene.Find("lamp")!.SetActive(true); break;
            case "add renderer": car.AddComponent<MeshRenderer>(); break;
            case "add group": car.AddComponent<MeshGroup>().Part(Shape.Cylinder, new Vector3(0, 0.3f, 1.2f), new Vector3(0.6f, 0.2f, 0.6f), new Color(10, 10, 10)); break;
            case "add part": car.Require<MeshGroup>().Part(Shape.Box, new Vector3(0, 0.1f, -2), new Vector3(1.8f, 0.2f, 0.2f), new Color(60, 60, 60)); break;
            case "destroy object": engine.Destroy(scene.Find("hud.panel")); break;
            case "destroy animator": engine.Destroy(car.Require<Animator>()); break;
            // Takes the roof out from under the car, which alters its world matrix and may alter
            // its place in the order.
            case "reparent": scene.Find("roof")!.Transform.SetParent(null, false); break;
            case "create": Primitives.Part(scene, "cone", car.Transform, Shape.Cylinder, new Vector3(2, 0, 0), Vector3.One, new Color(255, 120, 0)); break;
            case "add canvas": car.AddComponent<Canvas>(); break;
            case "add audio": car.AddComponent<AudioSource>(); break;
            case "survive load": KeepAndReload(engine, car); break;
        }
    }

    /// <summary>The car kept while the scene is loaded again: a second car beside the first, which survived.</summary>
    private static void KeepAndReload(Platform.Engine engine, SceneObject car)
    {
        // Marked before the load is asked for, so that the car outlives the scene it belongs to.
        car.KeepAcrossSceneLoads();
        engine.Scenes.Load("Test");
    }

    /// <summary>
    /// Meshes come first, then interface items, canvases and audio sources, each in the walk's own
    /// order. The lists are compared element by element, so a changed order fails as well.
    /// </summary>
    private static List<string> Drawn(SceneWalk walk)
    {
        var drawn = new List<string>();
        foreach (var mesh in walk.Meshes.AsSpan()) drawn.Add($"{mesh.Shape} {mesh.Color} {mesh.World}");
        foreach (var item in walk.Ui.AsSpan()) drawn.Add($"ui {item.Owner.Name} {item.Center}");
        foreach (var canvas in walk.Canvases.AsSpan()) drawn.Add($"canvas {canvas}");
        foreach (var source in walk.Audio) drawn.Add($"audio {source.Owner.Name}");
        return drawn;
    }
}
