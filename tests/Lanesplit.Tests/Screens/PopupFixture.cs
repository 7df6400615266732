using Lanesplit.Game;
using Lanesplit.Platform;
using Lanesplit.Tests.Ride;

namespace Lanesplit.Tests.Screens;

/// <summary>
/// The real play scene with the services the popups talk to (ad mediator, first ad network, analytics), offline
/// unless told otherwise, driven through the automation console's commands. The test networks fill only the ad
/// kinds asked for: a rewarded video, interstitials.
/// </summary>
internal sealed class PopupFixture
{
    public PopupFixture(bool online = false, int? coins = null, bool video = false, bool interstitials = false)
    {
        Play = new RideFixture();
        Engine.Reachability.Override = online;
        if (coins is { } c) Engine.Store.SetInt("coin", c);
        Engine.Ads.Admob.Rewarded.Fill = video ? 1 : 0;
        Engine.Ads.Admob.Interstitial.Fill = interstitials ? 1 : 0;
        Ads = JXAds.instance!;
        Admob = JxAdmob.instance!;
        Console = new AutomationConsole(Play.Host, Play.Host.Input, new StringWriter());
        GameApp.AddConsoleFields(Console, Engine);
    }

    public RideFixture Play { get; }

    public Platform.Engine Engine => Play.Engine;

    public HeadlessHost Host => Play.Host;

    public JXAds Ads { get; }

    public JxAdmob Admob { get; }

    public AutomationConsole Console { get; }

    public GameController Ride => Play.Ride;

    public ButtonAction Popups => ButtonAction.buttonaction!;

    public Transform Rig => Play.Rig;

    public int Coins => Engine.Store.GetInt("coin");

    /// <summary>The popup on top, as the console's state reports it.</summary>
    public int ActivePopup => Popups.TopPopup();

    public void Run(string line) => Console.Execute(line);

    public void Wait(float seconds) => Host.Wait(seconds);

    public void Press(string button) => Run("press " + button);

    /// <summary>The player waits for the close button of the full-screen ad and presses it.</summary>
    public void CloseAd()
    {
        Host.RunUntil(() => Engine.Ads.OnScreen?.CanClose == true, 5, "the ad's close button");
        Run("ad close");
    }

    public void BackKey()
    {
        Play.Input.Press(Key.Escape);
        Host.RunFrame();
    }

    /// <summary>Rides until playing, then steers hard into the barrier on that side (-1 left, 1 right) until the bike goes down.</summary>
    public void Crash(int side = -1)
    {
        Play.UntilPlaying();
        Play.Input.Acceleration = new System.Numerics.Vector3(side, 0, 0);
        Host.RunUntil(() => Ride.gameState == GameState.LOSE, 5, "the crash into the barrier");
        Play.Input.Acceleration = System.Numerics.Vector3.Zero;
    }

    /// <summary>
    /// Rides until playing, then crashes at that x. Steering cannot stop the rider at a chosen place in the road, so
    /// the crash is called where the test puts the rider.
    /// </summary>
    public void CrashAt(float x)
    {
        Play.UntilPlaying();
        Rig.Position = Rig.Position with { X = x };
        Ride.RacerDeath();
    }

    /// <summary>A crash into the barrier, then frames until the popup controller has picked the next popup (2.5 s); returns the seconds waited.</summary>
    public float CrashToPopups()
    {
        Crash();
        return UntilPopups();
    }

    /// <summary>A crash at that x, then frames until the popup controller has picked the next popup.</summary>
    public float CrashAtToPopups(float x)
    {
        CrashAt(x);
        return UntilPopups();
    }

    private float UntilPopups()
    {
        var start = Engine.Time.Time;
        Host.RunUntil(() => ActivePopup != ButtonAction.RIDE_PANEL, 7, "a popup after the crash");
        return (float)(Engine.Time.Time - start);
    }

    public int LogCount(string fragment) => Play.LogCount(fragment);

    /// <summary>How many times an analytics event went out.</summary>
    public int Events(string name) => Lanesplit.Tests.Ads.SentEvents.Count(Engine, name);
}
