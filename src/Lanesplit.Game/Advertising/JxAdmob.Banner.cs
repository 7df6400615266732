/*
 * Keeps one bottom banner view and tracks it in bannerState. RequestBanner creates the view,
 * attaches the handlers and starts a load; the network answers through HandleAdLoaded or
 * HandleAdFailedToLoad, and a failure goes through Retry back into RequestBanner. ShowBanner needs
 * a finished load. Showing, hiding and destroying also update the separate banner state in JXAds,
 * while that object lives.
 */
using Lanesplit.Platform;

namespace Lanesplit.Game.Advertising;

public sealed partial class JxAdmob
{
    public bool bannerLoaded() => bannerState == Banner_State.Loaded;

    public bool bannerLoading() => bannerState == Banner_State.Loading;

    /// <summary>A new banner view at the bottom; the one it replaces is destroyed so it cannot stay on screen.</summary>
    public void RequestBanner()
    {
        // LoadFailed, Clicked and None pass this check, so after a failure or a click the next
        // request builds a fresh view.
        if (bannerState is Banner_State.Loaded or Banner_State.Loading) return;
        bannerState = Banner_State.Loading;
        bannerView?.Destroy();
        bannerView = Network.CreateBannerView(androidBanner, AdSize.Banner, AdPosition.Bottom);
        bannerView.OnAdLoaded += HandleAdLoaded;
        bannerView.OnAdFailedToLoad += HandleAdFailedToLoad;
        bannerView.OnAdOpening += HandleAdOpened;
        bannerView.OnAdClosed += HandleAdClosed;
        bannerView.OnAdLeavingApplication += HandleAdLeftApplication;
        bannerView.LoadAd(new AdRequest());
    }

    /// <summary>Screens call this directly, whatever "banner" says.</summary>
    public void ShowBanner()
    {
        try
        {
            Log.Info("skarvel ---------- Show Banner");
            if (bannerState != Banner_State.Loaded) return;
            if (JXAds.Live is { } ads) ads.bannerState = JXAds.Banner_State.Showed;
            bannerView!.Show();
            Log.Info("skarvel ---------- Show Banner OKKKK");
        }
        catch (Exception e)
        {
            Log.Error("jx ShowBanner " + e.Message);
        }
    }

    /// <summary>
    /// Keeps the view and leaves bannerState alone, so a banner that is still Loaded can return
    /// through ShowBanner without another load.
    /// </summary>
    public void HideBanner()
    {
        try
        {
            if (bannerView is null) return;
            bannerView.Hide();
            if (JXAds.Live is { } ads) ads.bannerState = JXAds.Banner_State.None;
        }
        catch (Exception e)
        {
            Log.Error("jx HideBanner " + e.Message);
        }
    }

    public void DestroyBannerAdmob()
    {
        if (bannerView is null) return;
        if (JXAds.Live is { } ads) ads.bannerState = JXAds.Banner_State.None;
        bannerView.Destroy();
    }

    /// <summary>Taken off the view after the first load, so the network's own refreshes no longer reach it.</summary>
    private void HandleAdLoaded()
    {
        Log.Info("HandleAdLoaded event received");
        // Makes the retry limit count failures in a row, not failures over the session.
        countBannerRequest = 0;
        bannerState = Banner_State.Loaded;
        if (bannerView is not null) bannerView.OnAdLoaded -= HandleAdLoaded;
    }

    private void HandleAdFailedToLoad(string message)
    {
        try
        {
            // Set before Retry, since RequestBanner returns at once while the state is Loading.
            // Failures one to three in a row each ask again; at the fourth, countBannerRequest is
            // 3 and Retry stops.
            bannerState = Banner_State.LoadFailed;
            Retry(ref countBannerRequest, RequestBanner);
            Log.Info("HandleBannerFailedToLoad event received with message: " + message);
        }
        catch (Exception e)
        {
            Log.Error(" banner load fail error + " + e);
        }
    }

    private void HandleAdOpened()
    {
        // Clicked is not Loaded, so ShowBanner does nothing from here until a new request has
        // loaded.
        bannerState = Banner_State.Clicked;
        JXAds.Live?.SetLostFocusState(JXAds.LostFocus_State.CLICK_BANNER);
        Log.Info("HandleAdOpened event received");
    }

    private void HandleAdClosed() => Log.Info("HandleAdClosed event received");

    private void HandleAdLeftApplication() => Log.Info("HandleAdLeftApplication event received");
}
