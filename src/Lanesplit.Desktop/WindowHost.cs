using Lanesplit.Game;
using Lanesplit.Platform;

namespace Lanesplit.Desktop;

/// <summary>The Raylib window: draws the engine's scenes, plays its sounds and maps keys, mouse and gamepad.</summary>
internal static class WindowHost
{
    public const float FixedStep = 1f / 60f;

    public static int Run(GameSession session, LaunchOptions options, WindowOptions window)
    {
        GameWindow game;
        using (var probe = DisplayProbe.Open(out var problem))
        {
            if (problem is not null)
            {
                Console.Error.WriteLine("Lanesplit: " + problem + "; play headless with --headless --script FILE, or run the window under xvfb-run -a");
                return 1;
            }
            if (options.Screenshot is not null && options.Frames is null && options.Script is null)
            {
                Console.Error.WriteLine("--screenshot needs --frames N (or a script's screenshot command)");
                return 2;
            }
            try
            {
                game = new GameWindow(session, window.AudioOut);
            }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine("Lanesplit: " + e.Message);
                return 1;
            }
        }
        using (game)
        {
            game.FrameDelay = window.FrameDelay;
            return RunMode(game, session, options, window);
        }
    }

    /// <summary>A recorded run in the window: at real speed, or under a script (for screenshots) with input refused.</summary>
    public static int RunReplay(GameSession session, LaunchOptions options, WindowOptions window, Recording recording)
    {
        using var probe = DisplayProbe.Open(out var problem);
        if (problem is not null)
        {
            Console.Error.WriteLine("Lanesplit: " + problem + "; play a replay headless with --headless --script FILE");
            return 1;
        }
        GameWindow game;
        try
        {
            game = new GameWindow(session, window.AudioOut);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("Lanesplit: " + e.Message);
            return 1;
        }
        using (game)
        {
            game.FrameDelay = window.FrameDelay;
            if (options.Script is not null) return ScriptRun.RunReplay(game, session, options, recording);
            return ReplayRun.Run(game, session, recording);
        }
    }

    private static int RunMode(GameWindow game, GameSession session, LaunchOptions options, WindowOptions window)
    {
        if (options.Script is not null) return ScriptRun.Run(game, session, options, window);
        if (window.BenchMemory) return MemoryBench.Run(game, session, options.Frames ?? MemoryBench.DefaultFrames);
        if (window.Bench) return BenchRun.Run(game, session, options, window, options.Frames ?? BenchRun.DefaultFrames);
        StartScene(session.Engine, options, window);
        if (options.Frames is { } frames) return FramesRun.Run(game, session, frames, options.Screenshot);
        return PlayRun.Run(game, session);
    }

    public static void StartScene(Engine engine, LaunchOptions options, WindowOptions window)
    {
        if (window.Demo) DemoScene.Load(engine);
        else GameApp.Start(engine, options);
    }
}
