using System.Globalization;
using Xunit;
using Xunit.Abstractions;

namespace Lanesplit.Tests.Ads;

/// <summary>
/// Ten minutes of a beginner: about 15 s of riding, a crash, the video offer left to run out, the game-over ad
/// closed once it can be, and a restart at once. The interstitials per minute it sees, with and without the gap.
/// </summary>
public class BeginnerSessionTests(ITestOutputHelper output)
{
    private const float SessionSeconds = 600;
    private const float RideSeconds = 12.5f;

    /// <summary>Seed 1: every game over has its ad without the gap; with it, every other one.</summary>
    [Theory]
    [InlineData("0", 23, 23)]
    [InlineData(null, 24, 12)]
    public void A_beginners_ten_minutes_bring_one_interstitial_a_minute_with_the_gap_and_two_without(string? gap, int expectedRuns, int expectedInterstitials)
    {
        var f = new AdFixture();
        f.Config(gap: gap);
        var start = f.Engine.Time.UnscaledTime;
        var runs = 0;
        while (f.Engine.Time.UnscaledTime - start < SessionSeconds)
        {
            PlayOneRun(f);
            runs++;
        }

        var interstitials = f.Events(Constants.LOSE_INTERSTITIAL_START) + f.Events(Constants.LOST_FOCUS_INTERSTITIAL_START);
        var minutes = (f.Engine.Time.UnscaledTime - start) / 60;
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "gap {0}: {1} runs, {2} interstitials in {3:0.0} min, {4:0.0} a minute",
            gap ?? "45 (built in)", runs, interstitials, minutes, interstitials / minutes));
        Assert.Equal((expectedRuns, expectedInterstitials), (runs, interstitials));
        Assert.Equal(runs, f.Events(Constants.LOSE));
    }

    private static void PlayOneRun(AdFixture f)
    {
        f.RunUntil(() => GameController.controller is { IsAlive: true } ride && ride.Owner.Scene == f.Engine.ActiveScene, "the ride", 10);
        f.UntilPlaying();
        var setOff = f.Engine.Time.Time;
        f.RunUntil(() => f.Ride.gameState == GameState.LOSE || f.Engine.Time.Time - setOff >= RideSeconds, "the beginner's ride", 20);
        f.Run("tilt 1");
        f.RunUntil(() => f.Ride.gameState == GameState.LOSE, "the crash", 20);
        f.Run("tilt 0");
        f.RunUntil(() => f.ActivePopup == ButtonAction.GAME_OVER, "the game over card", 15);
        f.Host.RunFrame();
        if (f.Networks.OnScreen is not null)
        {
            f.CloseAd();
            f.RunUntil(() => !f.Networks.HasScreen && f.Engine.App.Focused, "the game back from the ad");
        }
        f.Run("press Restart#2");
        f.Host.RunFrame();
    }
}
