/*
 * Drives the first network's adapter through a running play scene and checks its states, log lines
 * and analytics events. The fixture supplies networks whose loads fill or fail by setting, and a
 * test changes Fill midway to make a later load behave differently from the first. Ads are opened
 * through the adapter, the mediator or a button press, and closed or left through console
 * commands. Several states last only until the next load finishes, so they are read straight after
 * the command that causes them, before more frames run.
 */
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Ads;

/// <summary>The first network's adapter: its state machines, retries, callbacks and the reward's effect.</summary>
public class AdmobTests
{
    [Fact]
    public void A_banner_failing_four_times_is_retried_three_times_and_the_mediator_falls_back_at_the_third()
    {
        // Nothing fills at first, and then only the second network's banner is allowed to, so a
        // banner can come from the fallback alone.
        var f = new AdFixture(fill: 0);
        f.Networks.Facebook.Banner.Fill = 1;
        f.Mediator.StartRoutine(f.Mediator.RequestBanner());
        // Minus one marks "not seen yet", so the polled condition below records the retry count
        // once, at the first check that finds the second network's banner under way.
        var countWhenFacebookAsked = -1;

        f.RunUntil(() =>
        {
            if (countWhenFacebookAsked < 0 && f.Facebook.bannerState != JXFacebook.Banner_State.None) countWhenFacebookAsked = f.Admob.CountBannerRequest;
            return f.Facebook.bannerLoaded() && f.LogCount("HandleBannerFailedToLoad event received with message: No fill") == 4;
        }, "the second network's banner and the first network's last failure");

        Assert.Equal(3, countWhenFacebookAsked);
        // Loads answer within 100 ms, so a quiet second shows that no fifth attempt follows the
        // first load and its three retries.
        f.Wait(1);
        Assert.Equal((JxAdmob.Banner_State.LoadFailed, 3), (f.Admob.bannerState, f.Admob.CountBannerRequest));
        Assert.Equal(4, f.LogCount("HandleBannerFailedToLoad event received"));
        Assert.Equal(JXFacebook.Banner_State.Loaded, f.Facebook.bannerState);
    }

    [Fact]
    public void A_refresh_failing_after_the_first_load_reaches_the_failure_callback_only_and_a_new_view_is_asked_for()
    {
        var f = new AdFixture();
        f.UntilAdsLoaded();
        f.Admob.ShowBanner();
        var first = f.Admob.bannerView!;
        Assert.Same(first, f.Networks.Admob.ShownBanner);
        // The view already on screen was filled; from here on its own refresh fails, and so would
        // any load after it.
        f.Networks.Admob.Banner.Fill = 0;

        f.RunUntil(() => f.Admob.bannerView != first, "a new banner view after the refresh failed", 70);

        // The wait ends as soon as the view is replaced, while the new load is still pending:
        // hence Loading and a retry count of one. The single loaded line in the log is from the
        // first fill.
        Assert.Equal(JxAdmob.Banner_State.Loading, f.Admob.bannerState);
        Assert.Equal(1, f.Admob.CountBannerRequest);
        Assert.Equal(1, f.LogCount("HandleAdLoaded event received"));
        Assert.True(first.IsDestroyed);
    }

    [Fact]
    public void A_refresh_that_fills_again_does_not_reach_the_adapter()
    {
        var f = new AdFixture();
        f.UntilAdsLoaded();
        f.Admob.ShowBanner();
        // Long enough for two refreshes, as the log count below confirms. The adapter hears of the
        // first load only, so code that relies on its loaded callback does not run again on a
        // refresh.
        f.Wait(125);
        Assert.Equal(1, f.LogCount("HandleAdLoaded event received"));
        Assert.Equal(2, f.LogCount("banner refreshes"));
        Assert.Equal(JxAdmob.Banner_State.Loaded, f.Admob.bannerState);
    }

    [Theory]
    [InlineData(Constants.LOSE_GAME_SCREEN, Constants.LOSE_INTERSTITIAL_START, Constants.LOSE_INTERSTITIAL_CLOSE)]
    [InlineData(Constants.LOST_FOCUS_SCREEN, Constants.LOST_FOCUS_INTERSTITIAL_START, Constants.LOST_FOCUS_INTERSTITIAL_END)]
    public void An_interstitial_sends_its_screens_pair_of_events_and_the_next_one_loads_after_it_closes(string screen, string start, string end)
    {
        var f = new AdFixture();
        f.UntilAdsLoaded();
        var shown = f.Admob.interstitial;
        f.Mediator.ShowInterstitial(screen);
        f.Host.RunFrame();
        Assert.Equal((JxAdmob.Interstitial_State.Opended, JXAds.LostFocus_State.SHOW_INTERSTITIAL), (f.Admob.interstitialState, f.Mediator.lostfocusstate));
        // The slice drops the first event, play_game, which the ride itself sends.
        Assert.Equal([start], f.EventNames()[1..]);

        f.CloseAd();

        Assert.Equal([start, end], f.EventNames()[1..]);
        Assert.Equal(JXLib.Interstitial_State.NONE, JXLib.jxLib!.interstitialState);
        // Closing asks for the next ad at once, in a new object; a reference kept from before the
        // close points to the old one.
        Assert.Equal(JxAdmob.Interstitial_State.Loading, f.Admob.interstitialState);
        Assert.NotSame(shown, f.Admob.interstitial);
        f.RunUntil(() => f.Admob.isInterstitialIsLoaded(), "the next interstitial");
    }

    [Fact]
    public void An_interstitial_for_another_screen_sends_no_event()
    {
        var f = new AdFixture();
        f.UntilAdsLoaded();
        // This calls the adapter directly with a screen name that has no pair of events, so the
        // list holds only the ride's own play_game.
        f.Admob.ShowInterstitial("more_apps_screen");
        f.CloseAd();
        Assert.Equal([Constants.PLAY_GAME], f.EventNames());
    }

    [Fact]
    public void A_video_watched_to_its_end_in_the_play_scene_continues_the_run_and_takes_no_coins()
    {
        var f = new AdFixture();
        f.CrashIntoBarrier();
        Assert.Equal(ButtonAction.VIDEO_OFFER, f.ActivePopup);
        var coins = f.Coins;

        f.Run("press ShowRewardVideo");
        f.Wait(1);
        Assert.Equal(GameState.LOSE, f.Ride.gameState);
        f.Run("ad finish");
        // Rewarded can be seen only between finish and close, because closing moves the state
        // straight on to Loading. The crash itself stays in force while the video plays, and the
        // run goes on after the close.
        Assert.Equal(JxAdmob.RewardVideo_State.Rewarded, f.Admob.rewardVideoState);
        f.Run("ad close");
        Assert.Equal(JxAdmob.RewardVideo_State.Loading, f.Admob.rewardVideoState);
        f.RunUntil(() => f.Ride.gameState == GameState.PLAYING, "the run going on");

        Assert.True(f.Admob.IsRewardedGift);
        Assert.Equal(coins, f.Coins);
        Assert.Equal([Constants.PLAY_GAME, Constants.VIDEO_START_LOSE, Constants.VIDEO_END_LOSE], f.EventNames());
    }

    [Fact]
    public void A_video_closed_early_grants_nothing_and_the_next_one_loads()
    {
        var f = new AdFixture();
        f.CrashIntoBarrier();
        var coins = f.Coins;
        f.Run("press ShowRewardVideo");
        // One second short of the full length, so the close comes before any reward is earned.
        f.Wait(FullScreenAd.VideoSeconds - 1);
        var states = new List<JxAdmob.RewardVideo_State> { f.Admob.rewardVideoState };
        f.Run("ad close");
        states.Add(f.Admob.rewardVideoState);
        f.RunUntil(() => f.Admob.RewardVideoLoaded(), "the next video");

        // Both states were collected on the way, since by now the next video has loaded and the
        // state has moved on again.
        Assert.Equal([JxAdmob.RewardVideo_State.Opened, JxAdmob.RewardVideo_State.Loading], states);
        Assert.Equal(1, f.LogCount("HandleRewardBasedVideoClosed event received"));
        Assert.Equal((GameState.LOSE, coins), (f.Ride.gameState, f.Coins));
        Assert.Equal(0, f.Events(Constants.VIDEO_END_LOSE));
        Assert.Equal(1, f.Events(Constants.VIDEO_START_LOSE));
    }

    [Fact]
    public void Leaving_the_game_from_a_video_brings_the_game_over_popup()
    {
        var f = new AdFixture();
        f.CrashIntoBarrier();
        f.Run("press ShowRewardVideo");
        f.Wait(1);
        // Following the ad to the advertiser gives up the continue: the game-over popup and its
        // "lose" event are there at once, before the player is back.
        f.Run("ad visit");
        Assert.Equal(JxAdmob.RewardVideo_State.LeftApplication, f.Admob.rewardVideoState);
        Assert.Equal(ButtonAction.GAME_OVER, f.ActivePopup);
        Assert.Equal(1, f.Events(Constants.LOSE));
        f.RunUntil(() => f.Networks.OnScreen is null && !f.Networks.IsAway, "the player back from the advertiser");
        f.Host.RunFrame();
        Assert.Equal(JXAds.LostFocus_State.NONE, f.Mediator.lostfocusstate);
        Assert.Null(f.Networks.OnScreen);
    }

    [Fact]
    public void A_full_screen_ad_takes_focus_the_ride_pauses_and_stands_still_under_it()
    {
        var f = new AdFixture();
        f.UntilAdsLoaded();
        f.UntilPlaying();
        f.Run("touch hold");
        f.Wait(1);
        f.Mediator.ShowInterstitial(Constants.LOSE_GAME_SCREEN);
        f.Wait(0.5f);
        var distance = f.Ride.distance;
        var z = f.Ride.thisTransform!.Position.Z;
        var time = f.Engine.Time.Time;
        Assert.False(f.Engine.App.Focused);
        Assert.Equal(GameState.PAUSE, f.Ride.gameState);

        f.Wait(2);

        // Exact equality is intended: distance, position and game time must not move by even one
        // frame while the ad is up, although the host keeps running frames.
        Assert.Equal((distance, z, time), (f.Ride.distance, f.Ride.thisTransform!.Position.Z, f.Engine.Time.Time));
        f.Wait(1);
        f.Run("ad close");
        f.Wait(0.5f);
        Assert.True(f.Engine.App.Focused);
        Assert.Null(f.Networks.OnScreen);
        // The ad's close returns focus, but the ride is still paused and needs the player's Resume
        // before it moves forward again.
        f.Run("press Resume");
        f.Wait(0.5f);
        Assert.True(f.Ride.thisTransform!.Position.Z > z);
    }
}
