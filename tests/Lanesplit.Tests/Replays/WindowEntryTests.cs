using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Replays;

/// <summary>
/// The window reaches the game in two more ways than a script: it clicks buttons while it samples a step (a press
/// and release over one), and reports focus between steps. Both are recorded where they came and replayed there.
/// </summary>
public sealed class WindowEntryTests : IDisposable
{
    private readonly ReplayFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void Clicks_made_as_a_step_is_sampled_and_focus_reports_replay_at_the_same_steps()
    {
        const string Script = "set is_help 1\ntouch hold\nwait 3\nstate\nfocus lost\nwait 1\nstate\nfocus back\nwait 0.5\nclick Resume\nwait 1\nstate\n"
            + "click Pause\nframes 1\nstate\nclick Resume\nwait 2\nstate";
        var played = f.Ride(Script, setup: AddWindowCommands);
        Assert.Equal(["PLAYING", "PAUSE", "PLAYING", "PAUSE", "PLAYING"], played.Select(s => s.GetProperty("gameState").GetString()));

        var replayed = ReplayFixture.Replay(Assert.Single(f.Runs()), ReplayFixture.FramesOf(played), out _);

        Assert.Equal(played.Select(s => s.GetRawText()), replayed.Select(s => s.GetRawText()));
    }

    /// <summary>"click NAME" clicks in the next step's sampling, as the window's pointer does; "focus lost|back" reports focus as the window does.</summary>
    private static void AddWindowCommands(AutomationConsole console, HeadlessHost host)
    {
        var input = new SamplingClicks(host);
        host.Engine.InputSource = input;
        console.AddCommand("click", args => input.Pending = AutomationConsole.Arg(args, 0, "a button"));
        console.AddCommand("focus", args => host.Engine.App.ReportFocus(args[0] == "back"));
    }

    private sealed class SamplingClicks(HeadlessHost host) : IInputSource
    {
        public string? Pending { get; set; }

        public void Sample(InputState state)
        {
            host.Input.Sample(state);
            if (Pending is null) return;
            var button = Find(host.Engine.ActiveScene!.Roots, Pending) ?? throw new InvalidOperationException("no button " + Pending);
            Pending = null;
            Assert.True(button.Click());
        }

        private static Button? Find(IReadOnlyList<SceneObject> objects, string name)
        {
            foreach (var obj in objects)
            {
                if (!obj.ActiveSelf) continue;
                if (obj.Name == name && obj.GetComponent<Button>() is { IsActiveAndEnabled: true } button) return button;
                var children = new List<SceneObject>();
                for (var i = 0; i < obj.Transform.ChildCount; i++) children.Add(obj.Transform.GetChild(i).Owner);
                if (Find(children, name) is { } found) return found;
            }
            return null;
        }
    }
}
