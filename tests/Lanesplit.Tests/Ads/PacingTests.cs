/*
 * Checks the pause that must lie between a full-screen ad and the next interstitial, and where its
 * length comes from. Most tests begin with GameOverWithAd, which shows and closes one ad and so
 * starts the gap, and then try further opportunities. An opportunity held back by the gap is told
 * from one without an ad by the log lines counted through Skipped, and by making sure that an
 * interstitial is loaded before trying. The last two tests follow the gap's value from the
 * configuration document to getInterstitialGap.
 */
using System.Text.Json;
using Lanesplit.Platform;
using Lanesplit.Tests.Net;
using Xunit;

namespace Lanesplit.Tests.Ads;

/// <summary>Interstitials wait out a gap after the last full-screen ad; the rewarded video, the player's choice, never waits.</summary>
public class PacingTests
{
    /// <summary>
    /// The text that marks a held-back interstitial in the log; counting it gives the number of
    /// opportunities refused.
    /// </summary>
    private const string Skipped = "skipped:";

    /// <summary>A crash, the video offer declined, and the game-over interstitial watched and closed.</summary>
    private static void GameOverWithAd(AdFixture f)
    {
        f.UntilAdsLoaded();
        f.CrashIntoBarrier();
        f.DeclineVideoToGameOver();
        Assert.Equal(FullScreenKind.Interstitial, f.Networks.OnScreen?.Kind);
        CloseAndReload(f);
    }

    /// <summary>
    /// Ends with the focus back and a fresh interstitial loaded, so that an empty screen at the
    /// next opportunity is due to the gap and not to a missing ad.
    /// </summary>
    private static void CloseAndReload(AdFixture f)
    {
        f.CloseAd();
        f.RunUntil(() => f.Admob.isInterstitialIsLoaded() && f.Engine.App.Focused, "focus back and the next interstitial loaded");
        f.Host.Frames(2);
    }

    /// <summary>
    /// With no gap given, or "45", only the game-over ad shows, and the return and the bikes button
    /// are each skipped: 1, 0, 2. With "0" the return shows one and the button another, which
    /// counts as a second game-over ad: 2, 1, 0.
    /// </summary>
    [Theory]
    [InlineData(null, 1, 0, 2)]
    [InlineData("45", 1, 0, 2)]
    [InlineData("0", 2, 1, 0)]
    public void After_a_game_over_ad_a_focus_return_and_the_bikes_button_wait_for_the_gap_unless_it_is_0(
        string? gap, int gameOverAds, int focusAds, int skips)
    {
        var f = new AdFixture();
        f.Config(gap: gap);
        GameOverWithAd(f);

        f.FocusAwayAndBack();
        if (focusAds > 0) CloseAndReload(f);
        Assert.Null(f.Networks.OnScreen);
        f.Run("press ButtonMoto");
        f.Host.Frames(2);

        Assert.Equal(gameOverAds, f.Events(Constants.LOSE_INTERSTITIAL_START));
        Assert.Equal(focusAds, f.Events(Constants.LOST_FOCUS_INTERSTITIAL_START));
        Assert.Equal(gameOverAds == 2, f.Networks.OnScreen?.Kind == FullScreenKind.Interstitial);
        Assert.Equal(skips, f.LogCount(Skipped));
        Assert.Equal(1, f.Events(Constants.LOSE));
    }

    [Fact]
    public void Once_the_gap_has_passed_the_next_opportunity_shows_an_interstitial()
    {
        var f = new AdFixture();
        GameOverWithAd(f);

        // At 44 seconds the return is still inside the gap of 45 and is skipped. One second later
        // the next return shows an ad, so a skipped opportunity does not start the gap again.
        f.Wait(44);
        f.FocusAwayAndBack();
        Assert.Null(f.Networks.OnScreen);
        f.Wait(1);
        f.FocusAwayAndBack();

        Assert.Equal(FullScreenKind.Interstitial, f.Networks.OnScreen?.Kind);
        Assert.Equal(1, f.Events(Constants.LOST_FOCUS_INTERSTITIAL_START));
        Assert.Equal(1, f.LogCount(Skipped));
    }

    [Fact]
    public void The_video_offer_is_not_held_back_and_a_watched_video_starts_the_gap_again()
    {
        var f = new AdFixture();
        GameOverWithAd(f);
        f.Run("press Restart#2");
        // The controller's scene is compared with the active one because the class-wide controller
        // can still be the ride of the scene being left.
        f.RunUntil(() => GameController.controller is { IsAlive: true } ride && ride.Owner.Scene == f.Engine.ActiveScene, "the next ride", 10);

        f.CrashIntoBarrier();
        Assert.Equal(ButtonAction.VIDEO_OFFER, f.ActivePopup);
        f.Run("press ShowRewardVideo");
        f.Host.RunFrame();
        f.Run("ad finish");
        f.Run("ad close");
        f.UntilPlaying();
        f.Run("press Pause");
        // The wait is spent paused so that the ride cannot crash meanwhile. Its 35 seconds stay
        // below 45, so at the next crash the gap counted from the video still holds the
        // interstitial back.
        f.Wait(35);
        f.Run("press Resume");
        f.CrashIntoBarrier();

        Assert.Equal(ButtonAction.GAME_OVER, f.ActivePopup);
        Assert.Null(f.Networks.OnScreen);
        Assert.Equal(1, f.Events(Constants.LOSE_INTERSTITIAL_START));
        Assert.Equal(1, f.Events(Constants.VIDEO_END_LOSE));
        Assert.Equal(1, f.LogCount(Skipped));
    }

    [Fact]
    public void The_gap_comes_from_the_served_configuration()
    {
        // The text must match the default document exactly, or the gap stays 45 and the check of
        // getInterstitialGap below fails.
        var document = FireBaseController.ADS_CONFIG_DEFAULT.Replace("\"interstitial_gap\": \"45\"", "\"interstitial_gap\": \"0\"", StringComparison.Ordinal);
        // The ad configuration travels as a string inside the answer's "parameters" object, so it
        // is JSON within JSON, and the serializer does the escaping.
        var answer = JsonSerializer.Serialize(new Dictionary<string, object> { ["parameters"] = new Dictionary<string, string> { [FireBaseController.ADS_CONFIG] = document } });
        using var server = LoopbackServer.Answering(200, answer);
        var f = new AdFixture(settings: s => s with { RemoteConfigAddress = server.Address });
        f.Run("settle");
        f.Host.Frames(2);
        Assert.Equal(0, FireBaseController.instance!.getInterstitialGap());

        GameOverWithAd(f);
        f.FocusAwayAndBack();

        Assert.Equal(FullScreenKind.Interstitial, f.Networks.OnScreen?.Kind);
        Assert.Equal(1, f.Events(Constants.LOST_FOCUS_INTERSTITIAL_START));
        Assert.Equal(0, f.LogCount(Skipped));
    }

    /// <summary>
    /// The member is raw JSON, hence the inner quotes. "-5" is a whole number and is raised to 0
    /// without a log line, "soon" falls back to 45 with one, and a bare 20 is read like a quoted
    /// number.
    /// </summary>
    [Theory]
    [InlineData("\"-5\"", 0, false)]
    [InlineData("\"soon\"", 45, true)]
    [InlineData("20", 20, false)]
    public void A_gap_that_is_negative_or_no_whole_number_reads_as_0_or_the_built_in_one(string member, int gap, bool logged)
    {
        var f = new AdFixture();
        if (logged) LogWatch.Expect("member \"interstitial_gap\" is \"soon\", not a whole number; using the built-in 45");
        f.ConfigDocument("{\"banner\": \"0\", \"interstitial_gap\": " + member + "}");

        Assert.Equal(gap, FireBaseController.instance!.getInterstitialGap());
    }
}
