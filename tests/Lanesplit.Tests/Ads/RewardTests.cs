/*
 * Follows a rewarded video from the button press to what it grants, in the play scene and in the
 * bike selection. The video is driven by commands in a fixed order: press, one frame, "ad finish",
 * "ad close". Two tests replace the scene between the press and the finish, so the reward arrives
 * when the scene that asked for it is gone. Grants are read from the coins, the unlock counter and
 * the ride's state, reports from the analytics events.
 */
using Xunit;

namespace Lanesplit.Tests.Ads;

/// <summary>What a rewarded video grants: by the scene it was watched in, once per reward, and nothing to a scene that is gone.</summary>
public class RewardTests
{
    /// <summary>The selection scene, which asks for its ads at every start, with the third bike centred.</summary>
    private static void OpenSelection(AdFixture f)
    {
        f.Engine.Scenes.Load(Constants.MODEL_SCENE);
        f.Host.Frames(2);
        f.RunUntil(() => f.Admob.IsRewardVideoLoaded(), "a loaded video");
        f.Run("press Next");
        f.Run("press Next");
        // The button for the video can be pressed only once its object is active, so the wait asks
        // for the offer as well as for index 2, the third bike counted from 0.
        f.RunUntil(() => SelectController.selector is { selectIndex: 2, WatchVideoToPlayObject.ActiveInHierarchy: true }, "the third bike centred with its video offer");
    }

    private static void WatchVideo(AdFixture f)
    {
        f.Run("press ButtonWatchVideoToUnlockMoto");
        f.Host.RunFrame();
        f.Run("ad finish");
        f.Run("ad close");
        f.Host.RunFrame();
    }

    [Fact]
    public void In_the_selection_scene_each_reward_counts_once_though_every_visit_asks_for_a_video()
    {
        var f = new AdFixture();
        // Three visits ask for a video before one is watched. If each visit left a listener
        // behind, this single reward would count three times instead of once.
        for (var visit = 0; visit < 3; visit++) OpenSelection(f);
        WatchVideo(f);
        Assert.Equal(1, JXLib.jxLib!.NumberWatchVideoToUnlockMoto);

        OpenSelection(f);
        WatchVideo(f);

        Assert.Equal(2, JXLib.jxLib.NumberWatchVideoToUnlockMoto);
        Assert.Equal(2, f.Events(Constants.VIDEO_START_CHOOSE_MOTO));
        Assert.Equal(2, f.Events(Constants.VIDEO_END_CHOOSE_MOTO));
        Assert.Equal(0, f.Events(Constants.VIDEO_END_LOSE));
    }

    [Fact]
    public void A_reward_arriving_after_its_play_scene_was_replaced_grants_nothing_and_throws_nothing()
    {
        var f = new AdFixture();
        f.CrashIntoBarrier();
        var coins = f.Coins;
        f.Run("press ShowRewardVideo");
        f.Host.RunFrame();
        var oldRide = f.Ride;

        // The play scene is loaded anew while the video is still open, so the reward below comes
        // after the ride that asked for it has been replaced.
        f.Engine.Scenes.Load(Constants.PLAY_SCENE);
        f.Host.Frames(2);
        Assert.NotSame(oldRide, f.Ride);
        f.Run("ad finish");
        f.Run("ad close");
        f.Wait(3);

        Assert.Equal(coins, f.Coins);
        // The reward did reach the ad layer and its event was sent, while the coins and the new
        // ride remain as they were. This tells a reward without a receiver from one that never
        // arrived.
        Assert.True(f.Admob.IsRewardedGift);
        Assert.Equal(1, f.Events(Constants.VIDEO_END_LOSE));
        Assert.Equal(GameState.PLAYING, f.Ride.gameState);
    }

    [Fact]
    public void A_reward_arriving_after_its_selection_was_replaced_unlocks_nothing_and_is_still_reported()
    {
        var f = new AdFixture();
        OpenSelection(f);
        f.Run("press ButtonWatchVideoToUnlockMoto");
        f.Host.RunFrame();
        var oldSelection = SelectController.selector;

        f.Engine.Scenes.Load(Constants.MODEL_SCENE);
        f.Host.Frames(2);
        // Makes sure that the selection was really replaced; with the old one still in place the
        // zero below would prove nothing.
        Assert.NotSame(oldSelection, SelectController.selector);
        f.Run("ad finish");
        f.Run("ad close");
        f.Host.RunFrame();

        Assert.Equal(0, JXLib.jxLib!.NumberWatchVideoToUnlockMoto);
        Assert.Equal((1, 1), (f.Events(Constants.VIDEO_START_CHOOSE_MOTO), f.Events(Constants.VIDEO_END_CHOOSE_MOTO)));
    }

    [Fact]
    public void A_continue_by_video_goes_on_with_too_few_coins_for_the_paid_continue_and_takes_none()
    {
        var f = new AdFixture();
        f.Engine.Store.SetInt("coin", 3);
        f.CrashIntoBarrier();
        f.Run("press ShowRewardVideo");
        f.Host.RunFrame();
        f.Run("ad finish");
        f.Run("ad close");
        // Three seconds give the continued ride time to return to PLAYING. The coins must still be
        // 3, so the video's way on neither charges nor pays.
        f.Wait(3);
        Assert.Equal((3, GameState.PLAYING), (f.Coins, f.Ride.gameState));
        Assert.Equal(1, f.Events(Constants.VIDEO_END_LOSE));
    }
}
