/*
 * Each test rides a script through ReplayFixture, picks the run file it left and plays that file
 * in a fresh engine. Replay advances to the frame numbers read from the original state lines and
 * takes a state at each, so the two lists can be compared text for text. Other tests check that a
 * replay writes no files and refuses input commands.
 */
using System.Text.Json;
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Replays;

/// <summary>Recorded rides played back: the same state lines at the same frames, and nothing kept changes.</summary>
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// Seed 5: a knife picked up while steering, thrown at the rider ahead, the barrier, a paid continue, a ride on
    /// with the network forced off and on, and the barrier again.
    /// </summary>
    private const string EventfulRide = """
        set is_help 1
        set coin 500
        touch hold
        wait 1.5
        tilt -0.2
        wait 0.4
        tilt 0
        frames 732
        state
        tilt 0.3
        frames 54
        state
        tilt 0
        frames 60
        state
        tilt 0.3
        frames 21
        wait 3.05
        state
        press ResurrectionShow
        wait 0.5
        state
        press PlayContious
        wait 3
        state
        online off
        wait 1
        online on
        tilt -1
        wait 4
        state
        """;

    private readonly ReplayFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void A_ride_with_steering_a_weapon_a_crash_and_a_continue_replays_with_the_same_state_lines()
    {
        var played = f.Ride(EventfulRide);
        // These three checks prove that the ride really had a weapon, the continue popup and a
        // rider steered to the side; without them a script that missed its events would still
        // compare equal.
        Assert.Contains(played, s => s.GetProperty("weapon").GetString() != "NONE");
        Assert.Contains(played, s => s.GetProperty("popup").GetInt32() == ButtonAction.CONTINUE);
        Assert.Contains(played, s => s.GetProperty("rider").GetProperty("x").GetDouble() > 0.5);

        var run = Assert.Single(f.Runs());
        var replayed = ReplayFixture.Replay(run, ReplayFixture.FramesOf(played), out _);

        Assert.Equal(Lines(played), Lines(replayed));
    }

    /// <summary>The file holds the session up to the run: the ad networks and the rest that live across runs replay too.</summary>
    [Fact]
    public void The_second_run_after_a_restart_replays_as_it_was_ridden()
    {
        // The first state closes the first run and the other three belong to the run after the
        // restart, hence the Skip(1) below.
        var played = f.Ride("set is_help 1\nset rate_app 1\ntouch hold\nwait 2\ntilt -1\nwait 4\nstate\npress Restart#2\nwait 3\nstate\ntilt 0.4\nwait 2\nstate\ntilt -1\nwait 4\nstate");
        var runs = f.Runs();
        Assert.Equal(2, runs.Count);
        var second = played.Skip(1).ToList();

        // Runs are sorted oldest first, so index 1 is the run after the restart.
        var replayed = ReplayFixture.Replay(runs[1], ReplayFixture.FramesOf(second), out _);

        Assert.Equal(Lines(second), Lines(replayed));
    }

    [Fact]
    public void A_run_reached_from_the_first_screen_through_the_menus_replays_as_it_was_ridden()
    {
        var played = f.Ride("set is_help 1\nwait 2.1\nstate\npress Play\nwait 0.1\npress Next\nwait 1\npress BuyModel\nwait 0.1\npress Play\nwait 3.7\nstate\n"
            + "tilt -1\nwait 4\nstate\ntilt 0\nwait 3\nstate", seed: 3, scene: Constants.LOADING_SCENE);
        // The replay file starts with the ride, so the state taken in the menus has no
        // counterpart; the count of 3 guards this filter.
        var inRide = played.Where(s => s.GetProperty("scene").GetString() == Constants.PLAY_SCENE).ToList();
        Assert.Equal(3, inRide.Count);

        var replayed = ReplayFixture.Replay(Assert.Single(f.Runs()), ReplayFixture.FramesOf(inRide), out _);

        Assert.Equal(Lines(inRide), Lines(replayed));
    }

    [Fact]
    public void A_replay_keeps_no_files_and_writes_no_replay()
    {
        f.Ride(EventfulRide);
        var run = Assert.Single(f.Runs());
        var files = Directory.GetFiles(f.Replays);

        // The ride is 867 counted frames plus about 13 seconds of waits, so frame 100,000 lies far
        // past the end of what was recorded.
        ReplayFixture.Replay(run, [100_000], out var engine);
        // Quitting comes before the folder is listed, so anything written at shutdown would be
        // caught too.
        engine.App.Quit();

        Assert.Equal(files, Directory.GetFiles(f.Replays));
        Assert.Null(engine.Options.DataDirectory);
    }

    [Theory]
    [InlineData("touch hold")]
    [InlineData("tilt 1")]
    [InlineData("key Space")]
    [InlineData("press Pause")]
    [InlineData("online off")]
    [InlineData("set coin 99999")]
    [InlineData("seed 3")]
    [InlineData("ad close")]
    public void An_input_command_during_a_replay_is_refused_and_time_commands_still_work(string command)
    {
        // Three recorded seconds outlast the two seconds and ten frames played below, so the ride
        // is still going at the last check.
        f.Ride("set is_help 1\ntouch hold\nwait 3");
        var console = ReplayFixture.StartReplay(Assert.Single(f.Runs()));
        console.Run("wait 1");
        console.Run("frames 10");

        var refused = Assert.Throws<ScriptException>(() => console.Run(command));

        // The message starts with the command's first word: "set coin 99999" gives "set: " and
        // then the refusal text.
        Assert.Equal(command.Split(' ')[0] + ": " + ReplayFixture.Refusal, refused.Message);
        console.Run("wait 1");
        console.Run("state");
        var state = console.States[^1];
        // The refused command must leave no trace: "press Pause" would change the game state, and
        // "set coin 99999" the coins.
        Assert.Equal(("PLAYING", 1000), (state.GetProperty("gameState").GetString(), state.GetProperty("settings").GetProperty("coin").GetInt32()));
    }

    /// <summary>
    /// Raw JSON text is compared, so the order of fields and the way numbers are written count as
    /// well as their values.
    /// </summary>
    private static List<string> Lines(List<JsonElement> states) => states.Select(s => s.GetRawText()).ToList();
}
