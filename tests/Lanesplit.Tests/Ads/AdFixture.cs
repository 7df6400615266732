using Lanesplit.Game;
using Lanesplit.Platform;
using Lanesplit.Tests.Ride;

namespace Lanesplit.Tests.Ads;

/// <summary>
/// A play scene started with every service, online, on test networks that fill every load after 100 ms (or as told),
/// played through the automation console (the player's side of the ads included).
/// </summary>
internal sealed class AdFixture
{
    public AdFixture(double fill = 1, bool online = true, Action<Platform.Engine>? beforeFirstFrame = null, int latencyMs = 100, Func<GameSettings, GameSettings>? settings = null)
    {
        var adSettings = TestAdSettings.With(fill, latencyMs);
        Host = RideFixture.StartPlayScene(helpSeen: true, settings: settings?.Invoke(adSettings) ?? adSettings);
        Engine.Reachability.Override = online;
        beforeFirstFrame?.Invoke(Engine);
        Console = new AutomationConsole(Host, Host.Input, Output);
        GameApp.AddConsoleFields(Console, Engine);
        Host.Frames(1);
    }

    public HeadlessHost Host { get; }

    public Platform.Engine Engine => Host.Engine;

    public AutomationConsole Console { get; }

    public StringWriter Output { get; } = new();

    public JXAds Mediator => JXAds.instance!;

    public JxAdmob Admob => JxAdmob.instance!;

    public JXFacebook Facebook => JXFacebook.instance!;

    public AdNetworks Networks => Engine.Ads;

    public GameController Ride => GameController.controller!;

    public ButtonAction Popups => ButtonAction.buttonaction!;

    public int Coins => Engine.Store.GetInt("coin");

    public void Run(string line) => Console.Execute(line);

    public void Wait(float seconds) => Host.Wait(seconds);

    public void RunUntil(Func<bool> condition, string what, float maxSeconds = 10) => Host.RunUntil(condition, maxSeconds, what);

    /// <summary>The remote ad configuration as stored after a fetch: the default document with these members changed.</summary>
    public void Config(string banner = "0", string fullscreen = "0", string lostFocus = "1", string? gap = null) =>
        ConfigDocument($"{{\"banner\": \"{banner}\", \"fullscreen\": \"{fullscreen}\", \"video\": \"0\", \"open_app\": \"0\", "
            + $"\"lost_focus\": \"{lostFocus}\", \"rate_app\": \"5\", \"lost_connect\": \"1\""
            + (gap is null ? "" : $", \"interstitial_gap\": \"{gap}\"") + "}");

    public void ConfigDocument(string document) => Engine.Store.SetString(FireBaseController.ADS_CONFIG, document);

    public void UntilAdsLoaded() =>
        RunUntil(() => Admob.isInterstitialIsLoaded() && Admob.IsRewardVideoLoaded() && Admob.bannerLoaded(), "the first network's ads loaded");

    public void UntilPlaying() => RunUntil(() => Ride.gameState == GameState.PLAYING, "the ride playing");

    /// <summary>Steers into the right-hand barrier and waits for the popup the crash brings.</summary>
    public void CrashIntoBarrier()
    {
        UntilPlaying();
        Run("tilt 1");
        RunUntil(() => Ride.gameState == GameState.LOSE, "the crash", 20);
        Run("tilt 0");
        RunUntil(() => ActivePopup != ButtonAction.RIDE_PANEL, "the popup after the crash");
        Host.RunFrame();
    }

    public int ActivePopup => Popups.TopPopup();

    /// <summary>The player declines the video offer after a crash and waits for the game-over card.</summary>
    public void DeclineVideoToGameOver()
    {
        Run("press ButtonClosePopupRewardVideo");
        RunUntil(() => ActivePopup == ButtonAction.GAME_OVER, "the game over popup");
    }

    /// <summary>The player waits for the close button of the ad on screen and presses it.</summary>
    public void CloseAd()
    {
        RunUntil(() => Networks.OnScreen?.CanClose == true, "the ad's close button");
        Run("ad close");
    }

    /// <summary>The player switches to another window and back, as the console plays it.</summary>
    public void FocusAwayAndBack()
    {
        Run("focus lost");
        Host.Frames(2);
        Run("focus back");
        Host.Frames(2);
    }

    /// <summary>The player leaves the game by other means (home key, another app) and comes back.</summary>
    public void LeaveAndComeBack()
    {
        Engine.App.ReportFocus(false);
        Host.RunFrame();
        Engine.App.ReportFocus(true);
        Host.RunFrame();
        Host.RunFrame();
    }

    public int Events(string name) => SentEvents.Count(Engine, name);

    public string[] EventNames() => SentEvents.Names(Engine).ToArray();

    public int LogCount(string fragment) => LogWatch.Count(Engine.Log, fragment);
}
