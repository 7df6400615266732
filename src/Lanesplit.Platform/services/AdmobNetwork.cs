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
    private readonly List<AdmobBannerView> views = new();

    internal AdmobNetwork(AdNetworks hub)
    {
        this.hub = hub;
        RewardBasedVideo = new AdmobRewardBasedVideo(hub, Rewarded);
    }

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
        for (var i = 0; i < views.Count; i++) views[i].Tick(hub.Now);
    }
}

/// <summary>A banner strip at the bottom of the screen.</summary>
public sealed class AdmobBannerView
{
    public const double RefreshSeconds = 60;

    private readonly AdNetworks hub;
    private readonly AdBehaviour behaviour;
    private readonly AdmobNetwork network;
    private bool loading;
    private double refreshAt = double.MaxValue;

    internal AdmobBannerView(AdNetworks hub, AdBehaviour behaviour, string unitId, AdSize size, AdPosition position, AdmobNetwork network)
    {
        this.hub = hub;
        this.behaviour = behaviour;
        this.network = network;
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

    public bool IsLoaded { get; private set; }

    public bool IsVisible { get; private set; }

    public bool IsDestroyed { get; private set; }

    public bool IsOnScreen => IsVisible && IsLoaded && !IsDestroyed;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed || loading) return;
        loading = true;
        hub.After(behaviour.LatencyMs, LoadDone);
    }

    public void Show()
    {
        if (IsDestroyed) return;
        IsVisible = true;
        if (IsLoaded) refreshAt = Math.Min(refreshAt, hub.Now + RefreshSeconds);
    }

    public void Hide() => IsVisible = false;

    public void Destroy()
    {
        IsDestroyed = true;
        IsVisible = false;
        network.Forget(this);
    }

    internal void Tick(double now)
    {
        if (!IsOnScreen || loading || now < refreshAt) return;
        refreshAt = double.MaxValue;
        hub.Log.Info($"test ads: {AdmobNetwork.Name} banner refreshes");
        LoadAd(new AdRequest());
    }

    internal void Clicked()
    {
        OnAdOpening?.Invoke();
        OnAdLeavingApplication?.Invoke();
    }

    internal void Returned() => OnAdClosed?.Invoke();

    private void LoadDone()
    {
        loading = false;
        if (IsDestroyed) return;
        if (!hub.Fills(behaviour, AdmobNetwork.Name, "banner", out var failure))
        {
            IsLoaded = false;
            OnAdFailedToLoad?.Invoke(failure);
            return;
        }
        IsLoaded = true;
        refreshAt = hub.Now + RefreshSeconds;
        OnAdLoaded?.Invoke();
    }
}

/// <summary>A full-screen interstitial: one show per load.</summary>
public sealed class AdmobInterstitial : IFullScreenListener
{
    private readonly AdNetworks hub;
    private readonly AdBehaviour behaviour;
    private bool loading;
    private bool loaded;
    private bool destroyed;

    internal AdmobInterstitial(AdNetworks hub, AdBehaviour behaviour, string unitId)
    {
        this.hub = hub;
        this.behaviour = behaviour;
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
        if (destroyed || loading || loaded) return;
        loading = true;
        hub.After(behaviour.LatencyMs, LoadDone);
    }

    public bool IsLoaded() => loaded && !destroyed;

    public void Show()
    {
        if (!IsLoaded()) return;
        if (!hub.Open(new FullScreenAd(hub, AdmobNetwork.Name, FullScreenKind.Interstitial, this))) return;
        loaded = false;
    }

    public void Destroy()
    {
        destroyed = true;
        loaded = false;
    }

    private void LoadDone()
    {
        loading = false;
        if (destroyed) return;
        if (!hub.Fills(behaviour, AdmobNetwork.Name, "interstitial", out var failure))
        {
            OnAdFailedToLoad?.Invoke(failure);
            return;
        }
        loaded = true;
        OnAdLoaded?.Invoke();
    }

    void IFullScreenListener.Opened() => OnAdOpening?.Invoke();

    void IFullScreenListener.Ended() { }

    void IFullScreenListener.Left() => OnAdLeavingApplication?.Invoke();

    void IFullScreenListener.Closed() => OnAdClosed?.Invoke();
}

/// <summary>The network's one rewarded-video object: load, show, and its seven callbacks.</summary>
public sealed class AdmobRewardBasedVideo : IFullScreenListener
{
    public static readonly AdReward Reward = new("coins", 1);

    private readonly AdNetworks hub;
    private readonly AdBehaviour behaviour;
    private bool loading;
    private bool loaded;

    internal AdmobRewardBasedVideo(AdNetworks hub, AdBehaviour behaviour)
    {
        this.hub = hub;
        this.behaviour = behaviour;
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
        if (loading || loaded) return;
        UnitId = unitId;
        loading = true;
        hub.After(behaviour.LatencyMs, LoadDone);
    }

    public bool IsLoaded() => loaded;

    public void Show()
    {
        if (!loaded) return;
        if (!hub.Open(new FullScreenAd(hub, AdmobNetwork.Name, FullScreenKind.RewardedVideo, this))) return;
        loaded = false;
    }

    private void LoadDone()
    {
        loading = false;
        if (!hub.Fills(behaviour, AdmobNetwork.Name, "rewarded video", out var failure))
        {
            OnAdFailedToLoad?.Invoke(failure);
            return;
        }
        loaded = true;
        OnAdLoaded?.Invoke();
    }

    void IFullScreenListener.Opened()
    {
        OnAdOpening?.Invoke();
        OnAdStarted?.Invoke();
    }

    void IFullScreenListener.Ended() => OnAdRewarded?.Invoke(Reward);

    void IFullScreenListener.Left() => OnAdLeavingApplication?.Invoke();

    void IFullScreenListener.Closed() => OnAdClosed?.Invoke();
}
