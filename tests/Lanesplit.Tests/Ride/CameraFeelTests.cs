/*
 * Rides a test bike on a headless host and checks the camera values that answer speed and
 * steering. Each test builds its own RideFixture, waits for the ride to play, drives the input and
 * lets a few seconds pass so the eased values can settle. Camera then takes a fresh snapshot of
 * the console state, so it has to be called again after further frames.
 */
using System.Text.Json;
using Xunit;

namespace Lanesplit.Tests.Ride;

/// <summary>The camera as speed moves it: lens, streaks and shake, read from the state line.</summary>
public sealed class CameraFeelTests
{
    private static JsonElement Camera(RideFixture f) => new GameConsole(f.Host).State().GetProperty("camera");

    [Fact]
    public void The_lens_is_58_degrees_at_cruising_widens_to_66_at_top_speed_and_narrows_again_after_the_release()
    {
        var f = new RideFixture(RideFixture.TestBike(), contacts: false);
        f.Ride.timeSpeedUpAuto = 1e6f;
        f.UntilPlaying();
        f.Host.Wait(3);
        var cruising = Camera(f);
        // An integer third argument means decimal places, while a fractional one, as in the 66
        // degree check, is a tolerance.
        Assert.Equal(58, cruising.GetProperty("fov").GetDouble(), 2);
        Assert.Equal(0, cruising.GetProperty("streaks").GetDouble());
        Assert.Equal(0, cruising.GetProperty("shake").GetDouble());
        f.HoldToTopSpeed(100);
        f.Host.Wait(3);
        var top = Camera(f);
        Assert.Equal(66, top.GetProperty("fov").GetDouble(), 0.1);
        Assert.Equal(1, top.GetProperty("streaks").GetDouble());
        Assert.InRange(top.GetProperty("shake").GetDouble(), 0.01, 0.02);
        f.Input.End();
        f.Host.Wait(10);
        // Ten seconds leave room for the bike to slow from 100 to its cruising 50 and for the lens
        // to follow.
        Assert.Equal(58, Camera(f).GetProperty("fov").GetDouble(), 1);
    }

    [Fact]
    public void Over_the_top_speed_the_lens_widens_a_little_more_and_the_shake_grows()
    {
        var f = new RideFixture(RideFixture.TestBike(), contacts: false);
        f.Ride.timeSpeedUpAuto = 1e6f;
        f.UntilPlaying();
        f.HoldToTopSpeed(100);
        // HoldToTopSpeed leaves the throttle held, so the speed goes on past 100 until the
        // overspeed reaches 140.
        f.Host.RunUntil(() => f.Ride.currentSpeed >= 140, 60, "the last overspeed step");
        f.Host.Wait(3);
        var over = Camera(f);
        Assert.Equal(69, over.GetProperty("fov").GetDouble(), 0.1);
        Assert.Equal(0.05, over.GetProperty("shake").GetDouble(), 3);
    }

    [Fact]
    public void The_camera_leans_with_a_steering_bike_by_a_share_of_its_lean_and_comes_back_level()
    {
        var f = new RideFixture(RideFixture.TestBike(), contacts: false);
        f.UntilPlaying();
        f.Input.Acceleration = new System.Numerics.Vector3(0.3f, 0, 0);
        f.Host.Wait(1.5f);
        var lean = Camera(f).GetProperty("lean").GetDouble();
        // The absolute value leaves the sign of the lean open; the test fixes its size and its
        // return to level.
        Assert.InRange(Math.Abs(lean), 1, 10);
        f.Input.Acceleration = default;
        f.Host.Wait(3);
        Assert.Equal(0, Camera(f).GetProperty("lean").GetDouble(), 1);
    }

    [Fact]
    public void The_lens_is_the_one_the_window_draws_through()
    {
        var f = new RideFixture(RideFixture.TestBike(), contacts: false);
        f.UntilPlaying();
        f.HoldToTopSpeed(100);
        f.Host.Wait(3);
        Assert.Equal(Camera(f).GetProperty("fov").GetDouble(), f.Engine.MainCamera!.FieldOfView, 2);
        Assert.Equal(1f, f.Engine.MainCamera!.SpeedLines);
    }
}
