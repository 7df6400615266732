using System.Diagnostics;
using System.Globalization;
using Lanesplit.Game;
using Lanesplit.Platform;

namespace Lanesplit.Desktop;

/// <summary>
/// The way into a ride as a player takes it, frames uncapped: process start to the first drawn frame and to the
/// home screen's first frame, then Play, Play again on the bike selection, and the pre-loading wait into the
/// play scene, with the longest frame of each scene and the frame that swaps the play scene in.
/// </summary>
internal static class StartBench
{
    private const string Script = """
        wait 2.5
        press Play
        wait 1
        press Play
        wait 3
        """;

    public static int Run(GameWindow game, GameSession session, ScriptedInput input)
    {
        var engine = session.Engine;
        game.Overlay.ShowHint = false;
        game.Uncap();
        var driver = new TimedDriver(game, engine);
        var console = new AutomationConsole(driver, input, TextWriter.Null);
        GameApp.AddConsoleFields(console, engine);
        GameApp.Start(engine, new LaunchOptions());
        var status = console.Run(new StringReader(Script), Console.Error);
        driver.Report();
        engine.App.Quit();
        return status;
    }

    private sealed class TimedDriver(GameWindow game, Engine engine) : IFrameDriver
    {
        private readonly List<(string Scene, double Ms, double LogicMs)> frames = new();
        private double? firstFrame;
        private double? firstHome;
        private int homeFrame = -1;

        public Engine Engine => engine;

        public float Step => WindowHost.FixedStep;

        public void RunFrame()
        {
            var start = Stopwatch.GetTimestamp();
            game.RunStep();
            var logic = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            game.Draw();
            // Each frame on the screen before its time is taken: uncapped, a swap would wait for the next frame.
            game.Present();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var scene = engine.Scenes.ActiveSceneName;
            frames.Add((scene, ms, logic));
            firstFrame ??= BenchRun.SinceProcessStart().TotalSeconds;
            if (firstHome is null && scene == Constants.HOME_SCENE)
            {
                firstHome = BenchRun.SinceProcessStart().TotalSeconds;
                homeFrame = frames.Count - 1;
            }
        }

        public void Report()
        {
            var c = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Format(c, "start bench: first frame drawn {0:F3} s after process start; home first drawn at {1:F3} s (frame {2}, {3:F2} s of game time)",
                firstFrame ?? double.NaN, firstHome ?? double.NaN, homeFrame, homeFrame * Step));
            string? last = null;
            for (var i = 0; i < frames.Count; i++)
            {
                if (frames[i].Scene == last) continue;
                last = frames[i].Scene;
                var end = i;
                var longest = 0.0;
                while (end < frames.Count && frames[end].Scene == last) longest = Math.Max(longest, frames[end++].Ms);
                Console.WriteLine(string.Format(c, "start bench: {0} from frame {1} ({2:F2} s game time): first frame {3:F1} ms ({4:F1} ms of it game logic), longest {5:F1} ms over {6} frames; frame before it {7:F1} ms",
                    last, i, i * Step, frames[i].Ms, frames[i].LogicMs, longest, end - i, i > 0 ? frames[i - 1].Ms : 0));
            }
        }
    }
}
