/*
 * Exercises the second network's adapter, mostly by calling it directly, since the mediator
 * normally turns to it only as a fallback or when the stored configuration puts it first. The
 * tests follow its banner and interstitial from request through load, show and hide or close, and
 * compare the adapter's own states with the mediator's banner state and the log. Failed loads
 * follow one pattern throughout: a first attempt, then three retries, then rest in LoadFailed.
 */
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Ads;

/// <summary>The second network's adapter: the "unused" placement, offline loads, retries and the banner's place.</summary>
public class FacebookTests
{
    [Fact]
    public void The_unused_placement_never_creates_an_interstitial_however_often_game_over_asks()
    {
        // The hook runs before the scene's first frame, so no start-up request can go out with the
        // ordinary placement or fill an ad from the first network. With rewarded videos off as
        // well, the loop can press Restart without declining an offer first.
        var f = new AdFixture(beforeFirstFrame: e =>
        {
            JXFacebook.instance!.androidInterstitial = JXFacebook.UNUSED;
            e.Ads.Admob.Interstitial.Fill = 0;
            e.Ads.Admob.Rewarded.Fill = 0;
        });
        f.Config(fullscreen: "1");
        for (var i = 0; i < 3; i++)
        {
            // A game over without the first network's interstitial asks both networks.
            if (i > 0) f.Run("press Restart#2");
            f.CrashIntoBarrier();
            f.Wait(0.5f);
        }
        // Three game overs have asked by now; the state is still None and not LoadFailed, which
        // shows that no load was even tried.
        Assert.Null(f.Facebook.interstitialAd);
        Assert.False(f.Facebook.isInterstitialIsLoaded());
        Assert.Equal(JXFacebook.Interstitial_State.None, f.Facebook.interstitialState);
    }

    [Fact]
    public void Offline_no_interstitial_is_requested_but_a_banner_view_is_still_made_and_fails()
    {
        var f = new AdFixture(online: false);
        // The two requests differ offline: this one stops before creating anything, while the
        // banner request builds its view and lets the load fail.
        f.Facebook.RequestInterstitial();
        Assert.Null(f.Facebook.interstitialAd);

        f.Facebook.RequestBanner();
        Assert.NotNull(f.Facebook.bannerView);
        // The count alone would say that the third retry was asked for, not that it had failed, so
        // the state is checked too. One first load and three retries make the four errors counted
        // below.
        f.RunUntil(() => f.Facebook.bannerState == JXFacebook.Banner_State.LoadFailed && f.Facebook.CountBannerRequest == 3, "four failed banner loads");
        f.Wait(1);
        Assert.Equal(4, f.LogCount("================Ad view banner error:Network Error"));
        Assert.Equal(JXFacebook.Banner_State.LoadFailed, f.Facebook.bannerState);
    }

    [Fact]
    public void Banner_first_on_the_second_network_falls_back_to_the_first_after_its_third_retry()
    {
        var f = new AdFixture(fill: 0);
        f.Config(banner: "1");
        // The scene asks for banners by itself at start-up. Those attempts must be used up before
        // the first network is allowed to fill, or their result would be mistaken for that of the
        // request made below.
        f.RunUntil(() => f.Admob.bannerState == JxAdmob.Banner_State.LoadFailed && f.Admob.CountBannerRequest == 3, "start-up banners given up");
        f.Networks.Admob.Banner.Fill = 1;
        f.Mediator.StartRoutine(f.Mediator.RequestBanner());
        var countWhenAdmobAsked = -1;

        f.RunUntil(() =>
        {
            // The first network was left in LoadFailed, so its first Loading marks the moment of
            // the fallback; minus one keeps later checks from overwriting the count.
            if (countWhenAdmobAsked < 0 && f.Admob.bannerState == JxAdmob.Banner_State.Loading) countWhenAdmobAsked = f.Facebook.CountBannerRequest;
            return f.Admob.bannerLoaded();
        }, "the first network's banner");

        Assert.Equal(3, countWhenAdmobAsked);
    }

    [Fact]
    public void The_banner_sits_on_the_bottom_edge_from_the_screen_height_and_density()
    {
        var f = new AdFixture();
        f.Engine.Screen = new ScreenSize(1080, 2400);
        f.Networks.DisplayDensity = 3;
        f.Facebook.RequestBanner();
        f.RunUntil(() => f.Facebook.bannerLoaded(), "the second network's banner");

        f.Facebook.ShowBanner();

        // The position is in density-independent units: 2400 pixels at density 3 give a height of
        // 800, and the banner is placed at 750, which leaves 50 down to the bottom edge.
        Assert.Equal(750, f.Facebook.bannerView!.ShownAt);
        Assert.Equal(1, f.LogCount("Jxfacebook ---------------- height = 800"));
        Assert.Equal((JXFacebook._BannerState.SHOWED, JXAds.Banner_State.Showed), (f.Facebook._bannerStatte, f.Mediator.bannerState));
        Assert.Equal(1, f.LogCount("Ad view logged impression."));
    }

    [Fact]
    public void Hiding_does_nothing_while_not_shown_and_after_a_show_throws_the_view_away()
    {
        var f = new AdFixture();
        f.Facebook.RequestBanner();
        f.RunUntil(() => f.Facebook.bannerLoaded(), "the second network's banner");
        var view = f.Facebook.bannerView!;

        // Before a show this must be a no-op: a hide that destroyed the view would throw away a
        // loaded banner nobody has seen.
        f.Facebook.HideBanner();
        Assert.True(view.IsValid());
        Assert.Equal(JXFacebook.Banner_State.Loaded, f.Facebook.bannerState);

        f.Facebook.ShowBanner();
        f.Facebook.HideBanner();
        // Hiding is not reversible. The view is gone and all three states are reset, so another
        // show needs a new request and load.
        Assert.False(view.IsValid());
        Assert.Equal((JXFacebook.Banner_State.None, JXFacebook._BannerState.NONE, JXAds.Banner_State.None),
            (f.Facebook.bannerState, f.Facebook._bannerStatte, f.Mediator.bannerState));
        Assert.Null(f.Networks.Facebook.ShownBanner);
    }

    [Fact]
    public void Showing_without_a_banner_view_is_logged_and_changes_no_state()
    {
        var f = new AdFixture();
        // No banner was requested from this network, so there is no view. The error line is
        // announced before the call that logs it, and the call must return normally.
        LogWatch.Expect("error: jx ShowBanner");
        f.Facebook.ShowBanner();
        Assert.Equal((JXFacebook._BannerState.NONE, JXAds.Banner_State.None), (f.Facebook._bannerStatte, f.Mediator.bannerState));
        Assert.Equal(1, f.LogCount("error: jx ShowBanner"));
    }

    [Fact]
    public void A_closed_interstitial_is_disposed_and_the_next_one_loads_at_once()
    {
        var f = new AdFixture();
        f.Facebook.RequestInterstitial();
        f.RunUntil(() => f.Facebook.isInterstitialIsLoaded(), "the second network's interstitial");
        // The reference is kept because closing replaces interstitialAd, and the old object's
        // disposal could not be checked afterwards.
        var shown = f.Facebook.interstitialAd!;
        f.Facebook.ShowInterstitial("any");
        Assert.Equal(JXFacebook.Interstitial_State.Opended, f.Facebook.interstitialState);
        // IsShowInterstitial is false while the ad is open, so it does not tell whether one is on
        // screen.
        Assert.False(f.Facebook.IsShowInterstitial());

        f.CloseAd();

        Assert.True(shown.IsDisposed);
        Assert.Equal(JXFacebook.Interstitial_State.Loading, f.Facebook.interstitialState);
        Assert.NotSame(shown, f.Facebook.interstitialAd);
        Assert.Equal(1, f.LogCount("================Interstitial ad will close."));
        Assert.Equal(1, f.LogCount("================Interstitial ad did close."));
    }

    [Fact]
    public void Four_failed_interstitial_loads_make_three_retries_and_an_explicit_request_starts_again()
    {
        var f = new AdFixture(fill: 0);
        f.Facebook.RequestInterstitial();
        f.RunUntil(() => f.LogCount("================Interstitial fail error:No fill") == 4, "four failed loads");
        f.Wait(1);
        Assert.Equal((JXFacebook.Interstitial_State.LoadFailed, 3), (f.Facebook.interstitialState, f.Facebook.countInterstitialRequest));
        f.Facebook.RequestInterstitial();
        f.Wait(1);
        // The total goes from four to five: a used-up retry count does not block an explicit
        // request, and this one makes a single attempt within the second waited.
        Assert.Equal(5, f.LogCount("================Interstitial fail error:No fill"));
    }
}
