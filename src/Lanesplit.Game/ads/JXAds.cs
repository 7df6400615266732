using Lanesplit.Platform;

namespace Lanesplit.Game;

/// <summary>The ad mediator: it logs what it is asked to do.</summary>
public sealed class JXAds : Component
{
    public static JXAds? instance;

    protected override void OnCreated()
    {
        if (!ClaimSingleInstance(ref instance)) return;
        Owner.KeepAcrossSceneLoads();
    }

    public void ShowInterstitial(string screen) => Log.Info($"ads: interstitial for \"{screen}\" asked");

    public void Hidebanner() => Log.Info("ads: banner hidden");

    public bool IsInternetConnection() => Engine.Reachability.IsReachable;
}
