/*
 * Keeps one ad adapter alive across scene loads and remembers whether a rewarded video has
 * reported itself loaded. The show and request methods only write a log line.
 */
using Lanesplit.Platform;

namespace Lanesplit.Game;

/// <summary>The first ad network's adapter.</summary>
public sealed class JxAdmob : Component
{
    public static JxAdmob? instance;

    public bool IsRewardedGift;

    protected override void OnCreated()
    {
        // The loser of the claim returns before it is kept across scene loads.
        if (!ClaimSingleInstance(ref instance)) return;
        Owner.KeepAcrossSceneLoads();
    }

    /// <summary>
    /// False until HandleRewardBasedVideoLoaded runs; callers read it through IsRewardVideoLoaded.
    /// </summary>
    private bool rewardVideoLoaded;

    public bool IsRewardVideoLoaded() => rewardVideoLoaded;

    /// <summary>The network's callback for a rewarded video that has finished loading.</summary>
    internal void HandleRewardBasedVideoLoaded()
    {
        Log.Info("HandleRewardBasedVideoLoaded event received");
        rewardVideoLoaded = true;
    }

    public void ShowRewardVideo() => Log.Info("admob: rewarded video asked; none loaded");

    public void ShowBanner() => Log.Info("admob: banner asked");

    public void RequestBanner() => Log.Info("admob: banner requested");

    public void RequestInterstitial() => Log.Info("admob: interstitial requested");

    public void RequestRewardVideo() => Log.Info("admob: rewarded video requested");
}
