/*
 * Plays scripted rides through a ReplayFixture and compares the rider and ghost positions in their
 * state lines. Rides of one test share the fixture's folder and store, so the order matters: the
 * first ride sets the best, and a later one meets it as a ghost. Position checks need both scripts
 * to take their states after the same waits.
 */
using System.Text.Json;
using Xunit;

namespace Lanesplit.Tests.Replays;

/// <summary>The best run's rider raced as a ghost: where it was at the same time, touching nothing, hidden on request.</summary>
public sealed class GhostTests : IDisposable
{
    /// <summary>Seed 5, weaving into the barrier: a new best.</summary>
    private const string BestRide = "set is_help 1\nset rate_app 1\ntouch hold\nwait 2\nstate\ntilt 0.3\nwait 1\nstate\ntilt -0.4\nwait 1.5\nstate\ntilt -1\nwait 3\nstate";

    private readonly ReplayFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void The_ghost_is_where_the_best_runs_rider_was_at_the_same_time()
    {
        var best = f.Ride(BestRide);
        Assert.All(best, s => Assert.Equal(JsonValueKind.Null, s.GetProperty("ghost").ValueKind));

        // Waits of 2, 1, 1.5 and 3 seconds repeat those of BestRide while the steering differs, so
        // the four states pair up by time. The help and rating values are still in the shared
        // store.
        var later = f.Ride("touch hold\nwait 2\nstate\ntilt -0.2\nwait 1\nstate\nwait 1.5\nstate\nwait 3\nstate");

        Assert.Equal(best.Select(Rider), later.Select(Ghost));
        Assert.NotEqual(later.Select(Rider), later.Select(Ghost));
    }

    [Fact]
    public void A_ghost_on_the_riders_own_line_changes_nothing_of_the_ride()
    {
        var best = f.Ride(BestRide);
        var again = f.Ride(BestRide);

        Assert.Equal(best.Select(Rider), again.Select(Ghost));
        // The ghost is null in the first ride, and the settings start from what that ride stored,
        // so both are left out.
        Assert.Equal(best.Select(s => Without(s, "ghost", "settings")), again.Select(s => Without(s, "ghost", "settings")));
    }

    [Fact]
    public void The_stored_switch_hides_the_ghost()
    {
        f.Ride(BestRide);
        var hidden = f.Ride("set show_ghost 0\ntouch hold\nwait 2\nstate\nset show_ghost 1\nwait 1\nstate");

        Assert.Equal(JsonValueKind.Null, hidden[0].GetProperty("ghost").ValueKind);
        Assert.Equal(JsonValueKind.Object, hidden[1].GetProperty("ghost").ValueKind);
    }

    [Fact]
    public void The_best_run_is_kept_past_twenty_later_runs_and_only_the_last_twenty_runs_are()
    {
        // With 21 rounds after the best ride, its own run file falls outside the twenty kept; only
        // the separate best file can still hold it.
        var restarts = string.Concat(Enumerable.Repeat("touch hold\nwait 2\npress Pause\nwait 0.5\npress Restart\nwait 2\n", 21));
        f.Ride(BestRide + "\ntilt 0\npress Restart#2\nwait 3\n" + restarts);

        Assert.Equal(20, f.Runs().Count);
        var best = Platform.ReplayFile.Read(Path.Combine(f.Replays, Game.Replays.ReplayLibrary.BestFile));
        Assert.Equal("0", best.Note(Game.Replays.RunRecording.NoteBestBefore));
        Assert.True(best.Attachments.ContainsKey(Game.Replays.Ghost.PathAttachment));
    }

    private static (double, double) Rider(JsonElement state) => Point(state.GetProperty("rider"));

    private static (double, double) Ghost(JsonElement state) => Point(state.GetProperty("ghost"));

    private static (double, double) Point(JsonElement p) => (p.GetProperty("x").GetDouble(), p.GetProperty("z").GetDouble());

    private static string Without(JsonElement state, params string[] fields)
    {
        // Parsing the raw text gives an editable copy, and the fields that remain keep their
        // order, so the strings can be compared.
        var node = System.Text.Json.Nodes.JsonNode.Parse(state.GetRawText())!.AsObject();
        foreach (var field in fields) node.Remove(field);
        return node.ToJsonString();
    }
}
