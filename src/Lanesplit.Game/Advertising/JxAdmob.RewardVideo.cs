using Lanesplit.Platform;

namespace Lanesplit.Game.Advertising;

public sealed partial class JxAdmob
{
    /// <summary>A rewarded video started playing over the scene on screen.</summary>
    public event Action? RewardVideoStarted;

    /// <summary>The player watched a rewarded video to its end; the argument is the scene it was opened in.</summary>
    public event Action<Scene?>? RewardVideoCompleted;

    /// <summary>The player left the game from a rewarded video.</summary>
    public event Action? RewardVideoLeftApplication;

    public bool IsRewardVideoLoaded() => rewardBasedVideo is not null && rewardBasedVideo.IsLoaded();

    public bool RewardVideoLoading() => rewardVideoState == RewardVideo_State.Loading;

    public bool RewardVideoLoaded() => rewardVideoState == RewardVideo_State.Loaded;

    /// <summary>The shared video object gets its callbacks once, however often the selection screen asks, so one reward grants once.</summary>
    public void RequestRewardVideo()
    {
        rewardBasedVideo = Network.RewardBasedVideo;
        if (!videoCallbacksRegistered)
        {
            videoCallbacksRegistered = true;
            rewardBasedVideo.OnAdLoaded += HandleRewardBasedVideoLoaded;
            rewardBasedVideo.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
            rewardBasedVideo.OnAdOpening += HandleRewardBasedVideoOpened;
            rewardBasedVideo.OnAdStarted += HandleRewardBasedVideoStarted;
            rewardBasedVideo.OnAdRewarded += HandleRewardBasedVideoRewarded;
            rewardBasedVideo.OnAdClosed += HandleRewardBasedVideoClosed;
            rewardBasedVideo.OnAdLeavingApplication += HandleRewardBasedVideoLeftApplication;
        }
        LoadRewardVideo();
    }

    private void LoadRewardVideo()
    {
        if (rewardVideoState is RewardVideo_State.Loaded or RewardVideo_State.Loading || rewardBasedVideo is null) return;
        rewardVideoState = RewardVideo_State.Loading;
        rewardBasedVideo.LoadAd(new AdRequest(), androidRewardVideo);
    }

    public void ShowRewardVideo()
    {
        if (IsRewardVideoLoaded()) rewardBasedVideo!.Show();
    }

    private void HandleRewardBasedVideoLoaded()
    {
        Log.Info("HandleRewardBasedVideoLoaded event received");
        rewardVideoState = RewardVideo_State.Loaded;
        RequestRewardVideoCount = 0;
    }

    private void HandleRewardBasedVideoFailedToLoad(string message)
    {
        rewardVideoState = RewardVideo_State.LoadFailed;
        Log.Info("HandleRewardBasedVideoFailedToLoad event received with message: " + message);
        Retry(ref RequestRewardVideoCount, RequestRewardVideo);
    }

    private void HandleRewardBasedVideoOpened()
    {
        JXAds.Live?.SetLostFocusState(JXAds.LostFocus_State.WATCH_REWARD_VIDEO);
        rewardVideoState = RewardVideo_State.Opened;
        videoScene = Engine.ActiveScene;
        Log.Info("HandleRewardBasedVideoOpened event received");
    }

    private void HandleRewardBasedVideoStarted()
    {
        Log.Info("HandleRewardBasedVideoStarted event received");
        RewardVideoStarted?.Invoke();
    }

    /// <summary>
    /// The scene on screen decides what the player gets; it is told which scene the video opened in, since a
    /// scene that is gone by now grants nothing (not to a new run either).
    /// </summary>
    private void HandleRewardBasedVideoRewarded(AdReward reward)
    {
        rewardVideoState = RewardVideo_State.Rewarded;
        Log.Info("HandleRewardBasedVideoRewarded event received for " + Number(reward.Amount) + " " + reward.Type);
        RewardVideoCompleted?.Invoke(videoScene);
    }

    private void HandleRewardBasedVideoClosed()
    {
        rewardVideoState = RewardVideo_State.Closed;
        Log.Info("HandleRewardBasedVideoClosed event received");
        LoadRewardVideo();
    }

    private void HandleRewardBasedVideoLeftApplication()
    {
        rewardVideoState = RewardVideo_State.LeftApplication;
        RewardVideoLeftApplication?.Invoke();
    }
}
