using Lanesplit.Platform;

namespace Lanesplit.Game.Advertising;

/// <summary>
/// A scene's subscription to the first network's rewarded videos. It answers only while its scene is the one on
/// screen, and sends that scene's start and end events around the scene's own answer to a video watched to its end.
/// </summary>
internal sealed class VideoListener(Component owner, string startEvent, string endEvent, Action<JxAdmob, Scene?> completed)
{
    private JxAdmob? videoAds;

    private bool OnScreen => owner.Owner.Scene == owner.Engine.ActiveScene;

    public void Listen()
    {
        videoAds = JxAdmob.Live;
        if (videoAds is null) return;
        videoAds.RewardVideoStarted += OnVideoStarted;
        videoAds.RewardVideoCompleted += OnVideoCompleted;
    }

    public void Stop()
    {
        if (videoAds is null) return;
        videoAds.RewardVideoStarted -= OnVideoStarted;
        videoAds.RewardVideoCompleted -= OnVideoCompleted;
    }

    private void OnVideoStarted()
    {
        if (OnScreen) JxAdmob.SendNetworkEvent(startEvent);
    }

    private void OnVideoCompleted(Scene? openedIn)
    {
        if (!OnScreen || videoAds is null) return;
        completed(videoAds, openedIn);
        JxAdmob.SendNetworkEvent(endEvent);
    }
}
