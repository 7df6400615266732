using System.Globalization;
using Lanesplit.Platform;

namespace Lanesplit.Game.Replays;

/// <summary>
/// One run of the play scene, from the frame it swaps in until the player leaves it (a restart, home, the selection,
/// quit), written to the replay folder then. The file holds the start of the game's session up to the run's end, so
/// a replay plays everything that led to the run (the services, the ads, earlier runs) exactly, and shows the run.
/// </summary>
internal sealed class RunRecording : Component
{
    public const string NoteScene = "scene";
    public const string NoteBike = "bike";
    public const string NoteRunFrame = "runFrame";
    public const string NoteRunStep = "runStep";
    public const string NoteBestBefore = "bestBefore";
    public const string NoteDistance = "distance";

    public GameController? ride;
    public Ghost? ghost;
    private ReplayLibrary? library;
    private long runFrame;
    private int runStep;
    private int bestBefore;
    private Action? quitting;

    public static RunRecording Build(Scene scene) => scene.Create("Replay").AddComponent<RunRecording>();

    /// <summary>Begins the session's recording as the game starts, before anything of it has run; not in a replay or without a data folder.</summary>
    public static void StartSession(Engine engine, LaunchOptions options)
    {
        if (ReplayLibrary.Of(engine) is null || engine.Recorder.Start() is not { } session) return;
        session.Notes[NoteScene] = options.Scene ?? GameApp.FirstScene;
        if (options.Number(GameApp.BikeOption) is { } bike) session.Notes[NoteBike] = Number(bike);
    }

    /// <summary>As the scene swaps in, this frame's input is the last step recorded: the run starts with it.</summary>
    protected override void OnCreated()
    {
        if (!Engine.Recorder.IsRecording) return;
        library = ReplayLibrary.Of(Engine);
        if (library is null) return;
        runFrame = Time.FrameCount;
        runStep = Engine.Recorder.StepCount - 1;
        bestBefore = Store.GetInt(Constants.KEY_HIGHSCORE, 0);
        App.Quitting += quitting ??= Finish;
    }

    protected override void OnDestroyed() => Finish();

    private void Finish()
    {
        if (quitting is not null) App.Quitting -= quitting;
        if (library is null) return;
        var saving = library;
        library = null;
        if (Engine.Recorder.Copy() is not { } run) return;
        run.Notes[NoteRunFrame] = runFrame.ToString(CultureInfo.InvariantCulture);
        run.Notes[NoteRunStep] = Number(runStep);
        run.Notes[NoteBestBefore] = Number(bestBefore);
        run.Notes[NoteDistance] = Number(ride?.distance ?? 0);
        // A best is what the game counts as one: the run raised the stored best distance (at its game over).
        var best = Store.GetInt(Constants.KEY_HIGHSCORE, 0) > bestBefore;
        if (best && ghost is not null) run.Attachments[Ghost.PathAttachment] = ghost.RunPath.Encode();
        if (ghost?.Racing is { } raced) run.Attachments[Ghost.RacedAttachment] = raced.Encode();
        saving.Save(run, best, runFrame);
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
