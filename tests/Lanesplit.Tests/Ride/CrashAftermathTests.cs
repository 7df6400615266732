/*
 * Checks the speed read-out, the impact effects and the timing of the first card around a crash.
 * IntoTheBarrier makes a real collision by holding the throttle and steering right, and returns in
 * the state where the run has just been lost. The tests count frames or seconds from that moment,
 * so nothing may step the host in between.
 */
using System.Numerics;
using Xunit;

namespace Lanesplit.Tests.Ride;

/// <summary>What the player sees around a crash: the read-out before the start and after the crash, and the impact.</summary>
public sealed class CrashAftermathTests
{
    /// <summary>Full throttle and a hard tilt right: the barrier crash comes at speed within a few seconds.</summary>
    private static RideFixture IntoTheBarrier()
    {
        var f = new RideFixture();
        f.UntilPlaying();
        f.Input.Hold();
        f.Host.Wait(1);
        f.Input.Acceleration = new Vector3(0.3f, 0, 0);
        f.Host.RunUntil(() => f.Ride.gameState == GameState.LOSE, 10, "the barrier crash");
        return f;
    }

    [Fact]
    public void The_read_out_shows_0_while_the_bike_stands_before_the_start_and_the_cruising_speed_from_the_start()
    {
        var f = new RideFixture();
        f.Host.Wait(1);
        Assert.Equal(GameState.PREPARING, f.Ride.gameState);
        Assert.Equal("0", f.ReadOut);
        f.UntilPlaying();
        // The read-out differs from the bike's speed only before the start, so the two are
        // compared once the ride plays.
        Assert.Equal(f.Ride.currentSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture), f.ReadOut);
    }

    [Fact]
    public void After_a_crash_the_read_out_falls_to_0_within_a_second_and_never_rises_on_the_way()
    {
        var f = IntoTheBarrier();
        var last = int.Parse(f.ReadOut);
        Assert.True(last > 60, "the crash should come at speed, the read-out shows " + last);
        var fell = new List<int> { last };
        // One second is 60 frames at the fixture's step of 1/60 s.
        for (var i = 0; i < f.Frames(1); i++)
        {
            f.Host.RunFrame();
            fell.Add(int.Parse(f.ReadOut));
        }
        Assert.Equal(0, fell[^1]);
        // Pairs each reading with the one after it, so 80, 75, 75 passes and 80, 75, 76 fails.
        Assert.True(fell.Zip(fell.Skip(1)).All(p => p.Second <= p.First), string.Join(" ", fell));
        Assert.True(fell.Count(v => v > 0) > 10, "the read-out should run down, not jump to 0: " + string.Join(" ", fell));
        Assert.Equal(0, f.Ride.currentSpeed);
    }

    [Fact]
    public void The_impact_throws_sparks_and_flashes_briefly_and_the_crash_cards_come_at_their_usual_time()
    {
        var f = IntoTheBarrier();
        var crashedAt = f.Engine.Time.Time;
        var impact = f.Ride.impact!;
        Assert.True(impact.sparks!.IsPlaying && impact.sparks.Owner.ActiveInHierarchy);
        Assert.True(impact.flash!.Owner.ActiveSelf && impact.flash.Color.A > 100);

        f.Host.Wait(0.35f);
        // The flash must be gone 0.35 s after the crash and the sparks by 0.75 s.
        Assert.False(impact.flash.Owner.ActiveSelf);
        f.Host.Wait(0.4f);
        Assert.False(impact.sparks.Owner.ActiveSelf);

        f.Host.RunUntil(() => ButtonAction.buttonaction!.TopPopup() > ButtonAction.RIDE_PANEL, 5, "the card after the crash");
        // The card is due about 2.5 s after the crash; the window is 0.03 s wide, under two
        // frames.
        Assert.InRange(f.Engine.Time.Time - crashedAt, 2.49, 2.52);
    }
}
