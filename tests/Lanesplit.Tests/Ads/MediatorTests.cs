/*
 * Checks which full-screen ads and banners the mediator requests, shows and hides, across two ad
 * networks. The tests steer the networks by fill (0 never delivers, 1 does) and latency, set
 * configuration members, and then crash a ride or leave the window and come back. Results are read
 * from the networks' states, from what is on screen and from the counted analytics events. Many
 * tests first wait for the start-up requests to be given up or loaded, since a request still under
 * way would blur what the later step caused.
 */
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Ads;

/// <summary>The ad mediator: interstitials at game over and on return, the load order and the banner.</summary>
public class MediatorTests
{
    [Fact]
    public void Offline_at_game_over_nothing_is_shown_and_nothing_is_requested()
    {
        var f = new AdFixture(fill: 0);
        // Three requests and a LoadFailed state mean that the start-up retries are used up.
        // Waiting for this keeps a late retry from passing for a request made by the game over.
        f.RunUntil(() => f.Admob.countInterstitialRequest == 3 && f.Admob.interstitialState == JxAdmob.Interstitial_State.LoadFailed, "start-up interstitials given up");
        f.Run("online off");
        // A new request replaces this object, so finding the same reference after the crash shows
        // that none was made.
        var interstitial = f.Admob.interstitial;

        f.CrashIntoBarrier();

        Assert.Equal(ButtonAction.GAME_OVER, f.ActivePopup);
        f.Wait(1);
        Assert.Same(interstitial, f.Admob.interstitial);
        Assert.Equal(JXFacebook.Interstitial_State.None, f.Facebook.interstitialState);
        Assert.Null(f.Networks.OnScreen);
        Assert.Equal(1, f.Events(Constants.LOSE));
    }

    [Fact]
    public void Without_a_loaded_interstitial_game_over_asks_both_networks_and_shows_none()
    {
        var f = new AdFixture(fill: 0);
        f.RunUntil(() => f.Admob.countInterstitialRequest == 3 && f.Admob.interstitialState == JxAdmob.Interstitial_State.LoadFailed, "start-up interstitials given up");

        f.CrashIntoBarrier();

        Assert.Equal(ButtonAction.GAME_OVER, f.ActivePopup);
        // Both states are read before the wait below, because with a fill of 0 the requests cannot
        // end in a loaded ad.
        Assert.Equal(JxAdmob.Interstitial_State.Loading, f.Admob.interstitialState);
        Assert.Equal(JXFacebook.Interstitial_State.Loading, f.Facebook.interstitialState);
        f.Wait(1);
        Assert.Null(f.Networks.OnScreen);
    }

    [Fact]
    public void Ads_that_fill_late_miss_the_game_over_and_the_next_return_shows_the_interstitial()
    {
        // Fifteen seconds is longer than the ride to the barrier takes, so the first request is
        // still loading at game over. The wait for it further down therefore gets a limit of 20.
        var f = new AdFixture(latencyMs: 15000);

        f.CrashIntoBarrier();

        Assert.Equal(ButtonAction.GAME_OVER, f.ActivePopup);
        Assert.Equal(JxAdmob.Interstitial_State.Loading, f.Admob.interstitialState);
        Assert.Null(f.Networks.OnScreen);
        f.RunUntil(() => f.Admob.isInterstitialIsLoaded(), "the late interstitial", 20);
        // An ad that arrives late does not open over the game-over popup. It stays loaded until
        // the next opportunity, here the return to the window.
        Assert.Null(f.Networks.OnScreen);
        Assert.Equal(0, f.Events(Constants.LOSE_INTERSTITIAL_START));
        f.LeaveAndComeBack();
        Assert.Equal(FullScreenKind.Interstitial, f.Networks.OnScreen?.Kind);
        Assert.Equal(1, f.Events(Constants.LOST_FOCUS_INTERSTITIAL_START));
    }

    /// <summary>A ride whose first network's interstitials never fill and are given up after three retries; no videos, so a crash goes to game over.</summary>
    private static AdFixture FirstNetworkGivenUp(string fullscreen)
    {
        // The fills are set before the first frame so that the start-up requests already meet
        // them. The second network keeps its usual fill, which lets it load an interstitial later
        // while the first has none.
        var f = new AdFixture(beforeFirstFrame: e =>
        {
            e.Ads.Admob.Interstitial.Fill = 0;
            e.Ads.Admob.Rewarded.Fill = 0;
        });
        f.Config(fullscreen: fullscreen);
        f.RunUntil(() => f.Admob.countInterstitialRequest == 3 && f.Admob.interstitialState == JxAdmob.Interstitial_State.LoadFailed, "start-up interstitials given up");
        return f;
    }

    /// <summary>
    /// Needs the game-over popup on screen, since the restart button is pressed there. It leaves
    /// the game at the next ride's crash.
    /// </summary>
    private static void RestartAndCrash(AdFixture f)
    {
        f.Run("press Restart#2");
        f.CrashIntoBarrier();
    }

    [Theory]
    [InlineData("0", true)]
    [InlineData("1", false)]
    [InlineData("7", true)]
    public void With_the_second_network_holding_an_interstitial_only_fullscreen_1_keeps_a_game_over_from_asking_the_first_again(string fullscreen, bool askedAgain)
    {
        var f = FirstNetworkGivenUp(fullscreen);
        f.CrashIntoBarrier();
        f.RunUntil(() => f.Facebook.isInterstitialIsLoaded(), "the second network's interstitial");
        // Both ad objects are remembered so that the second game over can be judged by identity: a
        // replaced object means a new request, the same one means none.
        var facebookAd = f.Facebook.interstitialAd;
        var admobAd = f.Admob.interstitial;

        RestartAndCrash(f);

        Assert.Equal(ButtonAction.GAME_OVER, f.ActivePopup);
        // With "0" or "7" the first network has a new object in state Loading. With "1" it keeps
        // the old object in LoadFailed, because the second network's loaded ad is enough.
        Assert.Equal(askedAgain, !ReferenceEquals(admobAd, f.Admob.interstitial));
        Assert.Equal(askedAgain ? JxAdmob.Interstitial_State.Loading : JxAdmob.Interstitial_State.LoadFailed, f.Admob.interstitialState);
        Assert.Same(facebookAd, f.Facebook.interstitialAd);
        Assert.Equal(JXFacebook.Interstitial_State.Loaded, f.Facebook.interstitialState);
    }

    [Fact]
    public void With_both_networks_loaded_a_game_over_shows_the_first_networks_and_keeps_the_second_ones()
    {
        var f = FirstNetworkGivenUp("1");
        // The fill is raised after the retries have ended, so the first network loads only when
        // the coming game over asks it again. That game over itself still finds nothing to show.
        f.Networks.Admob.Interstitial.Fill = 1;
        f.CrashIntoBarrier();
        Assert.Null(f.Networks.OnScreen);
        f.RunUntil(() => f.Facebook.isInterstitialIsLoaded() && f.Admob.isInterstitialIsLoaded(), "both interstitials");
        var facebookAd = f.Facebook.interstitialAd;

        RestartAndCrash(f);
        f.Host.RunFrame();

        Assert.Equal(AdmobNetwork.Name, f.Networks.OnScreen?.Network);
        // The second network's ad must be neither shown nor replaced, so it remains ready for a
        // later opportunity.
        Assert.Same(facebookAd, f.Facebook.interstitialAd);
        Assert.Equal(JXFacebook.Interstitial_State.Loaded, f.Facebook.interstitialState);
        Assert.Equal(1, f.Events(Constants.LOSE_INTERSTITIAL_START));
    }

    [Fact]
    public void Lost_focus_0_never_shows_on_return_and_every_return_clears_the_reason()
    {
        var f = new AdFixture();
        f.Config(lostFocus: "0");
        f.UntilAdsLoaded();
        f.LeaveAndComeBack();
        Assert.Null(f.Networks.OnScreen);
        // The reason is set by hand to show that a return clears it even when the configuration
        // forbids the ad. A reason left standing could silence a later return.
        f.Mediator.SetLostFocusState(JXAds.LostFocus_State.RATE_APP_1);
        f.LeaveAndComeBack();
        Assert.Null(f.Networks.OnScreen);
        Assert.Equal(JXAds.LostFocus_State.NONE, f.Mediator.lostfocusstate);
    }

    [Fact]
    public void An_ordinary_return_shows_an_interstitial_and_its_own_close_brings_no_other()
    {
        var f = new AdFixture();
        f.UntilAdsLoaded();
        f.LeaveAndComeBack();
        Assert.Equal(FullScreenKind.Interstitial, f.Networks.OnScreen?.Kind);
        Assert.Equal(1, f.Events(Constants.LOST_FOCUS_INTERSTITIAL_START));
        f.CloseAd();
        // The next interstitial must be loaded before the screen is checked. Otherwise an empty
        // screen might only mean that there was no ad to show.
        f.RunUntil(() => f.Admob.isInterstitialIsLoaded() && f.Engine.App.Focused, "focus back and the next interstitial");
        f.Wait(0.5f);
        Assert.Null(f.Networks.OnScreen);
        Assert.Equal(1, f.Events(Constants.LOST_FOCUS_INTERSTITIAL_END));
        Assert.Equal(JXAds.LostFocus_State.NONE, f.Mediator.lostfocusstate);
    }

    [Theory]
    [InlineData("banner click")]
    [InlineData("rating page")]
    public void A_return_from_a_banner_click_or_the_rating_page_shows_nothing_and_the_next_ordinary_one_shows_one(string trip)
    {
        // The rating case turns rewarded videos off so that the crash leads straight to game over,
        // without the video offer in between.
        var f = new AdFixture(beforeFirstFrame: e => e.Ads.Admob.Rewarded.Fill = trip == "rating page" ? 0 : 1);
        if (trip == "banner click")
        {
            f.UntilAdsLoaded();
            f.Admob.ShowBanner();
            f.Run("ad visit");
            Assert.Equal(JXAds.LostFocus_State.CLICK_BANNER, f.Mediator.lostfocusstate);
            // The visit to the advertiser ends without a further command, so the test waits for
            // both signs of the return and then gives the game one frame to handle it.
            f.RunUntil(() => !f.Networks.IsAway && f.Engine.App.Focused, "the player back from the advertiser");
            f.Host.RunFrame();
        }
        else
        {
            f.Engine.Store.SetInt(Constants.NUMBER_PLAY_IN_DAY, 5);
            f.CrashIntoBarrier();
            f.Run("press ButtonStar_5");
            f.Run("press ButtonRateIt");
            Assert.Equal(JXAds.LostFocus_State.RATE_APP_1, f.Mediator.lostfocusstate);
            f.LeaveAndComeBack();
        }
        Assert.Null(f.Networks.OnScreen);
        Assert.Equal(JXAds.LostFocus_State.NONE, f.Mediator.lostfocusstate);

        // A second trip, now without a reason, shows that the reason covered one return and was
        // then used up.
        f.LeaveAndComeBack();

        Assert.Equal(FullScreenKind.Interstitial, f.Networks.OnScreen?.Kind);
    }

    [Theory]
    [InlineData("Restart#2", Constants.PLAY_SCENE)]
    [InlineData("Home#2", Constants.HOME_SCENE)]
    [InlineData("ButtonMoto", Constants.MODEL_SCENE)]
    public void The_banner_of_the_game_over_is_gone_in_the_scene_the_player_goes_to(string button, string scene)
    {
        var f = new AdFixture();
        f.UntilAdsLoaded();
        f.CrashIntoBarrier();
        f.DeclineVideoToGameOver();
        f.CloseAd();
        Assert.NotNull(f.Networks.Admob.ShownBanner);
        var lostRun = f.Ride;

        f.Run("press " + button);
        // After a restart the scene name alone proves nothing, since the crashed ride was in the
        // play scene too. The old ride being gone shows that the scene was really replaced.
        f.RunUntil(() => f.Engine.Scenes.ActiveSceneName == scene && !lostRun.IsAlive, "the next scene", 20);
        f.Host.Frames(2);

        Assert.Null(f.Networks.Admob.ShownBanner);
        Assert.Equal(JXAds.Banner_State.None, f.Mediator.bannerState);
    }

    [Fact]
    public void The_get_ready_screen_after_a_restart_shows_no_banner()
    {
        var f = new AdFixture();
        f.UntilAdsLoaded();
        f.CrashIntoBarrier();
        f.DeclineVideoToGameOver();
        f.CloseAd();
        Assert.NotNull(f.Networks.Admob.ShownBanner);

        f.Run("press Restart#2");
        // The get-ready screen is only a stop on the way to the next ride, so the test catches it
        // by name and checks the banner there, before the play scene loads.
        f.RunUntil(() => f.Engine.Scenes.ActiveSceneName == Constants.PRE_LOADIND_SCENE, "the get-ready screen");
        f.Host.Frames(2);

        Assert.Null(f.Networks.Admob.ShownBanner);
        Assert.Equal(JXAds.Banner_State.None, f.Mediator.bannerState);
    }

    [Fact]
    public void Banner_minus_1_shows_no_banner_through_the_mediator_but_hiding_and_the_game_over_popup_still_work()
    {
        var f = new AdFixture();
        f.Config(banner: "-1");
        f.UntilAdsLoaded();
        Assert.False(f.Mediator.IsEnableBannerAds());
        f.Mediator.ShowBanner();
        Assert.Null(f.Networks.Admob.ShownBanner);

        f.CrashIntoBarrier();
        // The game-over popup brings up its banner although the mediator's ShowBanner refused just
        // before: "-1" closes that one path only, and the mediator's state still follows the
        // banner.
        Assert.NotNull(f.Networks.Admob.ShownBanner);
        Assert.Equal(JXAds.Banner_State.Showed, f.Mediator.bannerState);
        f.Mediator.Hidebanner();
        Assert.Null(f.Networks.Admob.ShownBanner);
        Assert.Equal(JXAds.Banner_State.None, f.Mediator.bannerState);
    }

    [Fact]
    public void Banner_2_requests_the_first_networks_banner_shows_none_and_the_routine_tries_the_second_first()
    {
        var f = new AdFixture(fill: 0);
        f.Config(banner: "2");
        // The start-up banner requests have to be used up first, so that the raised fill acts on
        // the request made by ShowBanner below and on no earlier one.
        f.RunUntil(() => f.Admob.bannerState == JxAdmob.Banner_State.LoadFailed && f.Admob.CountBannerRequest == 3, "start-up banners given up");
        f.Networks.Admob.Banner.Fill = 1;

        f.Mediator.ShowBanner();
        Assert.Equal(JxAdmob.Banner_State.Loading, f.Admob.bannerState);
        f.RunUntil(() => f.Admob.bannerLoaded(), "the first network's banner");
        // Under "2" ShowBanner makes the first network load a banner, yet a second call with that
        // banner loaded still leaves the screen without one.
        f.Mediator.ShowBanner();
        Assert.Null(f.Networks.Admob.ShownBanner);

        f.Networks.Facebook.Banner.Fill = 1;
        // RequestBanner is a routine and has to be started to run. After one frame the second
        // network is already loading, although the first has a banner ready, which shows the order
        // of the attempts.
        f.Mediator.StartRoutine(f.Mediator.RequestBanner());
        f.Host.RunFrame();
        Assert.Equal(JXFacebook.Banner_State.Loading, f.Facebook.bannerState);
    }

    [Fact]
    public void Configuration_members_missing_or_not_numbers_read_as_the_built_in_ones_for_the_banner_and_the_return()
    {
        var f = new AdFixture();
        // Both messages are announced before the document that causes them is applied. The bad
        // banner value then reads as 0 and the missing lost_focus as 1, so the banner and the
        // return's interstitial both appear.
        LogWatch.Expect("ad configuration member \"banner\" is \"x\", not a whole number; using the built-in 0");
        LogWatch.Expect("ad configuration member \"lost_focus\" is missing; using the built-in 1");
        f.ConfigDocument("{\"banner\": \"x\"}");
        f.UntilAdsLoaded();

        f.Mediator.ShowBanner();
        f.LeaveAndComeBack();

        Assert.NotNull(f.Networks.Admob.ShownBanner);
        Assert.Equal(FullScreenKind.Interstitial, f.Networks.OnScreen?.Kind);
    }
}
