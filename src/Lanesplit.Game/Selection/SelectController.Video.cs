using Lanesplit.Platform;

namespace Lanesplit.Game.Selection;

/// <summary>The selection's answer to the first network's rewarded videos: a video watched to its end counts towards the centred bike.</summary>
public sealed partial class SelectController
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
        if (OnScreen) JxAdmob.SendNetworkEvent(Constants.VIDEO_START_CHOOSE_MOTO);
    }

    /// <summary>A selection that is gone by now unlocks nothing, not even in a new selection.</summary>
    private void OnVideoCompleted(Scene? openedIn)
    {
        if (!OnScreen) return;
        if (openedIn == Owner.Scene) UnlockMoto();
        JxAdmob.SendNetworkEvent(Constants.VIDEO_END_CHOOSE_MOTO);
    }
}
