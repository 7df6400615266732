/*
 * Simulates one ad network on top of the shared hub, which supplies the clock, the delayed calls
 * and the single full-screen slot. Each ad object owns an AdLoad that answers a later hub tick
 * through the object's events, so handlers run on the frame loop and not inside LoadAd.
 * Full-screen ads are handed to the hub, which calls back through IFullScreenListener, while
 * banners are tracked in a list here and polled for refresh. Callers load first, wait for the
 * loaded event, then show.
 */
namespace Lanesplit.Platform;

/// <summary>An ad request with nothing in it: no keywords, no test devices, no extras.</summary>
public sealed class AdRequest;

public enum AdSize
{
    Banner,
}

public enum AdPosition
{
    Bottom,
}

/// <summary>What a rewarded video grants, as the network reports it.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>
/// The first test network: banner views, interstitials and one shared rewarded-video object. A loaded banner
/// stays off screen until shown; a shown banner refreshes itself every minute, and a refresh can fail.
/// </summary>
public sealed class AdmobNetwork
{
    public const string Name = "Admob";

    private readonly AdNetworks hub;
    /// <summary>
    /// In creation order; a view stays here until its Destroy removes it.
    /// </summary>
    private readonly List<AdmobBannerView> views = new();

    internal AdmobNetwork(AdNetworks hub)
    {
        this.hub = hub;
        // Property initializers run before the constructor body, so Rewarded already exists here.
        RewardBasedVideo = new AdmobRewardBasedVideo(hub, Rewarded);
    }

    /// <summary>
    /// Loads keep a reference to this object and read the latency when a request starts but the
    /// fill rate when it is answered, so a change can affect a request already under way.
    /// </summary>
    public AdBehaviour Banner { get; } = new();

    public AdBehaviour Interstitial { get; } = new();

    public AdBehaviour Rewarded { get; } = new();

    public string? AppId { get; private set; }

    /// <summary>The network's single rewarded-video object.</summary>
    public AdmobRewardBasedVideo RewardBasedVideo { get; }

    /// <summary>The banner view on screen (the last one shown), or null.</summary>
    public AdmobBannerView? ShownBanner
    {
        get
        {
            // Searches from the newest view back, so with two on screen the one created later
            // wins, whatever the order of the Show calls.
            for (var i = views.Count - 1; i >= 0; i--)
            {
                if (views[i].IsOnScreen) return views[i];
            }
            return null;
        }
    }

    public void Initialize(string appId)
    {
        AppId = appId;
        hub.Log.Info($"test ads: {Name} initialised for \"{appId}\"");
    }

    public AdmobBannerView CreateBannerView(string unitId, AdSize size, AdPosition position)
    {
        var view = new AdmobBannerView(hub, Banner, unitId, size, position, this);
        views.Add(view);
        return view;
    }

    public AdmobInterstitial CreateInterstitial(string unitId) => new(hub, Interstitial, unitId);

    internal void Forget(AdmobBannerView view) => views.Remove(view);

    internal void Tick()
    {
        // A view's tick only queues a request, even at zero latency, so no ad event can change the
        // list during this loop.
        for (var i = 0; i < views.Count; i++) views[i].Tick(hub.Now);
    }
}

/// <summary>A banner strip at the bottom of the screen.</summary>
public sealed class AdmobBannerView
{
    public const double RefreshSeconds = 60;

    private readonly AdNetworks hub;
    private readonly AdmobNetwork network;
    private readonly AdLoad load;
    /// <summary>
    /// Hub time of the next refresh; double.MaxValue means none is scheduled.
    /// </summary>
    private double refreshAt = double.MaxValue;

    internal AdmobBannerView(AdNetworks hub, AdBehaviour behaviour, string unitId, AdSize size, AdPosition position, AdmobNetwork network)
    {
        this.hub = hub;
        this.network = network;
        // The lambdas read the events when the answer comes, so handlers added after construction
        // are still heard. Once the view is destroyed, a pending answer raises nothing.
        load = new AdLoad(hub, behaviour, AdmobNetwork.Name, "banner", () => !IsDestroyed, Loaded, failure => OnAdFailedToLoad?.Invoke(failure));
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    public string UnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public bool IsLoaded => load.IsLoaded;

    public bool IsVisible { get; private set; }

    public bool IsDestroyed { get; private set; }

    public bool IsOnScreen => IsVisible && IsLoaded && !IsDestroyed;

    public void LoadAd(AdRequest request)
    {
        if (!IsDestroyed) load.Start(againWhileLoaded: true);
    }

    public void Show()
    {
        if (IsDestroyed) return;
        IsVisible = true;
        // Keeps an earlier due time: loaded at 10 and shown at 30, the refresh stays at 70, not
        // 90. Shown at 100 instead, it is overdue and starts on the next tick.
        if (IsLoaded) refreshAt = Math.Min(refreshAt, hub.Now + RefreshSeconds);
    }

    public void Hide() => IsVisible = false;

    public void Destroy()
    {
        IsDestroyed = true;
        IsVisible = false;
        network.Forget(this);
    }

    /// <summary>
    /// A hidden banner does not refresh. During a refresh the old ad still counts as loaded and
    /// stays on screen; if the refresh fails, AdLoad clears that state, the banner drops off
    /// screen, and no retry follows until LoadAd is called again.
    /// </summary>
    internal void Tick(double now)
    {
        if (!IsOnScreen || load.IsLoading || now < refreshAt) return;
        // Cleared before loading; only a successful load or another Show sets a new time.
        refreshAt = double.MaxValue;
        hub.Log.Info($"test ads: {AdmobNetwork.Name} banner refreshes");
        LoadAd(new AdRequest());
    }

    internal void Clicked()
    {
        OnAdOpening?.Invoke();
        OnAdLeavingApplication?.Invoke();
    }

    /// <summary>
    /// Run by the hub when the player comes back, AwaySeconds after Clicked.
    /// </summary>
    internal void Returned() => OnAdClosed?.Invoke();

    private void Loaded()
    {
        refreshAt = hub.Now + RefreshSeconds;
        OnAdLoaded?.Invoke();
    }
}

/// <summary>A full-screen interstitial: one show per load.</summary>
public sealed class AdmobInterstitial : IFullScreenListener
{
    private readonly AdNetworks hub;
    private readonly AdLoad load;
    private bool destroyed;

    internal AdmobInterstitial(AdNetworks hub, AdBehaviour behaviour, string unitId)
    {
        this.hub = hub;
        load = new AdLoad(hub, behaviour, AdmobNetwork.Name, "interstitial", () => !destroyed, () => OnAdLoaded?.Invoke(), failure => OnAdFailedToLoad?.Invoke(failure));
        UnitId = unitId;
    }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    public string UnitId { get; }

    public void LoadAd(AdRequest request)
    {
        if (!destroyed) load.Start(againWhileLoaded: false);
    }

    public bool IsLoaded() => load.IsLoaded && !destroyed;

    public void Show()
    {
        if (!IsLoaded()) return;
        // If another ad holds the screen, Open returns false and the load is kept, so Show can be
        // tried again later.
        if (!hub.Open(new FullScreenAd(hub, AdmobNetwork.Name, FullScreenKind.Interstitial, this))) return;
        // The load is spent once the ad is up, so the next one can be requested while this one is
        // still showing.
        load.Drop();
    }

    public void Destroy()
    {
        destroyed = true;
        // Drops a finished load; one still in flight is silenced by the destroyed check before it
        // can count as loaded.
        load.Drop();
    }

    void IFullScreenListener.Opened() => OnAdOpening?.Invoke();

    /// <summary>
    /// An interstitial grants nothing, so reaching its end raises no event.
    /// </summary>
    void IFullScreenListener.Ended() { }

    void IFullScreenListener.Left() => OnAdLeavingApplication?.Invoke();

    void IFullScreenListener.Closed() => OnAdClosed?.Invoke();
}

/// <summary>The network's one rewarded-video object: load, show, and its seven callbacks.</summary>
public sealed class AdmobRewardBasedVideo : IFullScreenListener
{
    public static readonly AdReward Reward = new("coins", 1);

    private readonly AdNetworks hub;
    private readonly AdLoad load;

    internal AdmobRewardBasedVideo(AdNetworks hub, AdBehaviour behaviour)
    {
        this.hub = hub;
        // This object has no destroy step, so every answer is reported.
        load = new AdLoad(hub, behaviour, AdmobNetwork.Name, "rewarded video", () => true, () => OnAdLoaded?.Invoke(), failure => OnAdFailedToLoad?.Invoke(failure));
    }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdStarted;
    public event Action<AdReward>? OnAdRewarded;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    public string? UnitId { get; private set; }

    public void LoadAd(AdRequest request, string unitId)
    {
        // A request refused because one is loading or loaded leaves UnitId naming the unit of the
        // accepted load.
        if (load.Start(againWhileLoaded: false)) UnitId = unitId;
    }

    public bool IsLoaded() => load.IsLoaded;

    public void Show()
    {
        if (!load.IsLoaded) return;
        if (!hub.Open(new FullScreenAd(hub, AdmobNetwork.Name, FullScreenKind.RewardedVideo, this))) return;
        load.Drop();
    }

    /// <summary>
    /// Raised from the hub's announcement, not from Show. Both events share one guarded call, so a
    /// handler that throws in OnAdOpening keeps OnAdStarted from being raised.
    /// </summary>
    void IFullScreenListener.Opened()
    {
        OnAdOpening?.Invoke();
        OnAdStarted?.Invoke();
    }

    void IFullScreenListener.Ended() => OnAdRewarded?.Invoke(Reward);

    void IFullScreenListener.Left() => OnAdLeavingApplication?.Invoke();

    void IFullScreenListener.Closed() => OnAdClosed?.Invoke();
}
