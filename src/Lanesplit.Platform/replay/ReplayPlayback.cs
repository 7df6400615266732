namespace Lanesplit.Platform;

/// <summary>
/// Plays a recording into an engine: puts the engine back where the recording began, then gives each frame the
/// recorded input of its step and makes the recorded outside actions at the points they came. Past the last step
/// the game gets no input at all.
/// </summary>
public sealed class ReplayPlayback : IInputSource
{
    private readonly Engine engine;
    private readonly Recording recording;
    private readonly ByteSource steps;
    private readonly ByteSource actions;
    private readonly InputTape.Step last = new();
    private long actionFrame;
    private bool hasAction;
    private bool actionInSampling;

    private ReplayPlayback(Engine engine, Recording recording)
    {
        this.engine = engine;
        this.recording = recording;
        steps = new ByteSource(recording.Steps);
        actions = new ByteSource(recording.Actions);
        actionFrame = recording.Frame;
        NextAction();
    }

    public Recording Recording => recording;

    public int StepsPlayed { get; private set; }

    /// <summary>Steps played before the part the viewer came for (a run late in a recorded session).</summary>
    public int Lead { get; set; }

    public bool Finished => StepsPlayed >= recording.StepCount;

    /// <summary>
    /// Puts the engine where the recording began (time, random draws, the clock, network, focus) and makes it play
    /// the recording; the engine's store should be <see cref="Recording.CopyStore"/>. Call before the first frame.
    /// </summary>
    public static ReplayPlayback Attach(Engine engine, Recording recording)
    {
        var playback = new ReplayPlayback(engine, recording);
        engine.Recorder.Off = true;
        engine.Time.Restore(recording.Frame, recording.Time, recording.UnscaledTime);
        engine.Time.TimeScale = recording.TimeScale;
        engine.Clock.Set(recording.StartedUtc.ToLocalTime());
        engine.Reachability.Override = recording.Online;
        engine.App.Focused = recording.Focused;
        engine.InputSource = playback;
        engine.Playback = playback;
        return playback;
    }

    /// <summary>Takes the random generator to where it stood at the start; after anything made at start-up drew from it.</summary>
    public void RestoreRandom() => engine.Random.Restore(recording.Seed, recording.Draws);

    /// <summary>The actions that came after the frame that has just run.</summary>
    internal void BeforeFrame()
    {
        var now = engine.Time.FrameCount;
        while (hasAction && (actionFrame < now || actionFrame == now && !actionInSampling)) Act();
    }

    public void Sample(InputState state)
    {
        if (!Finished)
        {
            InputTape.Read(steps, last, state, out var screen);
            if (screen.Width > 0 && screen.Height > 0) engine.Screen = screen;
            StepsPlayed++;
        }
        var now = engine.Time.FrameCount;
        while (hasAction && actionFrame <= now && (actionInSampling || actionFrame < now)) Act();
    }

    /// <summary>
    /// Reads every step and action without playing them, so a recording no recorder could have written is refused
    /// before it starts rather than part way through.
    /// </summary>
    internal static void Check(Recording recording)
    {
        var steps = new ByteSource(recording.Steps);
        var last = new InputTape.Step();
        var scratch = new InputState();
        for (var i = 0; i < recording.StepCount; i++)
        {
            scratch.BeginSample();
            InputTape.Read(steps, last, scratch, out _);
        }
        if (!steps.AtEnd) throw new ReplayFormatException("bytes after the last step");
        var actions = new ByteSource(recording.Actions);
        while (!actions.AtEnd)
        {
            actions.Varint();
            if (actions.Byte() > 1) throw new ReplayFormatException("an action at an unknown point of a step");
            SkipAction(actions, (ReplayAction)actions.Byte());
        }
    }

    private static void SkipAction(ByteSource actions, ReplayAction kind)
    {
        switch (kind)
        {
            case ReplayAction.Click: ButtonPath.Skip(actions); break;
            case ReplayAction.Online: actions.Byte(); break;
            case ReplayAction.Focus: actions.Byte(); break;
            case ReplayAction.Store:
                actions.Text();
                if (actions.Byte() == 0) actions.Zigzag();
                else actions.Text();
                break;
            case ReplayAction.Seed: actions.Zigzag(); break;
            case ReplayAction.AdClose or ReplayAction.AdFinish or ReplayAction.AdVisit: break;
            default: throw new ReplayFormatException($"an action of unknown kind {(int)kind}");
        }
    }

    private void NextAction()
    {
        hasAction = !actions.AtEnd;
        if (!hasAction) return;
        actionFrame += (long)actions.Varint();
        actionInSampling = actions.Byte() == 1;
    }

    private void Act()
    {
        var kind = (ReplayAction)actions.Byte();
        switch (kind)
        {
            case ReplayAction.Click: Click(); break;
            case ReplayAction.Online: engine.Reachability.Override = actions.Byte() switch { 0 => null, 1 => false, _ => true }; break;
            case ReplayAction.Focus: engine.App.ReportFocus(actions.Bool()); break;
            case ReplayAction.Store: Store(); break;
            case ReplayAction.Seed: engine.Random.Reseed((int)actions.Zigzag()); break;
            case ReplayAction.AdClose: engine.Ads.Close(out _); break;
            case ReplayAction.AdFinish: engine.Ads.Finish(out _); break;
            case ReplayAction.AdVisit: engine.Ads.Visit(out _); break;
            default: throw new ReplayFormatException($"an action of unknown kind {(int)kind}");
        }
        NextAction();
    }

    private void Click()
    {
        var button = ButtonPath.Read(actions, engine, out var name);
        if (button is not null && button.Click()) return;
        engine.Log.Warn($"replay: the button \"{name}\" pressed at frame {engine.Time.FrameCount} is not there to press; the replay no longer follows the run");
    }

    private void Store()
    {
        var key = actions.Text();
        if (actions.Byte() == 0) engine.Store.SetInt(key, (int)actions.Zigzag());
        else engine.Store.SetString(key, actions.Text());
    }
}
