/*
 * Drives the engine through the automation console and its scripted input, then checks the state
 * lines, the errors and the exit status. Most tests go through Run, which builds a fresh
 * EngineFixture, feeds it a script and returns both output streams as text. The finger and wait
 * tests call the host directly, because they look at single frames. Status 0 means the whole
 * script ran and 2 means a line was refused.
 */
using System.Text.Json;
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Engine;

public class ConsoleTests
{
    /// <summary>
    /// Without build the scene stays empty. Output and errors go to separate writers, so a test can
    /// count state lines without error text among them.
    /// </summary>
    private static (int Status, string Out, string Err, EngineFixture Fixture) Run(string script, Action<Scene>? build = null)
    {
        var f = new EngineFixture(build ?? (scene => { }));
        var output = new StringWriter();
        var errors = new StringWriter();
        var console = new AutomationConsole(f.Host, f.Host.Input, output);
        var status = console.Run(new StringReader(script), errors);
        return (status, output.ToString(), errors.ToString(), f);
    }

    [Fact]
    public void State_lines_carry_time_settings_and_the_network()
    {
        var (status, output, _, _) = Run("set coin 25 # comment\nset name \"a b\"\nonline off\nwait 0.5\nstate\n");
        Assert.Equal(0, status);
        using var doc = JsonDocument.Parse(output);
        var state = doc.RootElement;
        Assert.Equal("Test", state.GetProperty("scene").GetString());
        // Time advances by 1/60 second a frame, so "wait 0.5" makes 30 frames; the set and online
        // lines before it take none.
        Assert.Equal(30, state.GetProperty("frame").GetInt32());
        Assert.False(state.GetProperty("online").GetBoolean());
        Assert.Equal(25, state.GetProperty("settings").GetProperty("coin").GetInt32());
        Assert.Equal("a b", state.GetProperty("settings").GetProperty("name").GetString());
    }

    /// <summary>
    /// The number rows separate two refusals: 3e38 still fits a float and fails the range check,
    /// while 1e39 exceeds a float and is not accepted as a tilt at all.
    /// </summary>
    [Theory]
    [InlineData("fly away", "unknown command")]
    [InlineData("wait soon", "expected seconds")]
    [InlineData("touch twist", "touch takes")]
    [InlineData("key Hyper", "unknown key")]
    [InlineData("press Play", "no active button")]
    [InlineData("set coin lots", "whole number")]
    [InlineData("key 99", "unknown key \"99\"")]
    [InlineData("key -1", "unknown key")]
    [InlineData("tilt 3e38", "tilt takes -2 to 2 g")]
    [InlineData("tilt 1e10", "tilt takes -2 to 2 g")]
    [InlineData("tilt -2.01", "tilt takes -2 to 2 g")]
    [InlineData("tilt 1e39", "expected a tilt")]
    [InlineData("wait 1e9", "wait takes 0 to 3600 seconds")]
    [InlineData("wait -1", "wait takes 0 to 3600 seconds")]
    [InlineData("frames 2000000000", "frames takes 0 to 216000")]
    [InlineData("settle 31", "settle takes 0 to 30 seconds")]
    [InlineData("settle soon", "expected seconds")]
    public void A_bad_line_stops_the_script_with_status_2_and_says_why(string line, string message)
    {
        // The bad line stands between two state commands, so a single output line proves that the
        // first ran and that nothing after the error did.
        var (status, output, errors, _) = Run($"state\n{line}\nstate\n");
        Assert.Equal(2, status);
        Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("line 2", errors);
        Assert.Contains(message, errors);
    }

    /// <summary>
    /// At x 300 the press still lands, while at -330 the button counts as off screen. That last row
    /// also has a blocker, so it shows that being off screen is reported ahead of being covered.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false, null)]
    [InlineData(300f, 0f, false, null)]
    [InlineData(0f, 0f, true, "button \"Pause\" in Test is covered by \"Blocker\"; a tap cannot reach it")]
    [InlineData(0f, 700f, false, "button \"Pause\" in Test is off screen; a tap cannot reach it")]
    [InlineData(-330f, 0f, true, "button \"Pause\" in Test is off screen; a tap cannot reach it")]
    public void Press_clicks_the_named_button_only_where_a_tap_would_reach_it(float x, float y, bool blocked, string? refusal)
    {
        Button? button = null;
        var (status, _, errors, _) = Run("frames 1\npress Pause\n", scene =>
        {
            var canvas = scene.Create("Canvas");
            canvas.AddComponent<Canvas>();
            var obj = scene.Create("Pause", canvas);
            obj.Transform.LocalPosition = new System.Numerics.Vector3(x, y, 0);
            obj.AddComponent<RectTransform>().Size = new System.Numerics.Vector2(80, 40);
            button = obj.AddComponent<Button>();
            // The blocker is created after the button on the same canvas and therefore lies over
            // it.
            if (!blocked) return;
            var blocker = scene.Create("Blocker", canvas);
            blocker.AddComponent<RectTransform>().Size = new System.Numerics.Vector2(540, 960);
            blocker.AddComponent<Image>();
        });

        // An accepted press gives status 0 and one click; a refused one gives status 2 and must
        // leave the click count at zero.
        Assert.Equal((refusal is null ? 0 : 2, refusal is null ? 1 : 0), (status, button!.ClickCount));
        if (refusal is not null) Assert.Contains(refusal, errors, StringComparison.Ordinal);
    }

    [Fact]
    public void The_scripted_finger_reports_began_then_stationary_then_ended()
    {
        var f = new EngineFixture(scene => { });
        var phases = new List<TouchPhase>();
        f.Host.Input.Hold();
        for (var i = 0; i < 3; i++)
        {
            f.Host.Frames(1);
            phases.Add(f.Engine.Input.GetTouch(0).Phase);
        }
        // End shows up in the next frame: the touch is reported as Ended for that one frame, and
        // the frame after it has no touch left.
        f.Host.Input.End();
        f.Host.Frames(1);
        phases.Add(f.Engine.Input.GetTouch(0).Phase);
        f.Host.Frames(1);
        Assert.Equal([TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Stationary, TouchPhase.Ended], phases);
        Assert.Equal(0, f.Engine.Input.TouchCount);
    }

    [Fact]
    public void A_wait_that_runs_out_names_what_it_waited_for_and_the_state_it_stopped_in()
    {
        var f = new EngineFixture(scene => { });
        var frames = 0;
        // The condition is looked at before each frame, so it turns true at the fourth look, after
        // three frames have run.
        f.Host.RunUntil(() => ++frames > 3, 1, "three looks");
        Assert.Equal(3, f.Engine.Time.FrameCount);

        var bare = Assert.Throws<TimeoutException>(() => f.Host.RunUntil(() => false, 0.5f, "the sky falling"));
        Assert.StartsWith("the sky falling: not reached within 0.5 s", bare.Message, StringComparison.Ordinal);
        Assert.Contains("scene Test", bare.Message, StringComparison.Ordinal);

        // Creating a console is enough to make later timeouts end with its state line; until then
        // the message names just the scene.
        _ = new AutomationConsole(f.Host, f.Host.Input, TextWriter.Null);
        var described = Assert.Throws<TimeoutException>(() => f.Host.RunUntil(() => false, 0.5f, "the sky falling"));
        // Frame 63 is the sum of the 3 frames above and two waits of 0.5 s at 30 frames each, and
        // 63 / 60 gives the time 1.05.
        Assert.EndsWith("last state: {\"scene\":\"Test\",\"frame\":63,\"time\":1.05,\"timeScale\":1,\"online\":true,\"focus\":null,\"settings\":{}}", described.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Both scripts reach the same limit, as 3600 seconds at 60 frames a second are 216000 frames.
    /// </summary>
    [Theory]
    [InlineData("tilt 2\ntilt -2\nkey escape\nkey Back\nkey A\nwait 3600\n")]
    [InlineData("frames 216000\n")]
    public void Arguments_at_their_bounds_are_accepted(string script)
    {
        var (status, _, errors, _) = Run(script);
        Assert.Equal(0, status);
        Assert.Equal("", errors);
    }

    [Fact]
    public void Control_bytes_of_a_bad_line_are_escaped_in_the_error()
    {
        var (status, _, errors, _) = Run("fly\u001b]0;owned\u0007\u001b[2J away\n");

        Assert.Equal(2, status);
        // The error quotes the command word up to the first space, so " away" is missing. Control
        // characters appear as \x and two hex digits, which keeps a terminal from acting on them.
        Assert.Contains("unknown command \"fly\\x1B]0;owned\\x07\\x1B[2J\"", errors);
        Assert.DoesNotContain('\u001b', errors);
        Assert.DoesNotContain('\u0007', errors);
    }

    [Theory]
    [InlineData("press Pl\u202Eyalp\n", "\"Pl\\u202Eyalp\"")]
    [InlineData("press \u2066a\u2069\u200B\u200F\n", "\"\\u2066a\\u2069\\u200B\\u200F\"")]
    [InlineData("key Sp\uFEFFace\u061C\n", "\"Sp\\uFEFFace\\u061C\"")]
    public void Invisible_and_direction_changing_characters_of_a_bad_line_are_escaped_in_the_error(string script, string shown)
    {
        var (status, _, errors, _) = Run(script);

        Assert.Equal(2, status);
        Assert.Contains(shown, errors, StringComparison.Ordinal);
        // Finding the escaped form is not enough, as the raw character could stand elsewhere in
        // the message.
        Assert.DoesNotContain(errors, c => c is '\u202E' or '\u2066' or '\u2069' or '\u200B' or '\u200F' or '\u061C' or '\uFEFF');
    }
}
