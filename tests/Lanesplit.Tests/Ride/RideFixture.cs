using Lanesplit.Game;
using Lanesplit.Platform;
using Lanesplit.Tests.Ads;

namespace Lanesplit.Tests.Ride;

/// <summary>A play scene started as the console starts it, with a bike of the test's own tuning.</summary>
internal sealed class RideFixture
{
    public static MotoObject TestBike(int normal = 50, int max = 100, float up = 20, float down = 10) =>
        new() { motoName = "Test", normalSpeed = normal, maxSpeed = max, timeSpeedUp = up, timeSpeedDown = down };

    /// <summary>Without contacts the bike's hit volume is off, so traffic and barriers never end the run.</summary>
    public RideFixture(MotoObject? bike = null, bool helpSeen = true, bool contacts = true, GameSettings? settings = null)
    {
        Host = StartPlayScene(helpSeen: helpSeen, settings: settings);
        Engine = Host.Engine;
        if (bike is not null) JXLib.jxLib!.motos[0] = bike;
        Host.Frames(1);
        if (!contacts) Ride.motoModels[GameController.motoId].Find(Constants.MOTO_TAG)!.Require<BoxCollider>().Enabled = false;
    }

    /// <summary>A fresh application's engine with the play scene loaded as the console loads it; no frame has run yet.</summary>
    public static HeadlessHost StartPlayScene(int seed = 1, float step = 1f / 60f, int? bike = null, bool helpSeen = false, GameSettings? settings = null, string? dataDirectory = null)
    {
        var engine = new Platform.Engine(TestEngineOptions(seed, settings: settings) with { DataDirectory = dataDirectory });
        var host = new HeadlessHost(engine, step);
        GameApp.RegisterScenes(engine);
        if (helpSeen) engine.Store.SetInt(Constants.IS_HELP, 1);
        // A console on the host gives a failed wait the game's whole state line.
        GameApp.AddConsoleFields(new AutomationConsole(host, host.Input, TextWriter.Null), engine);
        var options = new LaunchOptions { Scene = Constants.PLAY_SCENE };
        GameApp.Start(engine, bike is { } chosen ? options.With(GameApp.BikeOption, chosen) : options);
        return host;
    }

    /// <summary>
    /// A fixed wall clock, so runs with one seed match, links that go into <paramref name="opened"/> instead of a browser,
    /// and test ad networks that fill nothing unless the settings say otherwise.
    /// </summary>
    public static EngineOptions TestEngineOptions(int seed = 1, SettingsStore? store = null, List<string>? opened = null, GameSettings? settings = null)
    {
        var clock = new Clock();
        clock.Set(new DateTime(2026, 6, 1, 12, 0, 0));
        return new EngineOptions
        {
            Seed = seed,
            Log = LogWatch.Create(),
            Store = store,
            Clock = clock,
            Links = TestServices.Links(opened),
            Settings = (settings ?? TestAdSettings.NoFill) with { PromotionServer = TestServices.DeadServer },
        };
    }

    public Platform.Engine Engine { get; }

    public HeadlessHost Host { get; }

    public ScriptedInput Input => Host.Input;

    public GameController Ride => GameController.controller!;

    /// <summary>The rider rig: the moving root the steering drives.</summary>
    public Transform Rig => Ride.thisTransform!;

    public string ReadOut => Ride.textKm!.Text;

    public int Frames(float seconds) => HeadlessHost.FramesFor(seconds, Host.Step);

    /// <summary>Steps until the ride is playing (1.5 s after the scene's first run).</summary>
    public void UntilPlaying() => Host.RunUntil(() => Ride.gameState == GameState.PLAYING, 10, "the ride playing");

    /// <summary>Holds the throttle until the bike has been at top speed for one frame.</summary>
    public void HoldToTopSpeed(float max)
    {
        Input.Hold();
        Host.RunUntil(() => Ride.currentSpeed >= max, 100, $"top speed {max}");
        Host.RunFrame();
    }

    /// <summary>Clicks the active button of that name, as the console's press does.</summary>
    public void Press(string button)
    {
        if (Engine.ActiveScene?.Find(button)?.GetComponent<Button>() is not { } found || !found.Click())
            throw new InvalidOperationException($"no active button \"{button}\"");
    }

    public int LogCount(string fragment) => LogWatch.Count(Engine.Log, fragment);
}
