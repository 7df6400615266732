using Lanesplit.Platform;

namespace Lanesplit.Game;

/// <summary>The ad mediator: the connection check, interstitials and the banner, and why the game last lost focus.</summary>
public sealed class JXAds : Component
{
    public enum LostFocus_State
    {
        NONE = 0,
        CLICK_BANNER = 1,
        SHOW_INTERSTITIAL = 2,
        RATE_APP_1 = 3,
        WATCH_REWARD_VIDEO = 4,
    }

    public static JXAds? instance;

    public LostFocus_State lostfocusstate;

    protected override void OnCreated()
    {
        if (!ClaimSingleInstance(ref instance)) return;
        Owner.KeepAcrossSceneLoads();
    }

    public void ShowInterstitial(string screen) => Log.Info($"ads: interstitial for \"{screen}\" asked");

    public void Hidebanner() => Log.Info("ads: banner hidden");

    public bool IsInternetConnection() => Engine.Reachability.IsReachable;

    /// <summary>A trip out of the game with a known cause swallows one return; any other return may bring an interstitial.</summary>
    protected override void OnFocus(bool focused)
    {
        if (!focused) return;
        var allowed = (FireBaseController.instance?.getLostFocusPriority() ?? 1) != 0 && lostfocusstate == LostFocus_State.NONE;
        if (allowed) ShowInterstitial(Constants.LOST_FOCUS_SCREEN);
        else lostfocusstate = LostFocus_State.NONE;
    }
}
