/*
 * Rides for minutes of simulated time and records how the hour and the roadside change with
 * distance. LongRide prepares a ride that cannot crash, and Changes advances it from one change to
 * the next while logging distance, hour and scenery and calling an optional check. The tests judge
 * that log or use the callback to inspect visibility; the last one goes straight to chosen
 * distances and looks at the lighting.
 */
using System.Numerics;
using Xunit;

namespace Lanesplit.Tests.Ride;

/// <summary>
/// A long ride through traffic whose hit boxes are off, so it never ends while the road ring still moves on: the hours
/// and roadsides it passes through.
/// </summary>
public sealed class SurroundingsTests
{
    private static RideFixture LongRide(Game.Common.MotoObject? bike = null)
    {
        var f = new RideFixture(bike);
        // Only the vehicles lose their hit boxes. Contacts as a whole stay on, since the road ring
        // needs them to move its pieces on.
        foreach (var car in f.Ride.cars) car.Owner.Require<Platform.BoxCollider>().Enabled = false;
        f.UntilPlaying();
        return f;
    }

    /// <summary>
    /// Reads hour and scenery from the console's state output, so the recorded changes also cover
    /// what that output reports.
    /// </summary>
    private static (string Hour, string Scenery) Environment(GameConsole console)
    {
        var e = console.State().GetProperty("environment");
        return (e.GetProperty("timeOfDay").GetString()!, e.GetProperty("scenery").GetString()!);
    }

    /// <summary>Each change of the environment with the distance it came at, over 420 of distance (nine minutes).</summary>
    private static List<(int Distance, string Hour, string Scenery)> Changes(RideFixture f, GameConsole console, Action? atEachChange = null)
    {
        var changes = new List<(int, string, string)>();
        var now = Environment(console);
        // The starting surroundings are the first entry, and atEachChange is not called for them.
        changes.Add((f.Ride.distance, now.Hour, now.Scenery));
        while (f.Ride.distance < 420)
        {
            var was = now;
            // Compares the live values with the last ones read from the console, so both must use
            // the same words. A stretch of 200 s without a change fails here instead of running
            // on.
            f.Host.RunUntil(() => (f.Ride.surroundings!.Hour, f.Ride.surroundings.Scenery) != was, 200, "the next change of the surroundings");
            now = Environment(console);
            changes.Add((f.Ride.distance, now.Hour, now.Scenery));
            atEachChange?.Invoke();
        }
        return changes;
    }

    [Fact]
    public void A_long_ride_goes_from_day_through_dusk_and_night_to_dawn_and_day_again_with_fields_and_city_in_turn()
    {
        var f = LongRide();
        var changes = Changes(f, new GameConsole(f.Host));
        // The hours repeat every 180 of distance: day for 60, dusk for 30, night for 60, dawn for
        // 30. The scenery swaps about every 50, independently of the hour, which gives pairs as
        // close as 150 and 151. The last entry is the first change at or beyond 420, where Changes
        // stops.
        string[] expected =
        [
            "0 day fields", "53 day city", "60 dusk city", "90 night city", "103 night fields", "150 dawn fields",
            "151 dawn city", "180 day city", "202 day fields", "240 dusk fields", "252 dusk city", "270 night city",
            "302 night fields", "330 dawn fields", "352 dawn city", "360 day city", "401 day fields", "420 dusk fields",
        ];
        var actual = changes.Select(c => $"{c.Distance} {c.Hour} {c.Scenery}").ToArray();
        Assert.True(expected.SequenceEqual(actual), string.Join(", ", actual));
    }

    [Fact]
    public void Something_visible_changes_at_least_every_three_minutes_of_riding()
    {
        var f = LongRide();
        var changes = Changes(f, new GameConsole(f.Host));
        for (var i = 1; i < changes.Count; i++)
        {
            // intervalDistance is the seconds per unit of distance. The longest gap in the
            // expected list is 53 units, a little over a minute.
            var seconds = (changes[i].Distance - changes[i - 1].Distance) * f.Ride.intervalDistance;
            Assert.True(seconds <= 180, $"{seconds} s between {changes[i - 1]} and {changes[i]}");
        }
    }

    /// <summary>
    /// At every hour, at the top speed and its extra steps, a vehicle standing in the rider's lane is seen, by the
    /// renderer's own rule (drawn distance, fog), from the point two seconds before the rider would reach it.
    /// </summary>
    [Fact]
    public void At_every_hour_and_top_speed_a_standing_vehicle_in_the_lane_shows_two_seconds_before_the_rider_reaches_it()
    {
        var f = LongRide(RideFixture.TestBike(70, 160, 34, 40));
        // Has to reach top speed first, and the finger stays down, so the overspeed steps build up
        // during the ride that follows.
        f.HoldToTopSpeed(160);
        var lens = f.Engine.MainCamera!;
        var seen = new List<string>();
        void Check()
        {
            var metresPerSecond = f.Ride.currentSpeed * RacerController.instance!.forwardSpeed;
            // A point two seconds of travel ahead, straight along the road, and 0.75 up, roughly
            // the middle of a vehicle.
            var ahead = f.Rig.Position + new Vector3(0, 0.75f, 2 * metresPerSecond);
            var hour = f.Ride.surroundings!.Hour;
            Assert.True(lens.CanSee(ahead), $"{hour} at {f.Ride.currentSpeed}: a vehicle {2 * metresPerSecond} ahead is lost (fog {lens.FogAt(Vector3.Distance(ahead, lens.Transform.Position))})");
            seen.Add(hour);
        }
        // Covers the starting hour, which Changes does not pass to its callback.
        Check();
        Changes(f, new GameConsole(f.Host), Check);
        // Top speed 160 plus the full 40 of overspeed, so the later checks ran at the greatest
        // distance ahead.
        Assert.Equal(200f, f.Ride.currentSpeed);
        // Guards against a ride that skipped an hour and so left it unchecked.
        Assert.Equal(["dawn", "day", "dusk", "night"], seen.Distinct().Order());
    }

    [Fact]
    public void At_night_the_light_dims_and_the_pools_of_light_tail_lamps_and_windows_come_on_and_by_day_they_go_off_again()
    {
        var f = LongRide();
        var surroundings = f.Ride.surroundings!;
        var lens = f.Engine.MainCamera!;
        Assert.Equal(Platform.Color.White, lens.Light);
        Assert.All(surroundings.beams, b => Assert.False(b.Enabled));
        // Distance 100 lies inside the first night, which runs from 90 to 150.
        f.Host.RunUntil(() => f.Ride.distance >= 100, 200, "deep night");
        Assert.True(lens.Light.B < 160 && lens.Light.R < 120, $"night light {lens.Light}");
        Assert.All(surroundings.beams, b => Assert.True(b.Enabled && b.Material.Additive && b.Material.Color.A >= 60));
        Assert.All(surroundings.tails, t => Assert.True(t.Material.Unlit));
        Assert.Equal(surroundings.windowsLit, surroundings.pieces[0].windows[0].Material.Color);
        // The next day begins at 180, so by 185 the light must be plain white again and the lamps
        // and windows back in their day state.
        f.Host.RunUntil(() => f.Ride.distance >= 185, 200, "the next morning");
        Assert.Equal(Platform.Color.White, lens.Light);
        Assert.All(surroundings.beams, b => Assert.False(b.Enabled));
        Assert.All(surroundings.tails, t => Assert.False(t.Material.Unlit));
        Assert.Equal(surroundings.windowsDark, surroundings.pieces[0].windows[0].Material.Color);
    }
}
