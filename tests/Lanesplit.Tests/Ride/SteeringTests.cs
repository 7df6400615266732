/*
 * Checks the chain from phone tilt to motion: the tilt reader smooths acceleration into a side
 * value, that value turns the travel direction and leans the body, and the rig moves along the
 * result. Tests either feed f.Input.Acceleration and let the chain run, or use HoldSide to fix the
 * side value and examine a later stage alone. The parts are reached through static instances, so a
 * fixture must exist before Travel, Body or HoldSide is called. Many expected figures are one
 * frame's change, worked out with Dt.
 */
using System.Numerics;
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Ride;

/// <summary>Tilt smoothing, the travel direction, the bike lean and the rig's motion, in the play scene as built.</summary>
public class SteeringTests
{
    /// <summary>
    /// The frame length behind the expected values; a host running at another rate would break
    /// them.
    /// </summary>
    private const float Dt = 1f / 60f;

    private static RideFixture Riding()
    {
        var f = new RideFixture(RideFixture.TestBike(), contacts: false);
        // Keeps cruising at 50, on which the distance moved per frame depends.
        f.Ride.timeSpeedUpAuto = 1e6f;
        f.UntilPlaying();
        return f;
    }

    private static Transform Travel() => RacerController.instance!.forwardVector!;

    private static Transform Body() => RacerController.instance!.PlayerCarBody!;

    /// <summary>Steering input held where the test puts it: the tilt reader is switched off.</summary>
    private static void HoldSide(float side, float inputAcceleration)
    {
        var input = InputManager.instance!;
        // Has to be off, or the next frame would overwrite both values with the smoothed tilt.
        input.Enabled = false;
        input.side = side;
        input.inputAcceleration = inputAcceleration;
    }

    /// <summary>
    /// Brings an angle of 0 to 360 into -180 to 180, so a slight left turn of 350 reads -10 and can
    /// be compared with small expected yaws.
    /// </summary>
    private static float Yaw(Transform t)
    {
        var y = t.EulerAngles.Y;
        return y > 180 ? y - 360 : y;
    }

    [Fact]
    public void A_level_phone_decays_side_by_ten_times_the_frame_time_snaps_it_to_zero_and_straightens_the_bike()
    {
        var f = Riding();
        var input = InputManager.instance!;
        input.side = 0.5f;
        f.Host.Frames(3);
        Assert.NotEqual(Quaternion.Identity, Body().LocalRotation);
        // Each level frame multiplies side by 1 - 10/60 = 0.8333, so three frames take 0.5 to
        // 0.2894.
        var expected = 0.5f * MathF.Pow(1 - 10 * Dt, 3);
        for (var frame = 4; frame <= 13; frame++)
        {
            f.Host.RunFrame();
            expected *= 1 - 10 * Dt;
            // Mirrors the dead zone. Frame 12 gives 0.0561 and frame 13 would give 0.0467, which
            // snaps to zero; that is why the loop ends at 13.
            if (expected > -0.05f && expected < 0.05f) expected = 0;
            Assert.Equal(expected, input.side, 4);
        }
        Assert.Equal(0f, input.side);
        f.Host.Wait(1.5f);
        Assert.True(EulerMath.AngleBetween(Quaternion.Identity, Body().LocalRotation) < 0.5f);
    }

    [Fact]
    public void A_tilt_of_a_fifth_of_g_steers_toward_half_with_a_gain_growing_by_two_a_frame()
    {
        var f = Riding();
        var input = InputManager.instance!;
        f.Input.Acceleration = new Vector3(0.2f, 0, 0);
        var side = 0f;
        // The gain climbs 2, 4, 6, 8, 10 while the tilt lasts. Frame one adds 0.5 * 2 * 1.5 / 60 =
        // 0.025, and frame two adds 0.475 * 4 * 1.5 / 60 = 0.0475.
        for (var multiplier = 2; multiplier <= 10; multiplier += 2)
        {
            f.Host.RunFrame();
            side += (0.5f - side) * Dt * multiplier * 1.5f;
            Assert.Equal(side, input.side, 4);
        }
        f.Host.Wait(1);
        Assert.Equal(0.5f, input.side, 3);
    }

    [Fact]
    public void Full_tilt_leans_the_bike_into_the_turn_moves_the_rig_across_and_the_camera_keeps_its_offset()
    {
        var f = Riding();
        f.Input.Acceleration = new Vector3(0.4f, 0, 0);
        f.Host.Wait(0.6f);
        var euler = Body().LocalEulerAngles;
        Assert.InRange(euler.Y, 9.5f, 10f);
        // Euler angles come back as 0 to 360, so 330 is a roll of -30.
        Assert.InRange(euler.Z, 330f, 331.5f);
        Assert.True(f.Rig.Position.X > 2);
        var camera = f.Engine.MainCamera!.Transform.Position;
        Assert.Equal(CameraPreset.Offset, camera - Body().Position);
    }

    /// <summary>
    /// Starting from a yaw of 8, straightening takes off 8 * 8 / 60 = 1.0667 in one frame, leaving
    /// 6.9333. With side at 0.5 the direction is steered instead and changes by only 0.05. The
    /// input acceleration is equal in all three cases, so side alone decides.
    /// </summary>
    [Theory]
    [InlineData(0.08f, 0.5f, 6.9333f)]
    [InlineData(-0.05f, 0.5f, 6.9333f)]
    [InlineData(0.5f, 0.5f, 7.95f)]
    public void Near_the_centre_the_travel_direction_straightens_at_one_point_six_times_grip_while_the_bike_still_leans(float side, float inputAcceleration, float yawAfter)
    {
        var f = Riding();
        HoldSide(side, inputAcceleration);
        Travel().Rotation = EulerMath.FromEuler(0, 8, 0);
        f.Host.RunFrame();
        Assert.Equal(yawAfter, Yaw(Travel()), 2);
        Assert.NotEqual(Quaternion.Identity, Body().LocalRotation);
    }

    /// <summary>
    /// At 7.5 the yaw of 5 loses 5 * 8 / 60 and becomes 4.3333 despite full tilt; at 6.5 the same
    /// tilt still turns it further, to 5.0833.
    /// </summary>
    [Theory]
    [InlineData(7.5f, 4.3333f)]
    [InlineData(6.5f, 5.0833f)]
    public void Beyond_seven_units_the_travel_direction_straightens_under_full_tilt_but_the_push_still_acts(float x, float yawAfter)
    {
        var f = Riding();
        HoldSide(1, 1);
        f.Rig.Position = new Vector3(x, 0, f.Rig.Position.Z);
        Travel().Rotation = EulerMath.FromEuler(0, 5, 0);
        f.Host.RunFrame();
        Assert.Equal(yawAfter, Yaw(Travel()), 2);
        // Straightening alters the direction only: the tilt goes on moving the rig sideways in
        // both cases.
        Assert.True(f.Rig.Position.X - x > 0.15f);
        Assert.True(f.Ride.warning!.ActiveSelf);
    }

    [Theory]
    [InlineData(5.9f, false)]
    [InlineData(6.1f, true)]
    [InlineData(-5.9f, false)]
    [InlineData(-6.1f, true)]
    public void The_warning_sign_shows_beyond_six_units_off_centre(float x, bool shown)
    {
        var f = Riding();
        // Starts from the opposite state, so the frame itself must switch the sign.
        f.Ride.warning!.SetActive(!shown);
        f.Rig.Position = new Vector3(x, 0, f.Rig.Position.Z);
        f.Host.RunFrame();
        Assert.Equal(shown, f.Ride.warning.ActiveSelf);
        Assert.Equal(x, f.Rig.Position.X, 4);
    }

    /// <summary>
    /// At speed 50 a frame's forward move is 50 * 0.3 / 60 = 0.25. With side speed 0.1 only 0.0833
    /// follows the 30 degree direction, and 0.1667 goes straight ahead: z is 0.0833 * 0.866 +
    /// 0.1667 = 0.2388. With side speed 0.5 the whole 0.25 follows it, so z is 0.2165. The held
    /// tilt adds a push of 0.075 to x in both cases.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.5f, 0.2f, 0.21651f)]
    [InlineData(0.3f, 0.1f, 0.11667f, 0.23884f)]
    public void Only_the_side_speed_share_follows_the_travel_direction_unless_forward_speed_is_no_greater(float forwardSpeed, float sideSpeed, float dx, float dz)
    {
        var f = Riding();
        HoldSide(0.5f, 0.5f);
        // Keeps the direction at the 30 degrees set below; otherwise it would be steered before
        // the move is measured.
        RacerManeuvering.instance!.Enabled = false;
        var rider = RacerController.instance!;
        rider.forwardSpeed = forwardSpeed;
        rider.sideSpeed = sideSpeed;
        Travel().Rotation = EulerMath.FromEuler(0, 30, 0);
        var before = f.Rig.Position;
        f.Host.RunFrame();
        var moved = f.Rig.Position - before;
        Assert.Equal(dx, moved.X, 4);
        Assert.Equal(dz, moved.Z, 4);
    }

    [Fact]
    public void Steering_and_motion_stand_still_outside_playing_while_the_tilt_is_still_read()
    {
        // The start, before the ride plays: a pause would stop the clock, and the tilt with it.
        var f = new RideFixture(RideFixture.TestBike(), contacts: false);
        Assert.Equal(GameState.PREPARING, f.Ride.gameState);
        var before = f.Rig.Position;
        f.Input.Acceleration = new Vector3(0.4f, 0, 0);
        f.Host.Wait(1);
        Assert.Equal(before, f.Rig.Position);
        Assert.Equal(Quaternion.Identity, Body().LocalRotation);
        // A tilt of 0.4 aims for full side, and it gets there although nothing moves yet.
        Assert.True(InputManager.instance!.side > 0.9f);
    }
}
