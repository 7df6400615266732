using Lanesplit.Platform;

namespace Lanesplit.Game;

/// <summary>The first ad network's adapter.</summary>
public sealed class JxAdmob : Component
{
    public static JxAdmob? instance;

    public bool IsRewardedGift;

    protected override void OnCreated() => ClaimSingleInstance(ref instance);

    /// <summary>No network is wired in yet: a video counts as loaded only when a test says so.</summary>
    internal bool videoLoadedForTests;

    public bool IsRewardVideoLoaded() => videoLoadedForTests;

    public void ShowRewardVideo() => Log.Info("admob: rewarded video asked; none loaded");

    public void ShowBanner() => Log.Info("admob: banner asked");
}
