using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>The ride's answer to the first network's rewarded videos: a video watched to its end pays for a continue.</summary>
public sealed partial class GameController
{
    private JxAdmob? videoAds;

    private bool OnScreen => Owner.Scene == Engine.ActiveScene;

    private void ListenToVideos()
    {
        videoAds = JxAdmob.Live;
        if (videoAds is null) return;
        videoAds.RewardVideoStarted += OnVideoStarted;
        videoAds.RewardVideoCompleted += OnVideoCompleted;
    }

    protected override void OnDestroyed()
    {
        if (videoAds is null) return;
        videoAds.RewardVideoStarted -= OnVideoStarted;
        videoAds.RewardVideoCompleted -= OnVideoCompleted;
    }

    private void OnVideoStarted()
    {
        if (OnScreen) JxAdmob.SendNetworkEvent(Constants.VIDEO_START_LOSE);
    }

    /// <summary>The reward is marked as had even when the run the video opened in is gone; only that run goes on.</summary>
    private void OnVideoCompleted(Scene? openedIn)
    {
        if (!OnScreen) return;
        if (videoAds is { IsAlive: true } admob) admob.IsRewardedGift = true;
        if (openedIn == Owner.Scene) PlayContiousByVideo();
        JxAdmob.SendNetworkEvent(Constants.VIDEO_END_LOSE);
    }
}
