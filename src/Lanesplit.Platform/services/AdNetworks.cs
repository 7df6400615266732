namespace Lanesplit.Platform;

/// <summary>
/// The two test ad networks the game runs against on this machine. Loads report back after their latency with
/// fill and failure text from the game settings; every callback is delivered on the frame loop. A full-screen
/// ad, or a page the player left to from an ad, takes the game's focus and stands its scaled time still.
/// </summary>
public sealed class AdNetworks
{
    /// <summary>How long the player stays on an advertiser's page before coming back.</summary>
    public const float AwaySeconds = 0.5f;

    private readonly Engine engine;
    private readonly GameRandom random;
    private readonly List<DueCall> due = new();
    private readonly List<DueCall> firing = new();
    private readonly Queue<bool> focusChanges = new();
    private bool? reportedFocus;
    private bool wantedFocus = true;
    private double awayUntil = -1;
    private Action? onReturn;

    internal AdNetworks(Engine engine)
    {
        this.engine = engine;
        random = new GameRandom(engine.Random.Seed);
        Admob = new AdmobNetwork(this);
        Facebook = new FacebookNetwork(this);
        var ticker = engine.Survivors.Create("TestAdNetworks");
        ticker.AddComponent<AdNetworkTicker>().networks = this;
    }

    public AdmobNetwork Admob { get; }

    public FacebookNetwork Facebook { get; }

    /// <summary>The full-screen ad on screen, or null.</summary>
    public FullScreenAd? OnScreen { get; private set; }

    /// <summary>True while the player is on an advertiser's page.</summary>
    public bool IsAway => awayUntil >= 0;

    /// <summary>True while a full-screen ad or the advertiser's page has the screen: the game gets no input.</summary>
    public bool HasScreen => OnScreen is not null || IsAway;

    /// <summary>Screen pixels per layout unit of the device.</summary>
    public float DisplayDensity { get; set; } = 1.5f;

    /// <summary>Seconds of unscaled time the networks have seen.</summary>
    public double Now { get; private set; }

    internal Log Log => engine.Log;

    internal ScreenSize Screen => engine.Screen;

    /// <summary>Closes the ad on screen as the player would: false with the reason when there is none or it cannot close yet.</summary>
    public bool Close(out string why)
    {
        why = "";
        if (OnScreen is not { } ad) return Refuse(out why, "no full-screen ad is on screen");
        if (!ad.CanClose) return Refuse(out why, $"the close button of the {ad.Network} {ad.KindName} shows after its countdown");
        engine.Recorder.AdActed(ReplayAction.AdClose);
        CloseNow(ad);
        return true;
    }

    /// <summary>Watches the ad on screen to its end: a video grants its reward, an interstitial's countdown is over.</summary>
    public bool Finish(out string why)
    {
        why = "";
        if (OnScreen is not { } ad) return Refuse(out why, "no full-screen ad is on screen");
        engine.Recorder.AdActed(ReplayAction.AdFinish);
        Announce(ad);
        ad.RunToEnd();
        return true;
    }

    /// <summary>Follows the link of the ad on screen, or else of the banner on screen: the player leaves and comes back.</summary>
    public bool Visit(out string why)
    {
        why = "";
        if (IsAway) return Refuse(out why, "the player is already on the advertiser's page");
        if (OnScreen is not null || Admob.ShownBanner is not null || Facebook.ShownBanner is not null) engine.Recorder.AdActed(ReplayAction.AdVisit);
        if (OnScreen is { } ad)
        {
            Announce(ad);
            Log.Info($"test ads: {ad.Network} {ad.KindName}: visiting the advertiser");
            Safely(ad.Listener.Left);
            Leave(() => CloseNow(ad));
            return true;
        }
        if (Admob.ShownBanner is { } admob) return VisitBanner(admob.Clicked, admob.Returned, AdmobNetwork.Name);
        if (Facebook.ShownBanner is { } facebook) return VisitBanner(facebook.Clicked, null, FacebookNetwork.Name);
        return Refuse(out why, "no ad is on screen");
    }

    private bool VisitBanner(Action clicked, Action? returned, string network)
    {
        Log.Info($"test ads: {network} banner: visiting the advertiser");
        Safely(clicked);
        Leave(returned);
        return true;
    }

    /// <summary>A callback that throws is logged as a network's dispatcher would, and the networks go on.</summary>
    internal void Safely(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Error("test ads: a callback failed: " + e);
        }
    }

    private static bool Refuse(out string why, string reason)
    {
        why = reason;
        return false;
    }

    /// <summary>Runs <paramref name="call"/> on the frame loop after <paramref name="milliseconds"/> of unscaled time.</summary>
    internal void After(int milliseconds, Action call) => due.Add(new DueCall(Now + milliseconds / 1000.0, call));

    /// <summary>Whether a load of a network's ad kind fills: never offline; otherwise with the kind's fill rate. A failure is logged.</summary>
    internal bool Fills(AdBehaviour behaviour, string network, string kind, out string failure)
    {
        if (Fills(behaviour, out failure)) return true;
        Log.Info($"test ads: {network} {kind} failed: {failure}");
        return false;
    }

    private bool Fills(AdBehaviour behaviour, out string failure)
    {
        failure = "";
        if (!engine.Reachability.IsReachable)
        {
            failure = "Network Error";
            return false;
        }
        if (behaviour.Fill >= 1 || (behaviour.Fill > 0 && random.Value < behaviour.Fill)) return true;
        failure = behaviour.Failure;
        return false;
    }

    /// <summary>Puts a full-screen ad up; false when another one is already on screen.</summary>
    internal bool Open(FullScreenAd ad)
    {
        if (OnScreen is not null)
        {
            Log.Info($"test ads: {ad.Network} {ad.KindName} not shown: another ad is on screen");
            return false;
        }
        OnScreen = ad;
        Log.Info($"test ads: {ad.Network} {ad.KindName} on screen");
        UpdateFocus();
        return true;
    }

    private void CloseNow(FullScreenAd ad)
    {
        if (OnScreen != ad) return;
        OnScreen = null;
        Log.Info($"test ads: {ad.Network} {ad.KindName} closed");
        UpdateFocus();
        Safely(ad.Listener.Closed);
    }

    private void Announce(FullScreenAd ad)
    {
        if (ad.Announced) return;
        ad.Announced = true;
        Safely(ad.Listener.Opened);
    }

    private void Leave(Action? whenBack)
    {
        awayUntil = Now + AwaySeconds;
        onReturn = whenBack;
        UpdateFocus();
    }

    internal void Tick(float unscaledDelta)
    {
        Now += unscaledDelta;
        FireDue();
        if (IsAway && Now >= awayUntil) Return();
        if (OnScreen is { } ad)
        {
            Announce(ad);
            if (!IsAway && OnScreen == ad) ad.Advance(unscaledDelta);
        }
        Admob.Tick();
        PumpFocus();
        engine.Time.Suspended = HasScreen;
    }

    private void FireDue()
    {
        for (var i = due.Count - 1; i >= 0; i--)
        {
            if (due[i].At > Now) continue;
            firing.Add(due[i]);
            due.RemoveAt(i);
        }
        for (var i = firing.Count - 1; i >= 0; i--) Safely(firing[i].Call);
        firing.Clear();
    }

    private void Return()
    {
        awayUntil = -1;
        var back = onReturn;
        onReturn = null;
        Log.Info("test ads: the player is back from the advertiser");
        if (back is not null) Safely(back);
        UpdateFocus();
    }

    /// <summary>The game has focus exactly while no ad has the screen and the player is here.</summary>
    private void UpdateFocus()
    {
        var wanted = !HasScreen;
        if (wanted == wantedFocus) return;
        wantedFocus = wanted;
        focusChanges.Enqueue(wanted);
    }

    /// <summary>One focus change at a time, each delivered before the next, so a quick open and close is not lost.</summary>
    private void PumpFocus()
    {
        if (reportedFocus is { } reported && engine.App.Focused != reported) return;
        reportedFocus = null;
        if (focusChanges.Count == 0) return;
        var next = focusChanges.Dequeue();
        reportedFocus = next;
        engine.App.ReportFocus(next);
    }

    private readonly record struct DueCall(double At, Action Call);
}

/// <summary>Ticks the test networks on the frame loop, on unscaled time, so loads go on under a paused game.</summary>
internal sealed class AdNetworkTicker : Component
{
    internal AdNetworks? networks;

    protected override void OnCreated() => Owner.KeepAcrossSceneLoads();

    protected override void OnFrame() => networks?.Tick(Time.UnscaledDeltaTime);
}

/// <summary>How a test network serves one ad kind; the game sets it from its settings, and it may change while playing.</summary>
public sealed class AdBehaviour
{
    /// <summary>Chance from 0 to 1 that a load fills.</summary>
    public double Fill { get; set; } = 1;

    public int LatencyMs { get; set; }

    /// <summary>The error text of a load that does not fill.</summary>
    public string Failure { get; set; } = "No fill";

    public void Set(double fill, int latencyMs, string failure)
    {
        Fill = fill;
        LatencyMs = latencyMs;
        Failure = failure;
    }
}
