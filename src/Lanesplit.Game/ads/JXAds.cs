using Lanesplit.Platform;

namespace Lanesplit.Game;

/// <summary>The ad mediator. Stand-in until the ad feature lands: it logs what it is asked to do.</summary>
public sealed class JXAds : Component
{
    public enum LostFocus_State
    {
        NONE,
        CLICK_BANNER,
        SHOW_INTERSTITIAL,
        RATE_APP_1,
        WATCH_REWARD_VIDEO,
    }

    public static JXAds? instance;

    /// <summary>Why the application last lost focus, as far as the game caused it.</summary>
    public LostFocus_State lostfocusstate;

    protected override void OnCreated()
    {
        if (!ClaimSingleInstance(ref instance)) return;
        Owner.KeepAcrossSceneLoads();
    }

    public void ShowInterstitial(string screen) => Log.Info($"ads: interstitial for \"{screen}\" asked");

    public void Hidebanner() => Log.Info("ads: banner hidden");

    public bool IsInternetConnection() => Engine.Reachability.IsReachable;
}
