using Lanesplit.Platform;

namespace Lanesplit.Game;

/// <summary>The bike selection screen: asks the first ad network for its ads at every start, and counts watched videos.</summary>
public sealed class SelectController : Component
{
    public static SelectController? selector;

    protected override void OnCreated() => selector = this;

    protected override void OnFirstRun() => RequestAds();

    public void RequestAds()
    {
        if (JxAdmob.instance is not { IsAlive: true } admob) return;
        admob.RequestBanner();
        admob.RequestInterstitial();
        admob.RequestRewardVideo();
    }

    /// <summary>A video watched to its end counts towards the third bike.</summary>
    public void UnlockMoto()
    {
        if (JXLib.jxLib is { } lib) lib.NumberWatchVideoToUnlockMoto += 1;
    }
}
