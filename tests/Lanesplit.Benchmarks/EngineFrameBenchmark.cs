/*
 * Setup registers Build as a scene, loads it into a headless host and runs 120 frames before
 * anything is measured. Frame then advances that same host by one frame per call, so car positions
 * carry over between calls. Drive moves each car, and every tenth one also writes its position to
 * a label.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanesplit.Platform;

namespace Lanesplit.Benchmarks;

/// <summary>One frame of a scene of 200 moving objects with colliders, animators and a label each tenth.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    private HeadlessHost host = null!;

    private sealed class Drive : Component
    {
        public float Speed;
        public Label? Readout;
        /// <summary>
        /// Starts at -1 so that a car at whole position 0 still writes its label the first time.
        /// </summary>
        private int shown = -1;

        protected override void OnFrame()
        {
            Transform.Translate(new Vector3(0, 0, Speed * Time.DeltaTime), Space.World);
            if (Transform.Position.Z > 400) Transform.Position = Transform.Position with { Z = 0 };
            var whole = (int)Transform.Position.Z;
            // At speed 10 the whole part changes about ten times a second, so most frames skip the
            // text.
            if (Readout is null || whole == shown) return;
            shown = whole;
            Readout.Content.SetNumber(whole);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        var engine = new Engine(new EngineOptions { Seed = 1, Log = new Log(false) });
        engine.Scenes.Register("Bench", Build);
        host = new HeadlessHost(engine);
        engine.Scenes.Load("Bench");
        host.Frames(120);
    }

    private static void Build(Scene scene)
    {
        var canvas = scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        for (var i = 0; i < 200; i++)
        {
            var car = scene.Create($"car{i}");
            car.Tag = "car";
            // X cycles through -3.7, 0 and 3.7; Z ends at 398 for car 199, inside Drive's wrap at
            // 400.
            car.Transform.Position = new Vector3((i % 3 - 1) * 3.7f, 0, i * 2f);
            car.AddComponent<BoxCollider>().Size = new Vector3(2, 1.5f, 4);
            car.AddComponent<Animator>().Play("moving");
            var drive = car.AddComponent<Drive>();
            drive.Speed = 10 + i % 7;
            var body = scene.Create("body", car);
            body.AddComponent<MeshRenderer>();
            if (i % 10 != 0) continue;
            var label = scene.Create($"label{i}", canvas);
            drive.Readout = label.AddComponent<Label>();
        }
    }

    [Benchmark]
    public void Frame() => host.RunFrame();
}
