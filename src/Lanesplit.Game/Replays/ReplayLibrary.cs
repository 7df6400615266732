using System.Globalization;
using Lanesplit.Platform;

namespace Lanesplit.Game.Replays;

/// <summary>
/// The replays in the data folder: one file a run (named by when it ended and the frame it began at), the last
/// <see cref="Kept"/> of them, and the best-distance run kept apart with its rider path for the ghost.
/// </summary>
public sealed class ReplayLibrary
{
    public const string FolderName = "replays";
    public const string Extension = ".lsreplay";
    public const string BestFile = "best" + Extension;
    public const int Kept = 20;
    private const string RunPrefix = "run-";

    private readonly FileFolder folder;
    private readonly Engine engine;

    private ReplayLibrary(FileFolder folder, Engine engine)
    {
        this.folder = folder;
        this.engine = engine;
    }

    /// <summary>The engine's replay folder; null when it keeps no files or plays a replay.</summary>
    public static ReplayLibrary? Of(Engine engine)
    {
        if (engine.Playback is not null) return null;
        return FileFolder.InData(engine, FolderName) is { } folder ? new ReplayLibrary(folder, engine) : null;
    }

    /// <summary>Writes the run (and, for a new best, the best file too), then removes the oldest runs past the kept number.</summary>
    public void Save(Recording run, bool best, long runFrame)
    {
        var bytes = ReplayFile.Encode(run);
        var name = RunPrefix + engine.Clock.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)
            + "-" + runFrame.ToString("D10", CultureInfo.InvariantCulture) + Extension;
        if (folder.Write(name, bytes)) engine.Log.Info($"replay saved: {folder.PathOf(name)} ({bytes.Length} bytes, {run.Seconds:0.#} s of the session)");
        if (best) folder.Write(BestFile, bytes);
        Prune();
    }

    /// <summary>The best run's rider path, or null when there is none or its file cannot be played (said once in the log).</summary>
    public GhostPath? BestPath()
    {
        if (folder.Read(BestFile, ReplayFile.MaxBytes) is not { } bytes) return null;
        try
        {
            var best = ReplayFile.Decode(bytes);
            return best.Attachments.TryGetValue(Ghost.PathAttachment, out var path) ? GhostPath.Decode(path) : null;
        }
        catch (Exception e) when (e is ReplayFileException or ReplayFormatException)
        {
            engine.Log.Warn($"ghost: {folder.PathOf(BestFile)} is refused: {e.Message}");
            return null;
        }
    }

    private void Prune()
    {
        var runs = folder.List(Extension);
        runs.RemoveAll(name => !name.StartsWith(RunPrefix, StringComparison.Ordinal));
        for (var i = 0; i < runs.Count - Kept; i++) folder.Delete(runs[i]);
    }
}
