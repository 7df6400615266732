namespace Lanesplit.Platform;

/// <summary>Something a routine can wait for: a web request, a scene load, an image decode, another routine.</summary>
public interface IWaitable
{
    bool IsDone { get; }
}

public enum WaitKind
{
    NextFrame,
    Seconds,
    UnscaledSeconds,
    EndOfFrame,
    Until,
}

/// <summary>What a routine yields: it resumes when the wait is over.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds, IWaitable? waitable)
    {
        Kind = kind;
        Duration = seconds;
        Waitable = waitable;
    }

    public WaitKind Kind { get; }

    public float Duration { get; }

    public IWaitable? Waitable { get; }

    public static Wait NextFrame => new(WaitKind.NextFrame, 0, null);

    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0, null);

    /// <summary>Seconds of scaled time: stands still while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds, null);

    public static Wait UnscaledSeconds(float seconds) => new(WaitKind.UnscaledSeconds, seconds, null);

    public static Wait For(IWaitable waitable) => new(WaitKind.Until, 0, waitable);
}

/// <summary>One running sequence of steps owned by a component; another routine can wait for it to end (<c>Wait.For</c>).</summary>
public sealed class Routine : IWaitable
{
    internal Component? Owner;
    internal IEnumerator<Wait>? Steps;
    internal Wait Current;
    internal double ResumeAt;
    internal long StartFrame;

    public bool IsRunning => Steps is not null;

    /// <summary>Ended: run to its last step, stopped, or stopped with its owner.</summary>
    public bool IsDone => Steps is null;
}

/// <summary>Timed routines: C# iterators yielding waits, resumed by the frame loop.</summary>
public sealed class Routines
{
    private readonly Engine engine;
    private readonly List<Routine> running = new();
    private Routine[] snapshot = new Routine[16];

    /// <summary>Made with the engine: the first routine may end long into a ride, where a frame must not allocate.</summary>
    private readonly Predicate<Routine> over = static r => r.Steps is null;

    /// <summary>A routine ended since the list was last swept.</summary>
    private bool ended;

    /// <summary>A routine yielded a wait for the end of a frame since the last end-of-frame pass.</summary>
    private bool endOfFrameWaits;

    internal Routines(Engine engine)
    {
        this.engine = engine;
    }

    public int Count => running.Count;

    /// <summary>Runs the first step now, as far as its first wait.</summary>
    public Routine Start(Component owner, IEnumerator<Wait> steps)
    {
        var routine = new Routine { Owner = owner, Steps = steps };
        if (owner.IsDestroyed || !owner.Owner.ActiveInHierarchy)
        {
            engine.Log.Warn($"routine not started: {owner.GetType().Name} on {owner.Owner.Name} is inactive");
            routine.Steps = null;
            return routine;
        }
        running.Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>Stops one of this engine's routines; a routine of another engine, or one already over, is left alone.</summary>
    public void Stop(Routine? routine)
    {
        if (routine is null || !running.Contains(routine)) return;
        routine.Steps = null;
        ended = true;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in running)
        {
            if (r.Owner != owner) continue;
            r.Steps = null;
            ended = true;
        }
    }

    /// <summary>Stops the routines of every destroyed component: one pass for a whole batch of destroyed objects.</summary>
    internal void StopDestroyed()
    {
        foreach (var r in running)
        {
            if (r.Owner is not { IsDestroyed: true }) continue;
            r.Steps = null;
            ended = true;
        }
    }

    internal void Tick() => Resume(false);

    /// <summary>Most frames no routine waits for the frame's end: then only the ended ones are swept out.</summary>
    internal void TickEndOfFrame()
    {
        if (endOfFrameWaits) Resume(true);
        else Sweep();
    }

    private void Resume(bool endOfFrame)
    {
        var count = running.Count;
        if (count == 0) return;
        if (endOfFrame) endOfFrameWaits = false;
        if (snapshot.Length < count) snapshot = new Routine[count * 2];
        running.CopyTo(snapshot);
        for (var i = 0; i < count; i++)
        {
            var r = snapshot[i];
            if (r.Steps is not null && IsDue(r, endOfFrame)) Advance(r);
        }
        Array.Clear(snapshot, 0, count);
        Sweep();
    }

    private void Sweep()
    {
        if (!ended) return;
        ended = false;
        running.RemoveAll(over);
    }

    private bool IsDue(Routine r, bool endOfFrame)
    {
        var w = r.Current;
        return w.Kind switch
        {
            WaitKind.EndOfFrame => endOfFrame,
            _ when endOfFrame => false,
            WaitKind.NextFrame => engine.Time.FrameCount > r.StartFrame,
            WaitKind.Seconds => engine.Time.Time >= r.ResumeAt,
            WaitKind.UnscaledSeconds => engine.Time.UnscaledTime >= r.ResumeAt,
            WaitKind.Until => w.Waitable is null || w.Waitable.IsDone,
            _ => true,
        };
    }

    private void Advance(Routine r)
    {
        var steps = r.Steps!;
        bool more;
        try
        {
            more = steps.MoveNext();
        }
        catch (Exception e)
        {
            engine.Log.Error($"routine of {r.Owner?.GetType().Name} failed: {e}");
            more = false;
        }
        if (!more || r.Steps is null)
        {
            r.Steps = null;
            ended = true;
            return;
        }
        var w = steps.Current;
        if (w.Kind == WaitKind.EndOfFrame) endOfFrameWaits = true;
        r.Current = w;
        r.StartFrame = engine.Time.FrameCount;
        r.ResumeAt = w.Kind == WaitKind.UnscaledSeconds ? engine.Time.UnscaledTime + w.Duration : engine.Time.Time + w.Duration;
    }
}
