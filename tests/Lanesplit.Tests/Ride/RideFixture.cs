using Lanesplit.Game;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Ride;

/// <summary>A play scene started as the console starts it, with a bike of the test's own tuning.</summary>
internal sealed class RideFixture
{
    public static MotoObject TestBike(int normal = 50, int max = 100, float up = 20, float down = 10) =>
        new() { motoName = "Test", normalSpeed = normal, maxSpeed = max, timeSpeedUp = up, timeSpeedDown = down };

    /// <summary>Without contacts the bike's hit volume is off, so traffic and barriers never end the run.</summary>
    public RideFixture(MotoObject? bike = null, bool helpSeen = true, bool contacts = true)
    {
        GameApp.ResetForTests();
        Engine = new Platform.Engine(new EngineOptions { Seed = 1, Log = new Log(false) });
        Host = new HeadlessHost(Engine);
        GameApp.RegisterScenes(Engine);
        if (helpSeen) Engine.Store.SetInt(Constants.IS_HELP, 1);
        GameApp.Start(Engine, new LaunchOptions { Scene = Constants.PLAY_SCENE });
        if (bike is not null) JXLib.jxLib!.motos[0] = bike;
        Host.Frames(1);
        if (!contacts) Ride.motoModels[GameController.motoId].Find(Constants.MOTO_TAG)!.Require<BoxCollider>().Enabled = false;
    }

    public Platform.Engine Engine { get; }

    public HeadlessHost Host { get; }

    public ScriptedInput Input => Host.Input;

    public GameController Ride => GameController.controller!;

    public string ReadOut => Ride.textKm!.Text;

    public int Frames(float seconds) => HeadlessHost.FramesFor(seconds, Host.Step);

    /// <summary>Steps until the ride is playing (1.5 s after the scene's first run).</summary>
    public void UntilPlaying()
    {
        for (var i = 0; i < 600 && Ride.gameState != GameState.PLAYING; i++) Host.RunFrame();
        if (Ride.gameState != GameState.PLAYING) throw new InvalidOperationException("the ride never started");
    }

    /// <summary>Holds the throttle until the bike has been at top speed for one frame.</summary>
    public void HoldToTopSpeed(float max)
    {
        Input.Hold();
        for (var i = 0; i < 6000 && Ride.currentSpeed < max; i++) Host.RunFrame();
        Host.RunFrame();
    }

    public int LogCount(string fragment)
    {
        var n = 0;
        foreach (var line in Engine.Log.Recent)
        {
            if (line.Contains(fragment, StringComparison.Ordinal)) n++;
        }
        return n;
    }
}
