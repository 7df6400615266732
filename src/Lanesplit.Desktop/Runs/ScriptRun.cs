using System.Diagnostics;
using Lanesplit.Game;
using Lanesplit.Platform;

namespace Lanesplit.Desktop;

/// <summary>
/// The automation console in the window. Each scripted frame is one fixed step of the game; it is drawn at once, or,
/// with --real-time, the steps are paced by real time as in play: a drawn frame holds as many as it owes.
/// </summary>
internal static class ScriptRun
{
    public static int Run(GameWindow game, GameSession session, LaunchOptions options, WindowOptions window)
    {
        var engine = session.Engine;
        var input = new ScriptedInput(engine);
        engine.InputSource = input;
        game.Overlay.ShowHint = false;
        IFrameDriver driver = window.RealTime ? new PacedFrameDriver(game, engine) : new WindowFrameDriver(game, engine);
        var console = new AutomationConsole(driver, input, Console.Out);
        GameApp.AddConsoleFields(console, engine);
        console.AddCommand("screenshot", args => Screenshot(game, args));
        WindowHost.StartScene(engine, options, window);
        var status = Program.RunScript(console, options.Script!);
        if (driver is PacedFrameDriver paced) session.Log.Info($"real-time script: {paced.Steps} steps in {paced.DrawnFrames} drawn frames");
        engine.App.Quit();
        return status;
    }

    /// <summary>A replay under a script in the window, each scripted frame one step; input commands are refused.</summary>
    public static int RunReplay(GameWindow game, GameSession session, LaunchOptions options, Recording recording)
    {
        var engine = session.Engine;
        var console = new AutomationConsole(new WindowFrameDriver(game, engine), new ScriptedInput(engine), Console.Out);
        GameApp.AddConsoleFields(console, engine);
        console.AddCommand("screenshot", args => Screenshot(game, args));
        console.RefuseInput(ReplayMain.InputRefusal);
        if (!ReplayStart.Start(engine, recording)) return 2;
        game.ShowReplay(engine.Playback!);
        var status = Program.RunScript(console, options.Script!);
        engine.App.Quit();
        return status;
    }

    private static void Screenshot(GameWindow game, string[] args)
    {
        var file = AutomationConsole.Arg(args, 0, "a file name");
        if (file.Length >= 2 && file[0] == '"' && file[^1] == '"') file = file[1..^1];
        game.Draw();
        if (!game.SaveScreenshot(file)) throw new ScriptException("cannot save the screenshot " + file);
    }

    private sealed class WindowFrameDriver(GameWindow game, Engine engine) : IFrameDriver
    {
        public Engine Engine => engine;

        public float Step => WindowHost.FixedStep;

        public void RunFrame()
        {
            game.Step();
            if (GameWindow.CloseRequested) engine.App.Quit();
        }
    }

    /// <summary>Draws frames until real time owes a step, then runs the scripted step.</summary>
    private sealed class PacedFrameDriver(GameWindow game, Engine engine) : IFrameDriver
    {
        private readonly StepAccumulator steps = new(WindowHost.FixedStep);
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private int owed;

        public Engine Engine => engine;

        public float Step => WindowHost.FixedStep;

        public int Steps { get; private set; }

        public int DrawnFrames { get; private set; }

        public void RunFrame()
        {
            while (owed == 0 && !GameWindow.CloseRequested)
            {
                game.Draw();
                DrawnFrames++;
                owed = steps.StepsDue(clock.Elapsed.TotalSeconds);
            }
            game.RunStep();
            Steps++;
            owed = Math.Max(0, owed - 1);
            if (GameWindow.CloseRequested) engine.App.Quit();
        }
    }
}
