/*
 * Starts the program and picks one of its ways to run: print usage, replay, run a script without a
 * window, or open the window. Main splits the arguments between window and game, settles the data
 * folder, and takes the folder's lock before a session is opened on it for a headless or windowed
 * run. Exit status 2 means bad arguments or an unreadable script, 1 a refused data folder;
 * otherwise the chosen mode supplies the status.
 */
using Lanesplit.Game;
using Lanesplit.Platform;

namespace Lanesplit.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Has to come first, since the trim threshold is meant to be set before the window's
        // threads start.
        NativeHeap.Configure();
        var window = WindowOptions.Extract(args, out var gameArgs, out var error);
        var game = GameApp.Registration();
        var options = LaunchOptions.Parse(gameArgs, game, out var gameError);
        // The window's error wins when both parsers fail, so only one message is printed above the
        // usage.
        error ??= gameError;
        if (error is not null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(LaunchOptions.Usage(game));
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage(game));
            Console.WriteLine(WindowOptions.Usage);
            return 0;
        }
        var dataDir = options.ResolveDataDirectory(game, out var noFolder);
        if (dataDir is null) return Refuse(noFolder);
        // Replay branches off before the lock is taken, so it runs without holding the lock from
        // here.
        if (options.Replay is not null) return ReplayMain.Run(options, game, window, dataDir);
        // Only a lock held elsewhere stops the run; any other lock error travels on to Open, which
        // logs it as a warning. The lock lasts until Main returns, after the headless session is
        // disposed.
        using var folderLock = DataFolderLock.TryAcquire(dataDir, out var lockError, out var heldElsewhere);
        if (heldElsewhere) return Refuse(lockError);
        if (options.Headless)
        {
            using var session = Open(options, game, dataDir, lockError);
            return RunHeadless(session, options, window.AudioOut);
        }
        // The fonts are rasterized, the store opened and the engine made while the window comes up.
        FontSet.Prepare();
        // An exception in Open stays in the task until WindowHost observes it.
        var opening = Task.Run(() => Open(options, game, dataDir, lockError));
        return WindowHost.Run(opening, options, window);
    }

    private static GameSession Open(LaunchOptions options, GameRegistration game, string dataDir, string? lockError)
    {
        var session = GameSession.Create(options, game, dataDir);
        if (lockError is not null) session.Log.Warn(lockError);
        return session;
    }

    private static int Refuse(string? why)
    {
        Console.Error.WriteLine(why);
        return 1;
    }

    private static int RunHeadless(GameSession session, LaunchOptions options, string? audioOut)
    {
        if (options.Script is null)
        {
            Console.Error.WriteLine("--headless needs --script FILE|-");
            return 2;
        }
        var host = new HeadlessHost(session.Engine);
        // Stays null without an audio output, and disposing null does nothing; otherwise its Frame
        // is hooked in before the game starts.
        using var sound = audioOut is null ? null : new HeadlessSound(session.Engine, session.Log, audioOut);
        if (sound is not null) host.AfterFrame = sound.Frame;
        var console = HeadlessConsole(host);
        if (!GameApp.Start(session.Engine, options))
        {
            Console.Error.WriteLine($"no scene \"{options.Scene}\"");
            return 2;
        }
        var status = RunScript(console, options.Script);
        session.Engine.App.Quit();
        return status;
    }

    internal static AutomationConsole HeadlessConsole(HeadlessHost host)
    {
        var console = new AutomationConsole(host, host.Input, Console.Out);
        GameApp.AddConsoleFields(console, host.Engine);
        // Registered even without a window, so a script asking for it gets this explanation.
        console.AddCommand("screenshot", _ => throw new ScriptException("screenshot needs the window (run without --headless)"));
        return console;
    }

    internal static int Refuse(string? why, int status)
    {
        Console.Error.WriteLine(why);
        return status;
    }

    internal static int RunScript(AutomationConsole console, string script)
    {
        if (script == "-") return console.Run(Console.In, Console.Error);
        // A pipe is a fine script (a shell's process substitution); a folder is not, and says so plainly.
        if (Directory.Exists(script))
        {
            Console.Error.WriteLine($"cannot read script {script}: it is a folder, not a file");
            return 2;
        }
        try
        {
            // The catch below also covers console.Run, so an IOException while the script runs
            // ends in status 2 too.
            using var reader = new StreamReader(script);
            return console.Run(reader, Console.Error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cannot read script {script}: {e.Message}");
            return 2;
        }
    }
}
