using System.Globalization;
using Lanesplit.Platform;

namespace Lanesplit.Game.Replays;

/// <summary>
/// Starts a recorded run in a fresh engine whose store is the recording's copy: the session is started as it was,
/// played at full speed up to the run (nothing drawn), and the run is left to the caller's frames.
/// </summary>
public static class ReplayStart
{
    /// <summary>Makes the engine play the recording; false, with a log line, when the game cannot.</summary>
    public static bool Start(Engine engine, Recording recording)
    {
        var scene = recording.Note(RunRecording.NoteScene) ?? Constants.PLAY_SCENE;
        if (!engine.Scenes.IsRegistered(scene))
        {
            engine.Log.Error($"the replay starts in a scene this game does not have: \"{scene}\"");
            return false;
        }
        var playback = ReplayPlayback.Attach(engine, recording);
        playback.RestoreRandom();
        var options = new LaunchOptions { Scene = scene };
        if (Number(recording, RunRecording.NoteBike) is { } bike) options = options.With(GameApp.BikeOption, bike);
        GameApp.Start(engine, options);
        CatchUp(engine, recording, playback);
        return true;
    }

    /// <summary>Plays the session before the run at once: the caller's first frame is the run's first.</summary>
    private static void CatchUp(Engine engine, Recording recording, ReplayPlayback playback)
    {
        var runFrame = Number(recording, RunRecording.NoteRunFrame) ?? (int)recording.Frame + 1;
        var lead = Math.Max(0, runFrame - 1 - engine.Time.FrameCount);
        for (var i = 0; i < lead; i++) engine.Loop.Frame(recording.Step);
        playback.Lead = playback.StepsPlayed;
        var before = lead > 0 ? $" after {lead * (double)recording.Step:0.#} s of the session before it" : "";
        engine.Log.Info($"replay: a run of {(recording.StepCount - playback.Lead) * (double)recording.Step:0.#} s{before}");
    }

    private static int? Number(Recording recording, string note) =>
        int.TryParse(recording.Note(note), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;
}
