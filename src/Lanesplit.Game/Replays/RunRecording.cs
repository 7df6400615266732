using System.Globalization;
using Lanesplit.Platform;

namespace Lanesplit.Game.Replays;

/// <summary>
/// Records one run of the play scene, from the frame it swaps in until the player leaves it (a restart, home, the
/// selection, quit), and writes it to the replay folder then. The first object of the scene, so the values it notes
/// are the ones the rest of the scene finds as it starts.
/// </summary>
internal sealed class RunRecording : Component
{
    public const string NoteScene = "scene";
    public const string NoteBike = "bike";
    public const string NoteBestBefore = "bestBefore";
    public const string NoteDistance = "distance";
    public const string NoteCountRate = "countRate";

    public GameController? ride;
    public Ghost? ghost;
    private Recording? recording;
    private ReplayLibrary? library;
    private int bestBefore;
    private Action? quitting;

    public static RunRecording Build(Scene scene) => scene.Create("Replay").AddComponent<RunRecording>();

    protected override void OnCreated()
    {
        library = ReplayLibrary.Of(Engine);
        if (library is null) return;
        recording = Engine.Recorder.Start();
        if (recording is null) return;
        bestBefore = Store.GetInt(Constants.KEY_HIGHSCORE, 0);
        var notes = recording.Notes;
        notes[NoteScene] = Owner.Scene.Name;
        notes[NoteBike] = Number(GameController.motoId);
        notes[NoteBestBefore] = Number(bestBefore);
        notes[NoteCountRate] = Number(Constants.COUNT_RATE);
        App.Quitting += quitting ??= Finish;
    }

    protected override void OnDestroyed() => Finish();

    private void Finish()
    {
        if (quitting is not null) App.Quitting -= quitting;
        if (recording is null || library is null) return;
        recording = null;
        if (Engine.Recorder.Stop() is not { } run) return;
        run.Notes[NoteDistance] = Number(ride?.distance ?? 0);
        // A best is what the game counts as one: the run raised the stored best distance (at its game over).
        var best = Store.GetInt(Constants.KEY_HIGHSCORE, 0) > bestBefore;
        if (best && ghost is not null) run.Attachments[Ghost.PathAttachment] = ghost.RunPath.Encode();
        if (ghost?.Racing is { } raced) run.Attachments[Ghost.RacedAttachment] = raced.Encode();
        library.Save(run, best);
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
