/*
 * Checks the events the game sends and how the sink writes them to a file and keeps them in
 * memory. Tests call the sending methods directly or play a run that sends them, then parse the
 * JSON lines from the file or from Analytics.Recent. Line and Parameters turn a line into values
 * that can be compared. The log is the second witness, since some refusals are silent and others
 * leave a line there.
 */
using System.Text.Json;
using Lanesplit.Platform;
using Lanesplit.Tests.Screens;
using Xunit;

namespace Lanesplit.Tests.ServiceLayers;

/// <summary>The game's analytics events and the sink that keeps them, one JSON line each.</summary>
public sealed class AnalyticsTests
{
    /// <summary>
    /// Must match the logged text letter for letter, as LogCount finds sends by it.
    /// </summary>
    private const string SendLine = "skarvel --------- send firebase even";

    private static JsonElement Line(string line) => JsonDocument.Parse(line).RootElement;

    /// <summary>
    /// A list of pairs rather than a dictionary, so that comparing it also checks the order of the
    /// parameters.
    /// </summary>
    private static List<KeyValuePair<string, string>> Parameters(JsonElement line) =>
        line.GetProperty("parameters").EnumerateObject().Select(p => KeyValuePair.Create(p.Name, p.Value.GetString()!)).ToList();

    [Theory]
    [InlineData(0, "1")]
    [InlineData(2, "3")]
    public void The_first_run_sends_play_game_with_the_run_count_and_the_bike_number(int bike, string number)
    {
        // Declared before the fixture and so disposed after it: the folder outlasts the engine
        // that writes into it.
        using var folder = new TempFolder();
        using var f = new ServicesFixture(dataDir: folder.Path, bike: bike);
        f.UntilPlaying();

        var lines = File.ReadAllLines(Path.Combine(folder.Path, Analytics.FileName));
        var play = Line(Assert.Single(lines));
        Assert.Equal("play_game", play.GetProperty("name").GetString());
        // The bike is stored from 0 but reported from 1, so index 2 is sent as "3".
        Assert.Equal([KeyValuePair.Create("total_play", "1"), KeyValuePair.Create("moto_choose", number)], Parameters(play));
        var time = play.GetProperty("time").GetString()!;
        Assert.EndsWith("Z", time, StringComparison.Ordinal);
        // RoundtripKind keeps the trailing Z as UTC; a plain parse would turn it into local time
        // and shift the comparison by the time zone.
        Assert.InRange(DateTime.Parse(time, null, System.Globalization.DateTimeStyles.RoundtripKind), DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));
    }

    [Fact]
    public void A_lost_run_sends_lose_with_the_loss_count_and_a_restart_counts_the_next_run()
    {
        var f = new PopupFixture();
        f.CrashToPopups();
        Assert.Equal(ButtonAction.GAME_OVER, f.ActivePopup);
        // The crash happens offline, which leads straight to game over; the restart then needs the
        // network or it would stop at the lost connection popup.
        f.Run("online on");
        f.Press("Restart#2");
        f.Host.RunUntil(() => f.Engine.Analytics.Recent.Count == 3, 5, "the next run's play_game");

        var names = f.Engine.Analytics.Recent.Select(l => Line(l).GetProperty("name").GetString()).ToList();
        Assert.Equal(["play_game", "lose", "play_game"], names);
        var lose = Line(f.Engine.Analytics.Recent[1]);
        Assert.Equal([KeyValuePair.Create("total_lose", "1"), KeyValuePair.Create("moto_choose", "1")], Parameters(lose));
        // The run count carries over the scene reload, so the second play_game reports 2.
        Assert.Equal("2", Parameters(Line(f.Engine.Analytics.Recent[2]))[0].Value);
    }

    /// <summary>
    /// Covers a missing list, empty lists and lists of unequal length in either direction.
    /// </summary>
    public static TheoryData<string[]?, string[]?> RefusedParameterLists => new()
    {
        { null, ["1"] },
        { ["total_play"], null },
        { [], [] },
        { ["total_play"], [] },
        { [], ["1"] },
        { ["total_play", "moto_choose"], ["1"] },
    };

    [Theory]
    [MemberData(nameof(RefusedParameterLists))]
    public void Several_parameters_are_sent_only_as_two_non_empty_lists_of_one_length(string[]? keys, string[]? values)
    {
        using var f = new ServicesFixture();
        var before = f.Engine.Log.Recent.Count;

        f.Config.SendFirebaseEventWithMoreParam("lose", keys, values);

        Assert.Empty(f.Engine.Analytics.Recent);
        // A refused list leaves no log line, unlike the single-parameter send tested below.
        Assert.Equal(before, f.Engine.Log.Recent.Count);
    }

    [Theory]
    [InlineData("network", null)]
    [InlineData(null, "admob")]
    public void One_parameter_needs_a_name_and_a_value_but_the_send_is_always_logged(string? key, string? value)
    {
        using var f = new ServicesFixture();

        f.Config.SendFirebaseEvent("video_start_lose", key, value);

        // A null name or value keeps the event from the sink, though the send is still logged.
        Assert.Empty(f.Engine.Analytics.Recent);
        Assert.Equal(1, f.LogCount(SendLine));
        Assert.Empty(f.UnexpectedProblems());
    }

    [Fact]
    public void One_parameter_and_several_are_sent_in_order_and_a_bad_name_is_logged_without_stopping_the_game()
    {
        LogWatch.Expect("ArgumentNullException");
        using var f = new ServicesFixture();

        f.Config.SendFirebaseEvent("video_end_lose", "network", "admob");
        // The keys are out of alphabetical order on purpose, so a sink that sorted them would
        // fail.
        f.Config.SendFirebaseEventWithMoreParam("lose", ["b", "a", "c"], ["2", "1", "3"]);
        f.Config.SendFirebaseEvent(null!, "network", "admob");
        f.Config.SendFirebaseEventWithMoreParam("lose", ["b", null!], ["2", "1"]);

        Assert.Equal(2, f.Engine.Analytics.Recent.Count);
        Assert.Equal([KeyValuePair.Create("network", "admob")], Parameters(Line(f.Engine.Analytics.Recent[0])));
        Assert.Equal(["b", "a", "c"], Parameters(Line(f.Engine.Analytics.Recent[1])).Select(p => p.Key));
        Assert.Equal(2, f.LogCount(SendLine));
        var errors = f.UnexpectedProblems();
        // One logged error for each of the two calls with a null name; neither exception reaches
        // the caller.
        Assert.Equal(2, errors.Count);
        Assert.Contains("(context: FireBaseController on FireBaseController)", errors[0], StringComparison.Ordinal);
        // The ride still starts after both errors.
        f.UntilPlaying();
    }

    [Fact]
    public void A_line_torn_by_a_crash_is_closed_off_and_every_earlier_line_is_kept()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, Analytics.FileName);
        // The second line ends in the middle of its time and has no line break, as when writing
        // was cut short.
        File.WriteAllText(path, "{\"time\":\"2026-01-01T00:00:00.000Z\",\"name\":\"play_game\",\"parameters\":{}}\n{\"time\":\"2026-01-01T00:0");
        using var f = new ServicesFixture(dataDir: folder.Path);

        f.Engine.Analytics.LogEvent("lose_interstitial_start");
        f.Engine.Analytics.LogEvent("lose_interstitial_close");

        var lines = File.ReadAllLines(path);
        // One whole line, the torn one and two new events make 4. Without a line break added
        // first, the next event would be glued to the torn text and both lost.
        Assert.Equal(4, lines.Length);
        Assert.Equal("play_game", Line(lines[0]).GetProperty("name").GetString());
        Assert.Equal("{\"time\":\"2026-01-01T00:0", lines[1]);
        Assert.Equal(["lose_interstitial_start", "lose_interstitial_close"], lines[2..].Select(l => Line(l).GetProperty("name").GetString()));
        // An event without parameters still writes an empty parameters object.
        Assert.Empty(Parameters(Line(lines[2])));
    }

    [Fact]
    public void A_sink_that_cannot_write_its_file_says_so_once_and_keeps_the_events_in_memory()
    {
        using var folder = new TempFolder();
        // A directory under the file's name makes writing the file fail.
        Directory.CreateDirectory(Path.Combine(folder.Path, Analytics.FileName));
        LogWatch.Expect("analytics: cannot write");
        using var f = new ServicesFixture(dataDir: folder.Path);
        f.UntilPlaying();

        f.Engine.Analytics.LogEvent("lose");

        Assert.Equal(2, f.Engine.Analytics.Recent.Count);
        // Two events, the run's play_game and this lose, fail to be written, but the warning
        // appears once.
        Assert.Equal(1, f.LogCount("warning: analytics: cannot write"));
        Assert.Empty(f.UnexpectedProblems("analytics: cannot write"));
    }
}
