namespace Lanesplit.Platform;

/// <summary>
/// One frame, always in this order:
/// <list type="number">
/// <item>input is sampled and focus changes are delivered;</item>
/// <item>a pending scene load whose activation is allowed is swapped in (its objects created, then enabled);</item>
/// <item>components that have not run yet get their first run;</item>
/// <item>per-frame callbacks, in creation order;</item>
/// <item>callbacks of the outside services whose answers have come, then scheduled calls, timed routines and tweens that are due (scaled time);</item>
/// <item>trigger volumes that started to overlap report "entered" to both sides;</item>
/// <item>late per-frame callbacks (camera follow);</item>
/// <item>routines waiting for the end of the frame resume; destroyed objects are removed;</item>
/// <item>the host draws (or, headless, does nothing).</item>
/// </list>
/// </summary>
public sealed class GameLoop
{
    private readonly Engine engine;
    private Component[] snapshot = new Component[256];
    private int snapshotCount;

    internal GameLoop(Engine engine)
    {
        this.engine = engine;
    }

    /// <summary>Runs one frame of <paramref name="delta"/> seconds (clamped to <see cref="GameTime.MaxDelta"/>).</summary>
    public void Frame(float delta)
    {
        var e = engine;
        e.Time.Advance(delta);
        e.Input.BeginSample();
        e.InputSource?.Sample(e.Input);
        e.App.DeliverPendingFocus();
        e.Scenes.SwapInAllowed();

        var components = Snapshot();
        for (var i = 0; i < components.Length; i++)
        {
            if (components[i].NeedsFirstRun) components[i].RunFirstRun();
        }
        for (var i = 0; i < components.Length; i++) components[i].RunFrame();

        e.DeliverServiceCallbacks();
        e.Scheduler.Tick();
        e.Routines.Tick();
        e.Tweens.Tick();
        e.Physics.Step();

        components = Snapshot();
        for (var i = 0; i < components.Length; i++) components[i].RunLateFrame();

        e.Routines.TickEndOfFrame();
        e.ProcessDestroys();
        Array.Clear(snapshot, 0, snapshotCount);
        snapshotCount = 0;
    }

    /// <summary>The live components as they are now; callbacks may add or remove components without breaking a walk over it.</summary>
    internal ReadOnlySpan<Component> Snapshot()
    {
        var live = engine.live;
        if (snapshot.Length < live.Count) snapshot = new Component[live.Count * 2];
        live.CopyTo(snapshot);
        if (snapshotCount > live.Count) Array.Clear(snapshot, live.Count, snapshotCount - live.Count);
        snapshotCount = live.Count;
        return snapshot.AsSpan(0, live.Count);
    }
}
