using Lanesplit.Game;
using Lanesplit.Platform;

namespace Lanesplit.Desktop;

/// <summary>The automation console in the window: each scripted frame steps the game at the fixed step and draws it.</summary>
internal static class ScriptRun
{
    public static int Run(GameWindow game, GameSession session, LaunchOptions options, WindowOptions window)
    {
        var engine = session.Engine;
        var input = new ScriptedInput(engine);
        engine.InputSource = input;
        game.Overlay.ShowHint = false;
        var console = new AutomationConsole(new WindowFrameDriver(game, engine), input, Console.Out);
        GameApp.AddConsoleFields(console, engine);
        console.AddCommand("screenshot", args => Screenshot(game, args));
        WindowHost.StartScene(engine, options, window);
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
            game.Step(Step);
            if (game.CloseRequested) engine.App.Quit();
        }
    }
}
