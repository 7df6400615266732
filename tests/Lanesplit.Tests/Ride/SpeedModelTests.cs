/*
 * Drives the whole play scene frame by frame and checks how the speed answers to touch, time and
 * popups. A test builds a RideFixture, brings it to the playing state, feeds input through f.Input
 * and advances the simulated clock through f.Host, then reads the ride's fields and its on-screen
 * read-out. Because time moves only when a test runs frames or waits, expected speeds follow from
 * rate times seconds. Popups are reached through the static ButtonAction.buttonaction, so the
 * fixture has to be built before that is read.
 */
using System.Globalization;
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Ride;

/// <summary>The throttle, top speed, overspeed steps and release, with a bike of cruising 50, top 100, gain 20/s, loss 10/s.</summary>
public class SpeedModelTests
{
    /// <summary>
    /// Hit contacts are off so that a long ride cannot end in a crash while only speed is measured.
    /// </summary>
    private static RideFixture Riding()
    {
        var f = new RideFixture(RideFixture.TestBike(), contacts: false);
        // Puts the automatic cruising step, which otherwise comes within the first ten seconds of
        // play, far beyond the length of a test. Without it cruising would rise from 50 to 60 and
        // upset the expected figures.
        f.Ride.timeSpeedUpAuto = 1e6f;
        f.UntilPlaying();
        return f;
    }

    /// <summary>
    /// The cast drops the fraction, so 99.7 reads "99" and "100" appears only once the speed is
    /// really there.
    /// </summary>
    private static string Text(float speed) => ((int)speed).ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void Held_throttle_reaches_top_speed_after_two_and_a_half_seconds_showing_each_truncated_speed()
    {
        var f = Riding();
        Assert.Equal("50", f.ReadOut);
        f.Input.Hold();
        // From 50 to 100 at 20 a second takes 2.5 s. The loop stops one frame short, so the speed
        // must still be under 100 afterwards, and the next two frames must land on exactly 100.
        for (var i = 0; i < f.Frames(2.5f) - 1; i++)
        {
            f.Host.RunFrame();
            Assert.Equal(Text(f.Ride.currentSpeed), f.ReadOut);
        }
        Assert.True(f.Ride.currentSpeed < 100);
        f.Host.Frames(2);
        Assert.Equal(100f, f.Ride.currentSpeed);
        // Five seconds stays below the ten that earn an overspeed step, so the speed has to rest
        // at 100.
        f.Host.Wait(5);
        Assert.Equal(100f, f.Ride.currentSpeed);
        Assert.Equal("100", f.ReadOut);
        Assert.True(f.Ride.effectRacer!.ActiveSelf);
    }

    [Fact]
    public void Resting_at_top_speed_steps_up_by_ten_every_ten_seconds_to_forty_over_while_KM_stays_at_top()
    {
        var f = Riding();
        f.HoldToTopSpeed(100);
        (float Seconds, float Speed)[] checkpoints = [(9.9f, 100), (0.2f, 110), (9.7f, 110), (0.2f, 120), (19.6f, 130), (0.5f, 140), (20f, 140)];
        // The waits add up: 9.9, 10.1, 19.8, 20.0, 39.6, 40.1 and 60.1 s at top speed. They
        // straddle the steps at 10, 20 and 40 s, and the last one shows that no fifth step follows
        // 140.
        foreach (var (seconds, speed) in checkpoints)
        {
            f.Host.Wait(seconds);
            Assert.Equal(speed, f.Ride.currentSpeed);
            Assert.Equal(Text(speed), f.ReadOut);
            Assert.Equal(100, Constants.KM);
        }
    }

    [Fact]
    public void Release_above_top_speed_falls_at_the_loss_rate_and_holds_the_read_out_until_back_at_top()
    {
        var f = Riding();
        f.HoldToTopSpeed(100);
        // Three full ten-second spans give 100 + 3 * 10 = 130; the extra 0.2 s keeps the third
        // step clear of rounding.
        f.Host.Wait(30.2f);
        Assert.Equal(130f, f.Ride.currentSpeed);
        f.Input.End();
        f.Host.Wait(1);
        // One second at a loss of 10 leaves about 120. The margin of 0.4 covers roughly two frames
        // of loss, 0.17 each.
        Assert.InRange(f.Ride.currentSpeed, 119.6f, 120.4f);
        Assert.False(f.Ride.effectRacer!.ActiveSelf);
        f.Host.RunUntil(() =>
        {
            // Tested before the read-out, because on the frame that reaches top speed the text
            // stops holding 130 and follows the speed again.
            if (f.Ride.currentSpeed <= 100) return true;
            Assert.Equal("130", f.ReadOut);
            return false;
        }, 10, "the overspeed ebbing to top speed");
        Assert.Equal(Text(f.Ride.currentSpeed), f.ReadOut);
        // The remaining 50 above cruising takes five seconds to lose, so six leaves one to spare.
        f.Host.Wait(6);
        Assert.Equal(50f, f.Ride.currentSpeed);
        Assert.Equal(SpeedState.NONE, f.Ride.speedState);
        Assert.Equal("50", f.ReadOut);
    }

    [Fact]
    public void A_press_above_top_speed_after_a_release_drops_to_top_speed_at_once()
    {
        var f = Riding();
        f.HoldToTopSpeed(100);
        f.Host.Wait(30.2f);
        f.Input.End();
        f.Host.Wait(1);
        // The speed is still near 120 here, and a single frame must bring it to 100 instead of
        // resuming the climb from there.
        f.Input.Hold();
        f.Host.RunFrame();
        Assert.Equal(100f, f.Ride.currentSpeed);
        Assert.Equal("100", f.ReadOut);
        f.Host.Wait(9.5f);
        Assert.Equal(100f, f.Ride.currentSpeed);
    }

    [Fact]
    public void A_moving_finger_at_top_speed_gathers_no_overspeed_time()
    {
        var f = Riding();
        f.HoldToTopSpeed(100);
        for (var i = 0; i < f.Frames(15); i++)
        {
            // Sent before every frame, so no frame in these 15 s counts as resting. The later
            // waits of 9.5 and 0.6 s then total 10.1 s, and the step to 110 falls only in the
            // second, which proves the count began at zero.
            f.Input.Move();
            f.Host.RunFrame();
        }
        Assert.Equal(100f, f.Ride.currentSpeed);
        f.Host.Wait(9.5f);
        Assert.Equal(100f, f.Ride.currentSpeed);
        f.Host.Wait(0.6f);
        Assert.Equal(110f, f.Ride.currentSpeed);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void Auto_speed_up_comes_on_the_tenth_playing_tick(float pausedSeconds)
    {
        // Built without Riding(), which would push the automatic step out of reach.
        var f = new RideFixture(RideFixture.TestBike(), contacts: false);
        f.UntilPlaying();
        f.Host.Wait(2.5f);
        f.Press(nameof(ButtonAction.Pause));
        f.Host.Wait(pausedSeconds);
        f.Press(nameof(ButtonAction.Resume));
        // Playing time so far is 2.5 + 6 = 8.5 s, whatever the pause lasted. Were paused time
        // counted, the five-second case would stand at 13.5 s and already show 60.
        f.Host.Wait(6f);
        Assert.Equal(50f, f.Ride.currentSpeed);
        Assert.False(f.Ride.speedUpImage!.ActiveSelf);
        f.Host.Wait(1f);
        Assert.Equal(60f, f.Ride.currentSpeed);
        Assert.True(f.Ride.speedUpImage.ActiveSelf);
        Assert.Equal("60", f.ReadOut);
        // The step also sets the wait before the next one to 30.
        Assert.Equal(30f, f.Ride.timeSpeedUpAuto);
    }

    [Fact]
    public void Auto_speed_up_stops_for_good_once_cruising_plus_a_step_would_pass_top_speed()
    {
        var f = new RideFixture(RideFixture.TestBike(max: 70), contacts: false);
        f.UntilPlaying();
        // The first step comes at about 9 s and the second 30 s later, so cruising has gone 50,
        // 60, 70 by now.
        f.Host.Wait(39.5f);
        Assert.Equal(70f, f.Ride.currentSpeed);
        f.Host.Wait(49f);
        // Taken just before the third round falls due. That round would give 80, above the top of
        // 70, so it ends its own schedule, and the count must drop by one within the next second.
        var scheduled = f.Engine.Scheduler.Count;
        f.Host.Wait(1f);
        Assert.Equal(scheduled - 1, f.Engine.Scheduler.Count);
        f.Host.Wait(200f);
        Assert.Equal(70f, f.Ride.currentSpeed);
    }

    [Fact]
    public void Without_is_help_the_ride_waits_for_the_help_to_close_and_counts_no_distance_meanwhile()
    {
        var f = new RideFixture(RideFixture.TestBike(), helpSeen: false, contacts: false);
        f.Host.Wait(1.6f);
        // The open help stops the clock, which is why ten more seconds change neither state nor
        // distance.
        Assert.Equal(0f, f.Engine.Time.TimeScale);
        Assert.Equal(1, f.Engine.Store.GetInt(Constants.IS_HELP));
        f.Host.Wait(10f);
        Assert.Equal(GameState.PREPARING, f.Ride.gameState);
        Assert.Equal(0, f.Ride.distance);
        ButtonAction.buttonaction!.HelpHidden();
        Assert.Equal(GameState.PLAYING, f.Ride.gameState);
        // Distance grows by one about every 1.3 s, so 2.7 s gives 2.
        f.Host.Wait(2.7f);
        Assert.Equal(2, f.Ride.distance);
        Assert.Equal("2", f.Ride.distanceText!.Text);
    }

    /// <summary>
    /// In play the back key opens the pause popup, and in a pause it resumes the ride. Before the
    /// start and after a loss the popup still opens, but the game state stays as it was.
    /// </summary>
    [Theory]
    [InlineData(GameState.PLAYING, ButtonAction.RIDE_PANEL, ButtonAction.PAUSE, GameState.PAUSE)]
    [InlineData(GameState.PAUSE, ButtonAction.PAUSE, ButtonAction.RIDE_PANEL, GameState.PLAYING)]
    [InlineData(GameState.PREPARING, ButtonAction.HELP, ButtonAction.PAUSE, GameState.PREPARING)]
    [InlineData(GameState.LOSE, ButtonAction.HELP, ButtonAction.PAUSE, GameState.LOSE)]
    public void The_back_key_reaches_the_popups_in_every_state(GameState state, int popup, int popupAfter, GameState stateAfter)
    {
        // Contacts stay on, unlike in the speed tests, because the lost state is reached by a real
        // crash.
        var f = new RideFixture(RideFixture.TestBike(), helpSeen: state != GameState.PREPARING);
        var popups = ButtonAction.buttonaction!;
        Reach(f, state);
        // Confirms the starting point, so that a failed Reach is not mistaken for a wrong answer
        // to the key.
        Assert.True(popups.lstPopUp[popup].ActiveSelf);
        Assert.Equal(state, f.Ride.gameState);
        f.Input.Press(Key.Escape);
        f.Host.RunFrame();
        Assert.True(popups.lstPopUp[popupAfter].ActiveSelf);
        Assert.Equal(stateAfter, f.Ride.gameState);
    }

    /// <summary>The state by play: ride, press pause, wait for the first-run help, or steer into the barrier.</summary>
    private static void Reach(RideFixture f, GameState state)
    {
        switch (state)
        {
            case GameState.PREPARING:
                f.Host.RunUntil(() => ButtonAction.buttonaction!.lstPopUp[ButtonAction.HELP].ActiveSelf, 5, "the first-run help");
                return;
            case GameState.PAUSE:
                f.UntilPlaying();
                f.Press(nameof(ButtonAction.Pause));
                return;
            case GameState.LOSE:
                f.UntilPlaying();
                // A full g to the left, kept up until the rider hits the barrier.
                f.Input.Acceleration = new System.Numerics.Vector3(-1, 0, 0);
                f.Host.RunUntil(() => f.Ride.gameState == GameState.LOSE, 5, "the crash into the barrier");
                // No play opens the help over a lost ride; the popup is shown directly.
                ButtonAction.buttonaction!.setActivePopUp(ButtonAction.HELP, false);
                return;
            default:
                f.UntilPlaying();
                return;
        }
    }
}
