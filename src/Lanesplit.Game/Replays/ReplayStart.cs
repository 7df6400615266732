using System.Globalization;
using Lanesplit.Platform;

namespace Lanesplit.Game.Replays;

/// <summary>Starts a recorded run in a fresh engine whose store is the recording's copy: it plays as it was played.</summary>
public static class ReplayStart
{
    /// <summary>Makes the engine play the recording from its first step; false, with a log line, when the game cannot.</summary>
    public static bool Start(Engine engine, Recording recording)
    {
        var scene = recording.Note(RunRecording.NoteScene) ?? Constants.PLAY_SCENE;
        if (!engine.Scenes.IsRegistered(scene))
        {
            engine.Log.Error($"the replay starts in a scene this game does not have: \"{scene}\"");
            return false;
        }
        var playback = ReplayPlayback.Attach(engine, recording);
        GameApp.CreateServices(engine);
        GameController.motoId = Number(recording, RunRecording.NoteBike, 0);
        Constants.COUNT_RATE = Number(recording, RunRecording.NoteCountRate, Constants.COUNT_RATE);
        playback.RestoreRandom();
        engine.Scenes.Load(scene);
        engine.Log.Info($"replay: {recording.StepCount} steps ({recording.Seconds:0.#} s) on bike {GameController.motoId}");
        return true;
    }

    private static int Number(Recording recording, string note, int otherwise) =>
        int.TryParse(recording.Note(note), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : otherwise;
}
