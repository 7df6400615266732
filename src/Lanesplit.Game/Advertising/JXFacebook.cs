/*
 * Keeps one banner and one interstitial of the second network moving through their states. A
 * request marks the state Loading, creates the ad through Engine.Ads.Facebook, attaches handlers
 * and starts the load; the handlers then set Loaded or LoadFailed, and a failure hands the same
 * request method to JxAdmob.Retry. The state fields are also the guards that decide whether the
 * next request, show or hide does anything, so each must be set in step with the ad object. The
 * mediator, JXAds, reads them through Live and IBannerNetwork. Exceptions in requesting, showing
 * and hiding are logged and not passed on, so callers learn the outcome from the state.
 */
using Lanesplit.Platform;

namespace Lanesplit.Game.Advertising;

/// <summary>
/// The second ad network: a banner and interstitials, each with its own state and up to three retries of a failed
/// load. It loads when the mediator asks; the game never shows its ads.
/// </summary>
public sealed class JXFacebook : Component, IBannerNetwork
{
    public enum Banner_State
    {
        Loaded = 0,
        LoadFailed = 1,
        Loading = 2,
        Clicked = 3,
        None = 4,
    }

    /// <summary>
    /// Whether the banner is on screen, kept apart from whether it is loaded. HideBanner acts only
    /// on SHOWED.
    /// </summary>
    public enum _BannerState
    {
        SHOWED = 0,
        SHOWED_ON_TOP = 1,
        NONE = 2,
    }

    /// <summary>
    /// A shown ad runs None, Loading, Loaded, Opended, perhaps Clicked, then Closed, and from there
    /// back to Loading if the next request goes through.
    /// </summary>
    public enum Interstitial_State
    {
        Loaded = 0,
        LoadFailed = 1,
        Loading = 2,
        Clicked = 3,
        Opended = 4,
        Closed = 5,
        None = 6,
    }

    /// <summary>
    /// An interstitial id equal to this turns interstitial requests off. The comparison is
    /// case-sensitive, so "Unused" would be requested as a real id.
    /// </summary>
    public const string UNUSED = "unused";
    /// <summary>
    /// In layout units, not pixels; it has to match the BANNER_HEIGHT_50 size that RequestBanner
    /// asks for, or ShowBanner places the view wrongly.
    /// </summary>
    public const int BannerHeight = 50;

    /// <summary>
    /// May still refer to a destroyed component; Live filters that out, so other classes should
    /// read Live.
    /// </summary>
    public static JXFacebook? instance;

    /// <summary>The adapter while it lives, or null.</summary>
    internal static JXFacebook? Live => instance is { IsAlive: true } facebook ? facebook : null;

    /// <summary>
    /// AdServices fills in the two Android ids while the object is inactive, before it is enabled.
    /// </summary>
    public string androidBanner = "";
    public string androidInterstitial = "";
    public string iOSBanner = "";
    public string iOSInterstitial = "";

    public FacebookAdView? bannerView;
    public FacebookInterstitialAd? interstitialAd;
    public Banner_State bannerState = Banner_State.None;
    public _BannerState _bannerStatte = _BannerState.NONE;
    public Interstitial_State interstitialState = Interstitial_State.None;
    /// <summary>
    /// Handed to JxAdmob.Retry by reference and set back to 0 by a successful load. The mediator's
    /// RequestBanner routine polls it and turns to the other network once it reaches 3 with no
    /// banner loaded.
    /// </summary>
    public int countBannerRequest;
    public int countInterstitialRequest;

    public int CountBannerRequest => countBannerRequest;

    private FacebookNetwork Network => Engine.Ads.Facebook;

    protected override void OnCreated()
    {
        // A copy that fails to claim the instance returns here, so it is not kept across scene
        // loads.
        if (!ClaimSingleInstance(ref instance, static () => instance = null)) return;
        Owner.KeepAcrossSceneLoads();
    }

    /// <summary>
    /// Drops any state reached earlier, so requests belong after the first run.
    /// </summary>
    protected override void OnFirstRun()
    {
        bannerState = Banner_State.None;
        interstitialState = Interstitial_State.None;
    }

    protected override void OnDestroyed()
    {
        // HideBanner disposes the view but leaves the reference in place, so a non-null view may
        // already be gone; hence the IsValid test.
        if (bannerView is not null && bannerView.IsValid()) bannerView.Dispose();
        interstitialAd?.Dispose();
    }

    public bool IsInternetConnection() => Engine.Reachability.IsReachable;

    public bool bannerLoaded() => bannerState == Banner_State.Loaded;

    public bool bannerLoading() => bannerState == Banner_State.Loading;

    /// <summary>A new banner view; the one it replaces is disposed, so it cannot linger on screen.</summary>
    public void RequestBanner()
    {
        try
        {
            if (bannerState is Banner_State.Loaded or Banner_State.Loading) return;
            // Set before LoadAd, so a result reported during that call overwrites Loading and not
            // the other way round. None, LoadFailed and Clicked all pass the guard above.
            bannerState = Banner_State.Loading;
            if (bannerView is { } old && old.IsValid()) old.Dispose();
            bannerView = Network.CreateAdView(androidBanner, FacebookAdSize.BANNER_HEIGHT_50);
            bannerView.Register(Owner);
            Log.Info("Ad view ad unit id: " + androidBanner);
            // Handlers go on before LoadAd, so an early result is not missed.
            bannerView.AdViewDidLoad += AdViewDidLoad;
            bannerView.AdViewDidFailWithError += AdViewDidFailWithError;
            bannerView.AdViewWillLogImpression += AdViewWillLogImpression;
            bannerView.AdViewDidClick += AdViewDidClick;
            bannerView.LoadAd();
        }
        catch (Exception e)
        {
            Log.Error("jxfacebook -------  " + e);
        }
    }

    /// <summary>Places the 50-unit banner on the bottom edge: the screen height in layout units, less the banner.</summary>
    public void ShowBanner()
    {
        try
        {
            double height = Network.ConvertPixelsToDpAndRoundToInt(Engine.Screen.Height);
            Log.Info("Jxfacebook ---------------- height = " + height);
            // With a converted height of 640 the banner's top is at 640 - 50 = 590. The marks
            // below are set only after Show returns, so a failed call, such as one with no view
            // yet, leaves them unchanged.
            bannerView!.Show(height - BannerHeight);
            _bannerStatte = _BannerState.SHOWED;
            // The mediator's ShowBanner does nothing while this says Showed, so HideBanner has to
            // set it back.
            if (JXAds.Live is { } ads) ads.bannerState = JXAds.Banner_State.Showed;
        }
        catch (Exception e)
        {
            Log.Error("jx ShowBanner " + e.Message);
        }
    }

    /// <summary>Hiding throws the view away: showing again needs a new request.</summary>
    public void HideBanner()
    {
        try
        {
            if (bannerView is null || _bannerStatte != _BannerState.SHOWED || !bannerView.IsValid()) return;
            bannerView.Dispose();
            // Left at Loaded, the next RequestBanner would return early and no new view would
            // replace the disposed one.
            bannerState = Banner_State.None;
            if (JXAds.Live is { } ads) ads.bannerState = JXAds.Banner_State.None;
            _bannerStatte = _BannerState.NONE;
        }
        catch (Exception e)
        {
            Log.Error("jx HideBanner " + e.Message);
        }
    }

    public bool isInterstitialIsLoaded() => interstitialAd is not null && interstitialState == Interstitial_State.Loaded;

    public bool isInterstitialIsOpening() => interstitialAd is not null && interstitialState == Interstitial_State.Opended;

    /// <summary>
    /// True means that no interstitial of this network is open, not that one is ready: None,
    /// Loading and Closed all give true. While it is false, the mediator's ShowInterstitial holds
    /// back the first network's ad too.
    /// </summary>
    public bool IsShowInterstitial() => interstitialState is not (Interstitial_State.Clicked or Interstitial_State.Opended);

    /// <summary>Nothing offline, nothing for the "unused" placement, nothing while one loads or is loaded.</summary>
    public void RequestInterstitial()
    {
        try
        {
            if (!IsInternetConnection() || androidInterstitial == UNUSED) return;
            if (interstitialState == Interstitial_State.Loading) return;
            if (interstitialState == Interstitial_State.Loaded && interstitialAd is not null) return;
            // As with the banner, Loading comes first so that a result from LoadAd is the last
            // word.
            interstitialState = Interstitial_State.Loading;
            interstitialAd = Network.CreateInterstitialAd(androidInterstitial);
            interstitialAd.Register(Owner);
            interstitialAd.InterstitialAdDidLoad += InterstitialAdDidLoad;
            interstitialAd.InterstitialAdDidFailWithError += InterstitialAdDidFailWithError;
            interstitialAd.InterstitialAdWillLogImpression += InterstitialAdWillLogImpression;
            interstitialAd.InterstitialAdDidClose += InterstitialClosed;
            interstitialAd.InterstitialAdDidClick += InterstitialClicked;
            interstitialAd.InterstitialAdWillClose += InterstitialWillClose;
            interstitialAd.LoadAd();
        }
        catch (Exception e)
        {
            Log.Error("jx RequestInterstitial " + e.Message);
        }
    }

    public void ShowInterstitial(string screen)
    {
        try
        {
            if (interstitialAd is null || interstitialState != Interstitial_State.Loaded) return;
            // Marked before Show, so IsShowInterstitial is already false when the ad opens and a
            // close reported during the call is not overwritten.
            interstitialState = Interstitial_State.Opended;
            interstitialAd.Show();
        }
        catch (Exception e)
        {
            Log.Error("jx ShowInterstitial : " + e.Message);
        }
    }

    /// <summary>
    /// Only logs; the state changes and the next load starts in InterstitialClosed, once the ad is
    /// gone.
    /// </summary>
    public void InterstitialWillClose()
    {
        try
        {
            Log.Info("================Interstitial ad will close.");
        }
        catch (Exception e)
        {
            Log.Error("jx InterstitialWillClose " + e.Message);
        }
    }

    public void InterstitialClosed()
    {
        try
        {
            // Set first because the request below may do nothing, for example offline. The state
            // then rests at Closed, and IsShowInterstitial is true again.
            interstitialState = Interstitial_State.Closed;
            Log.Info("================Interstitial ad did close.");
            interstitialAd?.Dispose();
            RequestInterstitial();
        }
        catch (Exception e)
        {
            Log.Error("jx InterstitialClosed " + e.Message);
        }
    }

    public void InterstitialClicked()
    {
        try
        {
            // Lasts until InterstitialClosed replaces it, so IsShowInterstitial stays false for
            // the rest of the ad.
            interstitialState = Interstitial_State.Clicked;
        }
        catch (Exception e)
        {
            Log.Error("jx InterstitialClicked " + e.Message);
        }
    }

    private void AdViewDidLoad()
    {
        bannerState = Banner_State.Loaded;
        countBannerRequest = 0;
        Log.Info("Ad view loaded.");
    }

    private void AdViewDidFailWithError(string error)
    {
        Log.Info("================Ad view banner error:" + error);
        // Must come before the retry: RequestBanner returns at once while the state is Loading.
        bannerState = Banner_State.LoadFailed;
        JxAdmob.Retry(ref countBannerRequest, RequestBanner);
    }

    private void AdViewWillLogImpression() => Log.Info("Ad view logged impression.");

    /// <summary>
    /// Clicked is not Loaded, so after a click bannerLoaded is false and the next RequestBanner
    /// builds a new view.
    /// </summary>
    private void AdViewDidClick() => bannerState = Banner_State.Clicked;

    private void InterstitialAdDidLoad()
    {
        interstitialState = Interstitial_State.Loaded;
        // Each successful load gives the next one a full set of retries.
        countInterstitialRequest = 0;
    }

    private void InterstitialAdDidFailWithError(string error)
    {
        Log.Info("================Interstitial fail error:" + error);
        // Leaves Loading before the retry, since RequestInterstitial ignores calls in that state.
        interstitialState = Interstitial_State.LoadFailed;
        JxAdmob.Retry(ref countInterstitialRequest, RequestInterstitial);
    }

    private void InterstitialAdWillLogImpression() => Log.Info("================Interstitial ad logged impression.");
}
