namespace Lanesplit.Platform;

/// <summary>
/// Records what reaches the game from outside: the input of every fixed step, and the actions of the player, the
/// window or a script (a button clicked, the network forced, focus, a stored value set, an ad closed). An action
/// the game's own update makes is not recorded: a replay makes it again by itself.
/// </summary>
public sealed class InputRecorder
{
    private enum Phase
    {
        Between,
        Sampling,
        Updating,
    }

    /// <summary>Room for twenty minutes of steering (six bytes a step while the tilt changes) before the buffer first grows.</summary>
    private const int StepCapacity = 512 * 1024;

    private readonly Engine engine;
    private readonly ByteSink steps = new(StepCapacity);
    private readonly ByteSink actions = new(4096);
    private readonly InputTape.Step last = new();
    private Phase phase;
    private bool recording;
    private int stepCount;
    private long lastActionFrame;
    private Recording? start;

    internal InputRecorder(Engine engine)
    {
        this.engine = engine;
    }

    public bool IsRecording => recording;

    /// <summary>Set while a replay plays: it records nothing.</summary>
    public bool Off { get; set; }

    public int StepCount => stepCount;

    /// <summary>
    /// Begins a recording and returns it, for the caller's notes; null while a replay plays. Started inside a frame,
    /// that frame's input is its first step; started between frames (as the game starts), the next frame's is.
    /// </summary>
    public Recording? Start()
    {
        if (Off) return null;
        var time = engine.Time;
        var inFrame = phase != Phase.Between;
        start = new Recording
        {
            Seed = engine.Random.Seed,
            Draws = engine.Random.Draws,
            Frame = inFrame ? time.FrameCount - 1 : time.FrameCount,
            Time = inFrame ? time.TimeBeforeFrame : time.Time,
            UnscaledTime = inFrame ? time.UnscaledTimeBeforeFrame : time.UnscaledTime,
            TimeScale = time.TimeScale,
            Step = time.UnscaledDeltaTime > 0 ? time.UnscaledDeltaTime : 1f / 60f,
            Focused = engine.App.Focused,
            Online = engine.Reachability.Override,
            StartedUtc = engine.Clock.UtcNow,
            Stored = Snapshot(engine.Store),
            Settings = engine.Options.SettingsDocument,
        };
        steps.Clear();
        actions.Clear();
        ResetLast();
        stepCount = 0;
        lastActionFrame = start.Frame;
        recording = true;
        if (inFrame) Capture();
        return start;
    }

    /// <summary>The recording so far, handed over while it goes on; null when none is running.</summary>
    public Recording? Copy()
    {
        if (!recording || start is null) return null;
        return new Recording
        {
            Seed = start.Seed,
            Draws = start.Draws,
            Frame = start.Frame,
            Time = start.Time,
            UnscaledTime = start.UnscaledTime,
            TimeScale = start.TimeScale,
            Step = start.Step,
            Focused = start.Focused,
            Online = start.Online,
            StartedUtc = start.StartedUtc,
            Stored = start.Stored,
            Settings = start.Settings,
            Notes = new Dictionary<string, string>(start.Notes, StringComparer.Ordinal),
            StepCount = stepCount,
            Steps = steps.Written.ToArray(),
            Actions = actions.Written.ToArray(),
        };
    }

    /// <summary>Ends the recording and hands it over, or null when none was running.</summary>
    public Recording? Stop()
    {
        if (!recording || start is null) return null;
        recording = false;
        start.StepCount = stepCount;
        start.Steps = steps.Written.ToArray();
        start.Actions = actions.Written.ToArray();
        var done = start;
        start = null;
        return done;
    }

    internal void BeginSampling() => phase = Phase.Sampling;

    /// <summary>After the host sampled a frame's input: it is this step of the recording.</summary>
    internal void Sampled()
    {
        phase = Phase.Updating;
        if (recording) Capture();
    }

    internal void EndFrame() => phase = Phase.Between;

    private void Capture()
    {
        InputTape.Write(steps, last, engine.Input, engine.Screen);
        stepCount++;
    }

    internal void Clicked(Button button)
    {
        if (!Outside()) return;
        Action(ReplayAction.Click);
        ButtonPath.Write(actions, button);
    }

    internal void OnlineForced(bool? online)
    {
        if (!Outside()) return;
        Action(ReplayAction.Online);
        actions.Byte(online switch { null => 0, false => 1, true => 2 });
    }

    internal void FocusReported(bool focused)
    {
        if (!Outside()) return;
        Action(ReplayAction.Focus);
        actions.Bool(focused);
    }

    /// <summary>A value a script stored; the game's own writes need no recording.</summary>
    public void Stored(string key, int value)
    {
        if (!Outside()) return;
        Action(ReplayAction.Store);
        actions.Text(key);
        actions.Byte(0);
        actions.Zigzag(value);
    }

    public void Stored(string key, string value)
    {
        if (!Outside()) return;
        Action(ReplayAction.Store);
        actions.Text(key);
        actions.Byte(1);
        actions.Text(value);
    }

    public void Reseeded(int seed)
    {
        if (!Outside()) return;
        Action(ReplayAction.Seed);
        actions.Zigzag(seed);
    }

    internal void AdActed(ReplayAction action)
    {
        if (Outside()) Action(action);
    }

    private bool Outside() => recording && phase != Phase.Updating;

    /// <summary>An action's frame (as a step from the last action's), whether it came between frames or as one was sampled, and its kind.</summary>
    private void Action(ReplayAction kind)
    {
        var frame = engine.Time.FrameCount;
        actions.Varint((ulong)(frame - lastActionFrame));
        lastActionFrame = frame;
        actions.Byte(phase == Phase.Sampling ? (byte)1 : (byte)0);
        actions.Byte((byte)kind);
    }

    private void ResetLast()
    {
        last.TouchCount = 0;
        last.Pointer = default;
        last.Tilt = default;
        last.Held = 0;
        last.Buttons = 0;
        last.Screen = default;
        last.Orientation = DeviceOrientation.Portrait;
    }

    private static List<KeyValuePair<string, object>> Snapshot(SettingsStore store)
    {
        var keys = new List<string>(store.Keys);
        keys.Sort(StringComparer.Ordinal);
        var values = new List<KeyValuePair<string, object>>(keys.Count);
        foreach (var key in keys)
        {
            if (store.GetRaw(key) is { } value) values.Add(new(key, value));
        }
        return values;
    }
}
