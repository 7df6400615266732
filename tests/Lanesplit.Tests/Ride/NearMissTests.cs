/*
 * Checks when a close pass counts, how passes chain into a combo and what is kept after the run.
 * Riding moves the scene's traffic far ahead and sets the speed, Beside places one vehicle at a
 * measured gap, and RidePast steps until the rider has left it behind. The counts come from the
 * console state, the labels from the scene and the record from the store. Tests that need a crash
 * keep contacts on and then steer into the barrier.
 */
using System.Numerics;
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Ride;

/// <summary>
/// Close passes of the play scene's own vehicles: the road ahead is cleared and one vehicle (or two) is set beside the
/// rider's line at a chosen gap between the hit boxes; the rider rides past at cruising or at top speed.
/// </summary>
public sealed class NearMissTests
{
    private static RideFixture Riding(bool contacts, bool fast)
    {
        var f = new RideFixture(RideFixture.TestBike(), contacts: contacts);
        f.Ride.timeSpeedUpAuto = 1e6f;
        f.UntilPlaying();
        var z = f.Rig.Position.Z;
        // The vehicles go 3000 units ahead, 30 apart, before the bike speeds up, so none is passed
        // by chance on the way to 100.
        for (var i = 0; i < f.Ride.cars.Count; i++) f.Ride.cars[i].Transform.Position = new Vector3(0, 0, z + 3000 + 30 * i);
        f.Host.RunFrame();
        if (fast) f.HoldToTopSpeed(100);
        return f;
    }

    /// <summary>The vehicle of that tag set <paramref name="ahead"/> in front, to the right of the rider with that gap between the hit boxes.</summary>
    private static Car Beside(RideFixture f, string tag, float gap, float ahead, int skip = 0)
    {
        var car = f.Ride.cars.Where(c => c.Owner.CompareTag(tag)).Skip(skip).First();
        car.isDirection = false;
        var half = car.Owner.Require<BoxCollider>().Size.X / 2;
        var rider = f.Rig.Position;
        // 0.3 is the rider's half width: with a gap of 0.4 the vehicle's near side is 0.7 from the
        // rider's centre.
        car.Transform.Position = new Vector3(rider.X + 0.3f + half + gap, 0, rider.Z + ahead);
        return car;
    }

    private static void RidePast(RideFixture f, Car car) =>
        f.Host.RunUntil(() => car.Transform.Position.Z < f.Rig.Position.Z - 3, 10, "the rider past the vehicle");

    private static int Count(RideFixture f) => new GameConsole(f.Host).State().GetProperty("nearMisses").GetProperty("count").GetInt32();

    /// <summary>
    /// The car rows at 0.75 and 0.9 enclose the limit of 0.8, and the other tags check it more
    /// coarsely. The last row has a close gap but rides at the cruising 50, below the 60 a pass
    /// needs.
    /// </summary>
    [Theory]
    [InlineData("car", 0.1f, true, 1)]
    [InlineData("car", 0.75f, true, 1)]
    [InlineData("car", 0.9f, true, 0)]
    [InlineData("car", 1.6f, true, 0)]
    [InlineData("container", 0.5f, true, 1)]
    [InlineData("container", 1.0f, true, 0)]
    [InlineData("enemy", 0.5f, true, 1)]
    [InlineData("enemy", 1.0f, true, 0)]
    [InlineData("car", 0.5f, false, 0)]
    public void A_pass_counts_at_a_gap_of_up_to_0_8_at_60_or_more(string tag, float gap, bool fast, int expected)
    {
        var f = Riding(contacts: false, fast);
        var car = Beside(f, tag, gap, 25);
        RidePast(f, car);
        Assert.Equal(expected, Count(f));
        // The close-pass label must show exactly in the cases that count.
        Assert.Equal(expected == 1, f.Engine.ActiveScene!.Find("Close")!.ActiveSelf);
    }

    [Fact]
    public void Two_close_passes_in_a_row_chain_into_a_combo_shown_while_it_lasts_and_add_nothing_to_distance_or_coins()
    {
        var f = Riding(contacts: false, fast: true);
        var first = Beside(f, "car", 0.4f, 20);
        // The second car stands 40 units behind the first, so its pass comes while the combo still
        // runs.
        var second = Beside(f, "car", 0.4f, 60, skip: 1);
        RidePast(f, first);
        var distance = f.Ride.distance;
        RidePast(f, second);
        var state = new GameConsole(f.Host).State().GetProperty("nearMisses");
        Assert.Equal(2, state.GetProperty("count").GetInt32());
        Assert.Equal(2, state.GetProperty("combo").GetInt32());
        Assert.Equal(2, state.GetProperty("bestCombo").GetInt32());
        var combo = f.Engine.ActiveScene!.Find("Combo")!;
        Assert.True(combo.ActiveSelf);
        Assert.Equal("COMBO x2", combo.Require<Label>().Text);
        Assert.Equal(0, f.Ride.coin);
        // The distance may grow by what is really ridden between the two passes, up to 3, but not
        // by a bonus.
        Assert.InRange(f.Ride.distance, distance, distance + 3);
        // With no further pass, both the combo and the close-pass label must be gone after 3.5 s.
        f.Host.Wait(3.5f);
        Assert.False(combo.ActiveSelf);
        Assert.False(f.Engine.ActiveScene!.Find("Close")!.ActiveSelf);
    }

    [Fact]
    public void The_game_over_card_shows_the_runs_near_misses_and_best_combo_and_the_store_keeps_the_most_ever()
    {
        var f = Riding(contacts: true, fast: true);
        // The stored best of 1 is below this run's 2, so the crash has to raise it.
        f.Engine.Store.SetInt(NearMisses.KEY_NEAR_MISS_BEST, 1);
        RidePast(f, Beside(f, "car", 0.4f, 20));
        // This vehicle is placed after the first pass, so its 40 units count from where the rider
        // is by then.
        RidePast(f, Beside(f, "enemy", 0.4f, 40));
        f.Input.Acceleration = new Vector3(0.4f, 0, 0);
        f.Host.RunUntil(() => f.Ride.gameState == GameState.LOSE, 10, "the barrier crash");
        // One more frame after the loss lets the end of the run be recorded before the store is
        // read.
        f.Host.RunFrame();
        Assert.Equal(2, f.Engine.Store.GetInt(NearMisses.KEY_NEAR_MISS_BEST, 0));
        f.Host.RunUntil(() => f.Engine.ActiveScene!.Find("PopupGameOver") is { ActiveSelf: true }, 10, "the game-over card");
        var card = f.Engine.ActiveScene!.Find("PopupGameOver")!.Transform;
        Assert.Equal("2", Text(card, "nearMisses"));
        Assert.Equal("x2", Text(card, "bestCombo"));
        Assert.Equal("2", Text(card, "nearMissBest"));
    }

    [Fact]
    public void A_run_with_fewer_near_misses_than_the_best_leaves_the_best_as_it_was()
    {
        var f = Riding(contacts: true, fast: true);
        // One pass against a stored 5 must not overwrite it. The crash also ends the running
        // combo, which reads 0 below.
        f.Engine.Store.SetInt(NearMisses.KEY_NEAR_MISS_BEST, 5);
        RidePast(f, Beside(f, "car", 0.4f, 20));
        f.Input.Acceleration = new Vector3(0.4f, 0, 0);
        f.Host.RunUntil(() => f.Ride.gameState == GameState.LOSE, 10, "the barrier crash");
        f.Host.RunFrame();
        Assert.Equal(5, f.Engine.Store.GetInt(NearMisses.KEY_NEAR_MISS_BEST, 0));
        Assert.Equal(0, new GameConsole(f.Host).State().GetProperty("nearMisses").GetProperty("combo").GetInt32());
    }

    private static string Text(Transform card, string name) => Find(card, name)!.Owner.Require<Label>().Text;

    /// <summary>
    /// Searches depth first, starting with the transform itself, and returns the first match or
    /// null. Text relies on a match, so a missing label fails the test there.
    /// </summary>
    private static Transform? Find(Transform t, string name)
    {
        if (t.Owner.Name == name) return t;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (Find(t.GetChild(i), name) is { } found) return found;
        }
        return null;
    }
}
