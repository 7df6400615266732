/*
 * Runs one interstitial at a time through load, show, close and reload. RequestInterstitial
 * creates the ad and starts the load, and the handlers move interstitialState on as the network
 * reports back. ShowInterstitial stores the reason for showing in JXLib; the open and close
 * handlers read it there to choose the analytics event. Closing clears that reason, destroys the
 * ad and requests the next one, so the cycle continues without a caller.
 */
using Lanesplit.Platform;

namespace Lanesplit.Game.Advertising;

public sealed partial class JxAdmob
{
    /// <summary>
    /// Asks the ad object itself, not interstitialState, so the answer does not depend on which
    /// handler ran last.
    /// </summary>
    public bool isInterstitialIsLoaded() => interstitial is not null && interstitial.IsLoaded();

    public bool isInterstitialIsOpening() => interstitial is not null && interstitialState == Interstitial_State.Opended;

    /// <summary>False while an interstitial is open or its click has taken the player out of the game.</summary>
    public bool IsShowInterstitial() => interstitialState is not (Interstitial_State.Clicked or Interstitial_State.Opended);

    public void RequestInterstitial()
    {
        try
        {
            if (interstitialState == Interstitial_State.Loading) return;
            if (isInterstitialIsLoaded()) return;
            interstitialState = Interstitial_State.Loading;
            interstitial = Network.CreateInterstitial(androidInterstitial);
            interstitial.OnAdLoaded += HandleInterstitialLoaded;
            interstitial.OnAdFailedToLoad += HandleInterstitialFailedToLoad;
            interstitial.OnAdOpening += HandleInterstitialOpened;
            interstitial.OnAdClosed += HandleInterstitialClosed;
            interstitial.OnAdLeavingApplication += HandleInterstitialLeftApplication;
            interstitial.LoadAd(new AdRequest());
        }
        catch (Exception e)
        {
            Log.Error("jx RequestInterstitial " + e.Message);
        }
    }

    /// <summary>Remembers the screen in the library, so the open and close events can name it.</summary>
    public void ShowInterstitial(string screen)
    {
        try
        {
            // Before the first request the field is null; the exception this raises ends in the
            // catch below as a log line.
            if (!interstitial!.IsLoaded()) return;
            var lib = JXLib.jxLib;
            // The reason must be stored before Show, because HandleInterstitialOpened reads it.
            // Another screen name leaves the stored reason unchanged; after a close that is NONE,
            // and then neither a start nor an end event is sent.
            if (lib is not null && screen == Constants.LOSE_GAME_SCREEN) lib.interstitialState = JXLib.Interstitial_State.LOSE_GAME;
            else if (lib is not null && screen == Constants.LOST_FOCUS_SCREEN) lib.interstitialState = JXLib.Interstitial_State.LOST_FOCUS;
            interstitial.Show();
        }
        catch (Exception e)
        {
            Log.Error("jx ShowInterstitial : " + e.Message);
        }
    }

    private void HandleInterstitialLoaded()
    {
        interstitialState = Interstitial_State.Loaded;
        countInterstitialRequest = 0;
        Log.Info("HandleInterstitialLoaded event received");
    }

    private void HandleInterstitialFailedToLoad(string message)
    {
        // RequestInterstitial returns early while the state is Loading, so the state has to change
        // before Retry calls it. The count goes back to 0 on a successful load; after three
        // retries without one, further failures are logged but not retried.
        interstitialState = Interstitial_State.LoadFailed;
        Retry(ref countInterstitialRequest, RequestInterstitial);
        Log.Info("HandleInterstitialFailedToLoad event received with message: " + message);
    }

    private void HandleInterstitialOpened()
    {
        Log.Info("HandleInterstitialOpened event received");
        interstitialState = Interstitial_State.Opended;
        JXAds.Live?.SetLostFocusState(JXAds.LostFocus_State.SHOW_INTERSTITIAL);
        var shownFor = JXLib.jxLib?.interstitialState ?? JXLib.Interstitial_State.NONE;
        if (shownFor == JXLib.Interstitial_State.LOSE_GAME) SendEvent(Constants.LOSE_INTERSTITIAL_START);
        else if (shownFor == JXLib.Interstitial_State.LOST_FOCUS) SendEvent(Constants.LOST_FOCUS_INTERSTITIAL_START);
    }

    private void HandleInterstitialClosed()
    {
        try
        {
            var lib = JXLib.jxLib;
            var shownFor = lib?.interstitialState ?? JXLib.Interstitial_State.NONE;
            if (shownFor == JXLib.Interstitial_State.LOSE_GAME) SendEvent(Constants.LOSE_INTERSTITIAL_CLOSE);
            else if (shownFor == JXLib.Interstitial_State.LOST_FOCUS) SendEvent(Constants.LOST_FOCUS_INTERSTITIAL_END);
            // Cleared after the end event has been chosen from it, so the next interstitial does
            // not inherit this reason.
            if (lib is not null) lib.interstitialState = JXLib.Interstitial_State.NONE;
            Log.Info("HandleInterstitialOpened event closed");
            interstitialState = Interstitial_State.Closed;
            // Destroyed before the new request, because RequestInterstitial puts the next ad in
            // the same field.
            interstitial?.Destroy();
            RequestInterstitial();
        }
        catch (Exception e)
        {
            Log.Error("jx HandleInterstitialClosed " + e.Message);
        }
    }

    private void HandleInterstitialLeftApplication()
    {
        // Replaces Opended, so isInterstitialIsOpening turns false while IsShowInterstitial stays
        // false until the state changes again.
        interstitialState = Interstitial_State.Clicked;
        Log.Info("HandleInterstitialLeftApplication event received ");
    }
}
