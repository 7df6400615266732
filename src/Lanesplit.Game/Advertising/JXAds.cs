using Lanesplit.Platform;

namespace Lanesplit.Game.Advertising;

/// <summary>
/// The ad entry point of the screens: the connection check, interstitials after a lost run and on return to the
/// game, the banner, and the order in which the two networks load, as the remote ad configuration gives it.
/// It remembers why the game last lost focus, so a trip out that an ad or the rating page caused brings no ad.
/// </summary>
public sealed class JXAds : Component
{
    public enum Banner_State
    {
        Showed = 0,
        None = 1,
    }

    public enum LostFocus_State
    {
        NONE = 0,
        CLICK_BANNER = 1,
        SHOW_INTERSTITIAL = 2,
        RATE_APP_1 = 3,
        WATCH_REWARD_VIDEO = 4,
    }

    public enum Banner_Priority
    {
        Admob = 0,
        Facebook = 1,
    }

    public enum Interstitial_Priority
    {
        Admob = 0,
        Facebook = 1,
    }

    public const int MaxBannerRetries = 3;

    public static JXAds? instance;

    public Banner_State bannerState = Banner_State.None;
    /// <summary>Why the application last lost focus, as far as the game caused it; set through <see cref="SetLostFocusState"/>.</summary>
    public LostFocus_State lostfocusstate { get; private set; } = LostFocus_State.NONE;

    /// <summary>The mediator while it lives, or null: the adapters and screens tell it what they did through this.</summary>
    internal static JXAds? Live => instance is { IsAlive: true } ads ? ads : null;

    private static JxAdmob? Admob => JxAdmob.Live;

    private static JXFacebook? Facebook => JXFacebook.Live;

    private static FireBaseController Config =>
        FireBaseController.instance is { IsAlive: true } config ? config : throw new InvalidOperationException("no remote configuration");

    protected override void OnCreated()
    {
        if (!ClaimSingleInstance(ref instance, static () => instance = null)) return;
        Owner.KeepAcrossSceneLoads();
    }

    /// <summary>The adapters and screens say here why the game is about to lose focus, so the return brings no ad.</summary>
    public void SetLostFocusState(LostFocus_State reason) => lostfocusstate = reason;

    /// <summary>True when the device reports a network; says nothing about whether any server answers.</summary>
    public bool IsInternetConnection() => Engine.Reachability.IsReachable;

    public bool isInterstitialIsLoaded() => Admob?.isInterstitialIsLoaded() ?? false;

    public bool IsEnableBannerAds() => Config.getBannerPriority() >= 0;

    /// <summary>Shows the first network's interstitial for a screen; when none is loaded, asks for one and lets the occasion pass.</summary>
    public void ShowInterstitial(string screen)
    {
        try
        {
            if (!IsInternetConnection()) return;
            if (!isInterstitialIsLoaded())
            {
                RequestInterstitial(false);
                return;
            }
            if (Admob?.IsShowInterstitial() == false || Facebook?.IsShowInterstitial() == false) return;
            Admob!.ShowInterstitial(screen);
        }
        catch (Exception e)
        {
            Log.Error("jx ShowInterstitial " + e.Message);
        }
    }

    /// <summary>Keeps interstitials loading on the networks "fullscreen" does not settle; the argument is not used.</summary>
    public void RequestInterstitial(bool resumgame)
    {
        try
        {
            if (!IsInternetConnection()) return;
            var admobLoaded = isInterstitialIsLoaded();
            if (admobLoaded && Config.getInterstitialPriority() == (int)Interstitial_Priority.Admob) return;
            var facebookLoaded = Facebook?.isInterstitialIsLoaded() ?? false;
            if (facebookLoaded && Config.getInterstitialPriority() == (int)Interstitial_Priority.Facebook) return;
            if (!facebookLoaded) Facebook?.RequestInterstitial();
            if (!admobLoaded) Admob?.RequestInterstitial();
        }
        catch (Exception e)
        {
            Log.Error("jx RequestInterstitial " + e.Message);
        }
    }

    /// <summary>Hides the first network's banner only; the second network's is never shown by the game.</summary>
    public void Hidebanner() => Admob?.HideBanner();

    /// <summary>Shows the first network's banner when "banner" is 0 or 1; other values show none.</summary>
    public void ShowBanner()
    {
        try
        {
            if (!IsEnableBannerAds() || bannerState == Banner_State.Showed) return;
            var admob = Admob;
            if (admob is null) return;
            if (!admob.bannerLoaded()) admob.RequestBanner();
            var priority = Config.getBannerPriority();
            if (priority is (int)Banner_Priority.Admob or (int)Banner_Priority.Facebook && admob.bannerLoaded()) admob.ShowBanner();
        }
        catch (Exception e)
        {
            Log.Error("jx ShowBanner " + e.Message);
        }
    }

    /// <summary>Gets a banner loaded on the network "banner" names, falling back to the other after its third retry.</summary>
    public IEnumerator<Wait> RequestBanner()
    {
        if (!IsInternetConnection()) yield break;
        if (!TryBannerPriority(out var priority)) yield break;
        var admob = Admob;
        var facebook = Facebook;
        if (priority == (int)Banner_Priority.Admob && admob?.bannerLoaded() == true) yield break;
        if (priority == (int)Banner_Priority.Facebook && facebook?.bannerLoaded() == true) yield break;
        IBannerNetwork? first = priority == (int)Banner_Priority.Admob ? admob : facebook;
        IBannerNetwork? second = priority == (int)Banner_Priority.Admob ? facebook : admob;
        if (first is null) yield break;
        if (!first.bannerLoaded()) first.RequestBanner();
        while (!first.bannerLoaded() && first.CountBannerRequest < MaxBannerRetries) yield return Wait.NextFrame;
        if (!first.bannerLoaded()) second?.RequestBanner();
    }

    /// <summary>The routine ends on a "banner" that is not a whole number, with a log line.</summary>
    private bool TryBannerPriority(out int priority)
    {
        priority = 0;
        try
        {
            priority = Config.getBannerPriority();
            return true;
        }
        catch (Exception e)
        {
            Log.Error("jx RequestBanner " + e.Message);
            return false;
        }
    }

    /// <summary>On return, an interstitial unless "lost_focus" is 0 or the game was left for a known reason, which this return uses up.</summary>
    protected override void OnFocus(bool focused)
    {
        if (!focused) return;
        try
        {
            if (Config.getLostFocusPriority() != 0 && lostfocusstate == LostFocus_State.NONE)
            {
                if (isInterstitialIsLoaded()) ShowInterstitial(Constants.LOST_FOCUS_SCREEN);
                return;
            }
            lostfocusstate = LostFocus_State.NONE;
        }
        catch (Exception e)
        {
            Log.Error("jx OnApplicationFocus " + e.Message);
        }
    }
}

/// <summary>What the mediator's banner routine needs of either network.</summary>
public interface IBannerNetwork
{
    bool bannerLoaded();

    int CountBannerRequest { get; }

    void RequestBanner();
}
