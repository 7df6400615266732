using System.Numerics;
using Lanesplit.Game;
using Lanesplit.Platform;

namespace Lanesplit.Benchmarks;

/// <summary>
/// The real play scene as the console starts it, seed 1, past its first frame: throttle held, the rider weaving across
/// the lanes. The rider's hit box is off so the ride never ends.
/// </summary>
internal sealed class WeavingRide
{
    public const float Step = 1f / 60f;

    private readonly HeadlessHost host;
    private readonly GameController controller;
    private int frame;

    public WeavingRide()
    {
        Console = StartPlayScene(out host);
        host.RunFrame();
        controller = GameController.controller!;
        controller.motoModels[GameController.motoId].Transform.Find(Constants.MOTO_TAG)!.Owner.GetComponentInChildren<BoxCollider>()!.Enabled = false;
        host.Input.Hold();
    }

    public AutomationConsole Console { get; }

    /// <summary>A fresh engine (seed 1, help already seen) started on the play scene as the console starts it.</summary>
    public static AutomationConsole StartPlayScene(out HeadlessHost host)
    {
        var engine = new Engine(new EngineOptions { Seed = 1, Log = new Log(false) });
        GameApp.RegisterScenes(engine);
        engine.Store.SetInt(Constants.IS_HELP, 1);
        host = new HeadlessHost(engine, Step);
        var console = new AutomationConsole(host, host.Input, TextWriter.Null);
        GameApp.AddConsoleFields(console, engine);
        GameApp.Start(engine, new LaunchOptions { Scene = Constants.PLAY_SCENE });
        return console;
    }

    public Engine Engine => host.Engine;

    public void Frame()
    {
        var target = 3f * MathF.Sin(frame++ * 0.01f);
        var x = controller.thisTransform!.Position.X;
        host.Input.Acceleration = new Vector3(Math.Clamp((target - x) * 0.1f, -0.3f, 0.3f), 0, 0);
        host.RunFrame();
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }
}
