using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>The ride's answer to the first network's rewarded videos: a video watched to its end pays for a continue.</summary>
public sealed partial class GameController
{
    private VideoListener? videos;

    private void ListenToVideos()
    {
        videos = new VideoListener(this, Constants.VIDEO_START_LOSE, Constants.VIDEO_END_LOSE, OnVideoCompleted);
        videos.Listen();
    }

    protected override void OnDestroyed() => videos?.Stop();

    /// <summary>The reward is marked as had even when the run the video opened in is gone; only that run goes on.</summary>
    private void OnVideoCompleted(JxAdmob admob, Scene? openedIn)
    {
        if (admob.IsAlive) admob.IsRewardedGift = true;
        if (openedIn == Owner.Scene) PlayContiousByVideo();
    }
}
