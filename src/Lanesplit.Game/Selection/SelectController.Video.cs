using Lanesplit.Platform;

namespace Lanesplit.Game.Selection;

/// <summary>The selection's answer to the first network's rewarded videos: a video watched to its end counts towards the centred bike.</summary>
public sealed partial class SelectController
{
    private VideoListener? videos;

    private void ListenToVideos()
    {
        videos = new VideoListener(this, Constants.VIDEO_START_CHOOSE_MOTO, Constants.VIDEO_END_CHOOSE_MOTO, OnVideoCompleted);
        videos.Listen();
    }

    protected override void OnDestroyed() => videos?.Stop();

    /// <summary>A selection that is gone by now unlocks nothing, not even in a new selection.</summary>
    private void OnVideoCompleted(JxAdmob admob, Scene? openedIn)
    {
        if (openedIn == Owner.Scene) UnlockMoto();
    }
}
