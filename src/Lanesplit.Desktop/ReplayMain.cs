/*
 * Turns a replay request into an exit code by passing a chain of checks, cheapest first: options,
 * then the recording, then the data folder. Run owns the folder lock and the session for the whole
 * replay and hands both modes the same recording. Refusals made before the lock is tried return 2,
 * a folder held elsewhere returns 1, and otherwise the chosen mode's status is returned.
 */
using Lanesplit.Platform;

namespace Lanesplit.Desktop;

/// <summary>
/// --replay FILE: plays a recorded run, headless under a script (time commands and state as usual, input commands
/// refused) or in the window at real speed. The file is checked whole before anything starts.
/// </summary>
internal static class ReplayMain
{
    public const string InputRefusal = "a replay plays the input it recorded; this command would add to it";

    public static int Run(LaunchOptions options, GameRegistration game, WindowOptions window, string dataDir)
    {
        if (options.Scene is not null || options.Seed is not null || options.SettingsFile is not null || options.GameValues.Count > 0)
            return Program.Refuse("--replay plays the run as it was recorded: it takes no --scene, --seed, --settings or --bike", 2);
        // Headless relies on this check when it uses options.Script without a null test; a
        // windowed replay may have no script.
        if (options.Headless && options.Script is null) return Program.Refuse("--headless --replay needs --script FILE|- (the times to look at it)", 2);
        Recording recording;
        try
        {
            recording = ReplayFile.Read(options.Replay!);
        }
        catch (ReplayFileException e)
        {
            return Program.Refuse($"cannot play {options.Replay}: {e.Message}", 2);
        }
        // The comparison is exact, so any difference in step length is refused.
        if (!options.Headless && recording.Step != WindowHost.FixedStep)
            return Program.Refuse($"cannot play {options.Replay} in the window: it was recorded at steps of {recording.Step} s, the window steps {WindowHost.FixedStep} s; play it headless", 2);
        // Only heldElsewhere stops the run; any other lock error waits for the session's log and
        // becomes a warning. Declared before the session, the lock is released after it.
        using var folderLock = DataFolderLock.TryAcquire(dataDir, out var lockError, out var heldElsewhere);
        if (heldElsewhere) return Program.Refuse(lockError, 1);
        using var session = GameSession.CreateReplay(options, game, dataDir, recording);
        if (lockError is not null) session.Log.Warn(lockError);
        if (!options.Headless) return WindowHost.RunReplay(session, options, window, recording);
        return Headless(session, options, recording);
    }

    private static int Headless(GameSession session, LaunchOptions options, Recording recording)
    {
        // Frames advance by the recording's own step, which is why headless can play what the
        // window refuses.
        var console = Program.HeadlessConsole(new HeadlessHost(session.Engine, recording.Step));
        console.RefuseInput(InputRefusal);
        if (!ReplayStart.Start(session.Engine, recording)) return 2;
        var status = Program.RunScript(console, options.Script!);
        session.Engine.App.Quit();
        return status;
    }
}
