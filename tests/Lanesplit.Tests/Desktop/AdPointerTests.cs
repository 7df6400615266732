/*
 * Taps, holds and the back key are fed to an AdPointer while the game runs headless, and the
 * results are read from the ad networks, the mediator and the rewarded video's state. Each test
 * starts from the same crash, which leaves the video offer open and the banner showing. Updates to
 * the pointer act between frames, so the tests run frames or wait on a condition where the game
 * has to catch up with what the pointer did.
 */
using System.Numerics;
using Lanesplit.Desktop;
using Lanesplit.Tests.Ads;
using Xunit;

namespace Lanesplit.Tests.Desktop;

/// <summary>The window's pointer inside the test ads, on a game played headless: the controls are where they are drawn.</summary>
public sealed class AdPointerTests
{
    /// <summary>
    /// Canvas points have their origin in the middle and y growing upwards, so the banner at -440
    /// lies near the bottom edge and the close button at 432 near the top.
    /// </summary>
    private static readonly Vector2 BannerMiddle = new(0, -440);
    private static readonly Vector2 CloseButton = new(222, 432);
    private static readonly Vector2 VisitLink = new(0, -244);
    private static readonly Vector2 CardMiddle = new(0, 30);

    /// <summary>Press and release at one point; true when the ads took the press.</summary>
    private static bool Click(AdPointer pointer, Vector2 at)
    {
        var taken = pointer.Update(at, down: true, up: false);
        pointer.Update(at, down: false, up: true);
        return taken;
    }

    /// <summary>
    /// The two assertions check the starting point, so a change in the crash flow fails here and
    /// not as a puzzling pointer result.
    /// </summary>
    private static (AdFixture Game, AdPointer Pointer) CrashedWithTheOfferAndItsBanner()
    {
        var f = new AdFixture();
        f.UntilAdsLoaded();
        f.CrashIntoBarrier();
        Assert.Equal(ButtonAction.VIDEO_OFFER, f.ActivePopup);
        Assert.Equal(JXAds.Banner_State.Showed, f.Mediator.bannerState);
        return (f, new AdPointer(f.Engine));
    }

    [Fact]
    public void A_tap_on_the_banner_visits_the_advertiser_and_a_tap_beside_it_stays_with_the_game()
    {
        var (f, pointer) = CrashedWithTheOfferAndItsBanner();

        Assert.False(Click(pointer, CardMiddle));
        Assert.False(f.Networks.IsAway);
        Assert.True(Click(pointer, BannerMiddle));
        f.Host.RunFrame();

        Assert.True(f.Networks.IsAway);
        Assert.True(pointer.Covers);
        Assert.Equal(JXAds.LostFocus_State.CLICK_BANNER, f.Mediator.lostfocusstate);
        f.RunUntil(() => !f.Networks.IsAway, "back from the advertiser");
        f.Host.RunFrame();
        Assert.Equal(JXAds.LostFocus_State.NONE, f.Mediator.lostfocusstate);
        Assert.Null(f.Networks.OnScreen);
    }

    [Fact]
    public void An_interstitial_takes_every_press_and_its_close_button_works_only_after_the_countdown()
    {
        var (f, pointer) = CrashedWithTheOfferAndItsBanner();
        f.Mediator.ShowInterstitial(Constants.LOSE_GAME_SCREEN);
        f.Host.RunFrame();

        Assert.True(Click(pointer, BannerMiddle));
        Assert.True(Click(pointer, CloseButton));
        Assert.NotNull(f.Networks.OnScreen);
        // The press lands before the countdown ends and is held until CanClose turns true. The
        // release then closes the ad, so the countdown is judged at the release and not at the
        // press.
        Assert.True(pointer.Update(CloseButton, down: true, up: false));
        f.RunUntil(() => f.Networks.OnScreen!.CanClose, "the close button");
        pointer.Update(CloseButton, down: false, up: true);

        Assert.Null(f.Networks.OnScreen);
        Assert.False(pointer.Covers);
    }

    [Fact]
    public void The_videos_link_leaves_the_game_and_a_release_away_from_the_press_does_nothing()
    {
        var (f, pointer) = CrashedWithTheOfferAndItsBanner();
        f.Run("press ShowRewardVideo");
        f.RunUntil(() => f.Networks.OnScreen is not null, "the video on screen");

        // Press and release must meet on the link: letting go over the middle of the card leaves
        // the game in front, and the full click after it does leave.
        pointer.Update(VisitLink, down: true, up: false);
        pointer.Update(CardMiddle, down: false, up: true);
        Assert.False(f.Networks.IsAway);
        Assert.True(Click(pointer, VisitLink));

        Assert.True(f.Networks.IsAway);
        Assert.Equal(JxAdmob.RewardVideo_State.LeftApplication, f.Admob.rewardVideoState);
    }

    [Fact]
    public void The_back_key_closes_a_video_early_and_reaches_the_game_only_without_an_ad()
    {
        var (f, pointer) = CrashedWithTheOfferAndItsBanner();
        // With just the banner showing, Back returns false and the key is left to the game.
        Assert.False(pointer.Back());
        f.Run("press ShowRewardVideo");
        f.RunUntil(() => f.Networks.OnScreen is not null, "the video on screen");

        Assert.True(pointer.Back());

        Assert.Null(f.Networks.OnScreen);
        // One frame passes before the state is read. The rewarded video is then loading again, and
        // no VIDEO_END_LOSE event has been counted for the video cut short.
        f.Host.RunFrame();
        Assert.Equal(JxAdmob.RewardVideo_State.Loading, f.Admob.rewardVideoState);
        Assert.Equal(0, f.Events(Constants.VIDEO_END_LOSE));
    }
}
