using Lanesplit.Platform;

namespace Lanesplit.Game.Advertising;

public sealed partial class JxAdmob
{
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
        if (JXAds.Live is { } ads) ads.lostfocusstate = JXAds.LostFocus_State.WATCH_REWARD_VIDEO;
        rewardVideoState = RewardVideo_State.Opened;
        videoScene = Engine.ActiveScene;
        Log.Info("HandleRewardBasedVideoOpened event received");
    }

    private void HandleRewardBasedVideoStarted()
    {
        Log.Info("HandleRewardBasedVideoStarted event received");
        var scene = Engine.Scenes.ActiveSceneName;
        if (scene == Constants.PLAY_SCENE) SendNetworkEvent(Constants.VIDEO_START_LOSE);
        else if (scene == Constants.MODEL_SCENE) SendNetworkEvent(Constants.VIDEO_START_CHOOSE_MOTO);
    }

    /// <summary>
    /// The scene decides what the player gets. When the scene the video opened in is gone by now, nothing is
    /// granted (not to a new run either); the play scene's reward is still marked as had.
    /// </summary>
    private void HandleRewardBasedVideoRewarded(AdReward reward)
    {
        rewardVideoState = RewardVideo_State.Rewarded;
        Log.Info("HandleRewardBasedVideoRewarded event received for " + Number(reward.Amount) + " " + reward.Type);
        var scene = Engine.Scenes.ActiveSceneName;
        if (scene == Constants.PLAY_SCENE)
        {
            IsRewardedGift = true;
            if (LiveInVideoScene(GameController.controller) is { } ride) ride.PlayContiousByVideo();
            SendNetworkEvent(Constants.VIDEO_END_LOSE);
        }
        else if (scene == Constants.MODEL_SCENE)
        {
            if (LiveInVideoScene(SelectController.selector) is { } select) select.UnlockMoto();
            SendNetworkEvent(Constants.VIDEO_END_CHOOSE_MOTO);
        }
    }

    private void HandleRewardBasedVideoClosed()
    {
        rewardVideoState = RewardVideo_State.Closed;
        Log.Info("HandleRewardBasedVideoClosed event received");
        JXAds.Live?.FullScreenAdClosed();
        LoadRewardVideo();
    }

    /// <summary>Leaving the game from the video: the play scene's popups decide whether that ends the run.</summary>
    private void HandleRewardBasedVideoLeftApplication()
    {
        rewardVideoState = RewardVideo_State.LeftApplication;
        if (LiveInActiveScene(ButtonAction.buttonaction) is { } popups) popups.LeftFromVideo();
    }

    private T? LiveInActiveScene<T>(T? component) where T : Component =>
        component is { IsAlive: true } c && c.Owner.Scene == Engine.ActiveScene ? c : null;

    private T? LiveInVideoScene<T>(T? component) where T : Component =>
        videoScene == Engine.ActiveScene ? LiveInActiveScene(component) : null;
}
