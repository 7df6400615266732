using Lanesplit.Game;
using Lanesplit.Platform;

namespace Lanesplit.Desktop;

/// <summary>The Raylib window: draws the engine's scenes, plays its sounds and maps keys, mouse and gamepad.</summary>
internal static class WindowHost
{
    public const float FixedStep = 1f / 60f;

    /// <summary>The window opens while <paramref name="opening"/> (the store and the engine) is still being made.</summary>
    public static int Run(Task<GameSession> opening, LaunchOptions options, WindowOptions window)
    {
        var usage = options.Screenshot is not null && options.Frames is null && options.Script is null
            ? "--screenshot needs --frames N (or a script's screenshot command)"
            : null;
        var opened = OpenWindow("play headless with --headless --script FILE, or run the window under xvfb-run -a", usage, out var status);
        using var session = opening.GetAwaiter().GetResult();
        if (!opened) return status;
        using var game = new GameWindow(session, window.AudioOut) { FrameDelay = window.FrameDelay };
        return RunMode(game, session, options, window);
    }

    /// <summary>A recorded run in the window: at real speed, or under a script (for screenshots) with input refused.</summary>
    public static int RunReplay(GameSession session, LaunchOptions options, WindowOptions window, Recording recording)
    {
        if (!OpenWindow("play a replay headless with --headless --script FILE", null, out var status)) return status;
        using var game = new GameWindow(session, window.AudioOut) { FrameDelay = window.FrameDelay };
        if (options.Script is not null) return ScriptRun.RunReplay(game, session, options, recording);
        return ReplayRun.Run(game, session, recording);
    }

    /// <summary>
    /// The window, once the display answers and the command line's <paramref name="usage"/> problem (if any) is said;
    /// false with the exit status when it cannot open.
    /// </summary>
    private static bool OpenWindow(string headlessHint, string? usage, out int status)
    {
        using var probe = DisplayProbe.Open(out var problem);
        if (problem is not null)
        {
            Console.Error.WriteLine("Lanesplit: " + problem + "; " + headlessHint);
            status = 1;
            return false;
        }
        if (usage is not null)
        {
            Console.Error.WriteLine(usage);
            status = 2;
            return false;
        }
        try
        {
            status = 0;
            GameWindow.OpenWindow();
            return true;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("Lanesplit: " + e.Message);
            status = 1;
            return false;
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
