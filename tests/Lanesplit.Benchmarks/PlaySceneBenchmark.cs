using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanesplit.Game;
using Lanesplit.Platform;

namespace Lanesplit.Benchmarks;

/// <summary>
/// One frame of the real play scene past the start: throttle held, the rider weaving across the lanes, all traffic
/// moving, waking, changing lane, stopping and being recycled. The rider's hit box is off so the ride never ends.
/// </summary>
[MemoryDiagnoser]
public class PlaySceneBenchmark
{
    private HeadlessHost host = null!;
    private GameController ride = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        var engine = new Engine(new EngineOptions { Seed = 1, Log = new Log(false) });
        GameApp.RegisterScenes(engine);
        engine.Store.SetInt(Constants.IS_HELP, 1);
        host = new HeadlessHost(engine);
        GameApp.Start(engine, new LaunchOptions { Scene = Constants.PLAY_SCENE });
        host.RunFrame();
        ride = GameController.controller!;
        ride.motoModels[GameController.motoId].Transform.Find(Constants.MOTO_TAG)!.Owner.GetComponentInChildren<BoxCollider>()!.Enabled = false;
        host.Input.Hold();
        for (var i = 0; i < 60 * 20; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        var target = 3f * MathF.Sin(frame++ * 0.01f);
        var x = ride.thisTransform!.Position.X;
        host.Input.Acceleration = new Vector3(Math.Clamp((target - x) * 0.1f, -0.3f, 0.3f), 0, 0);
        host.RunFrame();
    }
}
