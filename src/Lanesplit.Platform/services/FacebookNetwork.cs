/*
 * Hands out banner views and interstitials, and routes what happens to them into events the game
 * subscribes to. The network object holds one behaviour per ad kind, which goes to the AdLoad of
 * each ad of that kind, and tracks which banner view is on screen. A caller creates an ad, may tie
 * it to a scene object, then loads and shows it. A banner may be shown before its load completes,
 * while an interstitial needs a finished load and the hub's agreement to open. After Dispose,
 * loading or showing throws.
 */
namespace Lanesplit.Platform;

public enum FacebookAdSize
{
    BANNER_HEIGHT_50 = 50,
}

/// <summary>
/// The second test network: banner views placed at a vertical position in layout units, and interstitials.
/// Ads registered with a scene object stop reporting once that object is gone.
/// </summary>
public sealed class FacebookNetwork
{
    public const string Name = "Facebook";

    private readonly AdNetworks hub;

    internal FacebookNetwork(AdNetworks hub)
    {
        this.hub = hub;
    }

    public AdBehaviour Banner { get; } = new();

    public AdBehaviour Interstitial { get; } = new();

    /// <summary>The banner view on screen (the last one shown), or null.</summary>
    public FacebookAdView? ShownBanner { get; internal set; }

    /// <summary>A length in screen pixels as the network's layout units: divided by the display density.</summary>
    public int ConvertPixelsToDpAndRoundToInt(float pixels) => (int)MathF.Round(pixels / hub.DisplayDensity);

    public FacebookAdView CreateAdView(string placementId, FacebookAdSize size) => new(hub, this, placementId, size);

    public FacebookInterstitialAd CreateInterstitialAd(string placementId) => new(hub, Interstitial, placementId);
}

/// <summary>A banner view of the second network.</summary>
public sealed class FacebookAdView
{
    private readonly FacebookNetwork network;
    private readonly AdLoad load;
    private SceneObject? registeredWith;
    /// <summary>
    /// Set once and not reset by a new load or a second Show, so a view logs at most one impression
    /// in its lifetime.
    /// </summary>
    private bool impressionLogged;

    internal FacebookAdView(AdNetworks hub, FacebookNetwork network, string placementId, FacebookAdSize size)
    {
        this.network = network;
        // Reporting is passed as a delegate, so a later Register or Dispose counts when the load
        // asks, not the state at construction.
        load = new AdLoad(hub, network.Banner, FacebookNetwork.Name, "banner", () => Reporting, Loaded, failure => AdViewDidFailWithError?.Invoke(failure));
        PlacementId = placementId;
        Size = size;
    }

    public event Action? AdViewDidLoad;
    public event Action<string>? AdViewDidFailWithError;
    public event Action? AdViewWillLogImpression;
    public event Action? AdViewDidClick;

    public string PlacementId { get; }

    public FacebookAdSize Size { get; }

    public bool IsLoaded => load.IsLoaded;

    public bool IsDisposed { get; private set; }

    /// <summary>Top edge of the shown banner in layout units from the top of the screen, or null while not shown.</summary>
    public double? ShownAt { get; private set; }

    public void Register(SceneObject owner) => registeredWith = owner;

    public bool IsValid() => !IsDisposed;

    public void LoadAd()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        load.Start(againWhileLoaded: true);
    }

    /// <summary>
    /// The position is stored even when nothing is loaded. Show(400) before the load finishes
    /// returns false but leaves ShownAt at 400, and Loaded then logs the impression.
    /// </summary>
    public bool Show(double y)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        ShownAt = y;
        network.ShownBanner = this;
        if (IsLoaded && !impressionLogged) LogImpression();
        return IsLoaded;
    }

    public void Dispose()
    {
        IsDisposed = true;
        ShownAt = null;
        // Cleared only if this view is the current one, so disposing an older banner does not take
        // a newer one off the screen.
        if (network.ShownBanner == this) network.ShownBanner = null;
    }

    internal void Clicked()
    {
        if (Reporting) AdViewDidClick?.Invoke();
    }

    /// <summary>
    /// A view that was never registered has a null owner, which passes the pattern, so it reports
    /// until disposed.
    /// </summary>
    private bool Reporting => !IsDisposed && registeredWith is not { IsDestroyed: true };

    private void Loaded()
    {
        // Runs before the impression check, so a handler may call Show or Dispose here: the flag
        // prevents a second impression, and Dispose clears ShownAt so none follows.
        AdViewDidLoad?.Invoke();
        if (ShownAt is not null && !impressionLogged) LogImpression();
    }

    private void LogImpression()
    {
        // Set before the event so that a handler calling Show again cannot log twice.
        impressionLogged = true;
        AdViewWillLogImpression?.Invoke();
    }
}

/// <summary>An interstitial of the second network: one show per load.</summary>
public sealed class FacebookInterstitialAd : IFullScreenListener
{
    private readonly AdNetworks hub;
    private readonly AdLoad load;
    private SceneObject? registeredWith;

    internal FacebookInterstitialAd(AdNetworks hub, AdBehaviour behaviour, string placementId)
    {
        this.hub = hub;
        load = new AdLoad(hub, behaviour, FacebookNetwork.Name, "interstitial", () => Reporting, () => InterstitialAdDidLoad?.Invoke(),
            failure => InterstitialAdDidFailWithError?.Invoke(failure));
        PlacementId = placementId;
    }

    public event Action? InterstitialAdDidLoad;
    public event Action<string>? InterstitialAdDidFailWithError;
    public event Action? InterstitialAdWillLogImpression;
    public event Action? InterstitialAdDidClick;
    public event Action? InterstitialAdWillClose;
    public event Action? InterstitialAdDidClose;

    public string PlacementId { get; }

    public bool IsDisposed { get; private set; }

    public void Register(SceneObject owner) => registeredWith = owner;

    /// <summary>
    /// Tests disposal alone; a destroyed owner does not make the ad invalid.
    /// </summary>
    public bool IsValid() => !IsDisposed;

    public void LoadAd()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        load.Start(againWhileLoaded: false);
    }

    public bool Show()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        // The load is checked first, so the hub is not asked to open an empty ad. If the hub
        // refuses, the load is kept and Show can be tried again.
        if (!load.IsLoaded || !hub.Open(new FullScreenAd(hub, FacebookNetwork.Name, FullScreenKind.Interstitial, this))) return false;
        load.Drop();
        return true;
    }

    public void Dispose()
    {
        IsDisposed = true;
        load.Drop();
    }

    private bool Reporting => !IsDisposed && registeredWith is not { IsDestroyed: true };

    void IFullScreenListener.Opened() => InterstitialAdWillLogImpression?.Invoke();

    /// <summary>
    /// Empty because FullScreenAd calls Ended only for rewarded videos, and this class opens
    /// interstitials.
    /// </summary>
    void IFullScreenListener.Ended() { }

    void IFullScreenListener.Left() => InterstitialAdDidClick?.Invoke();

    void IFullScreenListener.Closed()
    {
        InterstitialAdWillClose?.Invoke();
        InterstitialAdDidClose?.Invoke();
    }
}
