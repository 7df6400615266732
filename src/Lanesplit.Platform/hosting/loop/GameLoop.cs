namespace Lanesplit.Platform;

/// <summary>
/// One frame, always in this order:
/// <list type="number">
/// <item>a replay makes the outside actions recorded after the last frame;</item>
/// <item>input is sampled (and recorded) and focus changes are delivered;</item>
/// <item>a pending scene load whose activation is allowed is swapped in (its objects created, then enabled);</item>
/// <item>the keyboard focus moves or presses its button;</item>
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
    private readonly ListCopy unstarted = new();
    private readonly ListCopy framed = new();
    private readonly ListCopy lateFramed = new();
    private readonly ListCopy all = new();

    internal GameLoop(Engine engine)
    {
        this.engine = engine;
    }

    /// <summary>Runs one frame of <paramref name="delta"/> seconds (clamped to <see cref="GameTime.MaxDelta"/>).</summary>
    public void Frame(float delta)
    {
        var e = engine;
        e.Playback?.BeforeFrame();
        e.Time.Advance(delta);
        e.Input.BeginSample();
        e.Recorder.BeginSampling();
        e.InputSource?.Sample(e.Input);
        e.Recorder.Sampled();
        e.App.DeliverPendingFocus();
        e.Scenes.SwapInAllowed();
        e.Focus.Update();

        var live = e.live;
        var starting = ReadOnlySpan<Component>.Empty;
        if (live.TakeStartWalk())
        {
            live.DropStarted();
            starting = unstarted.Take(live.Unstarted, live.Version);
        }
        var components = framed.Take(live.Framed, live.Version);
        for (var i = 0; i < starting.Length; i++)
        {
            if (starting[i].NeedsFirstRun) starting[i].RunFirstRun();
        }
        for (var i = 0; i < components.Length; i++) components[i].RunFrame();

        e.DeliverServiceCallbacks();
        e.Scheduler.Tick();
        e.Routines.Tick();
        e.Tweens.Tick();
        e.Physics.Step(e.Leaving > 0);

        components = lateFramed.Take(live.LateFramed, live.Version);
        for (var i = 0; i < components.Length; i++) components[i].RunLateFrame();

        e.Routines.TickEndOfFrame();
        e.ProcessDestroys();
        e.Recorder.EndFrame();
        unstarted.Release(live.Version);
        framed.Release(live.Version);
        lateFramed.Release(live.Version);
        all.Release(live.Version);
    }

    /// <summary>Every live component as they are now; callbacks may add or remove components without breaking a walk over it.</summary>
    internal ReadOnlySpan<Component> Snapshot() => all.Take(engine.live.All, engine.live.Version);

    /// <summary>
    /// A copy of one of the live lists, reused from frame to frame: while the lists' version stands it is still the
    /// same copy, and a frame of riding changes none of them.
    /// </summary>
    private sealed class ListCopy
    {
        private Component[] items = new Component[256];
        private int count;
        private int version = -1;

        public ReadOnlySpan<Component> Take(List<Component> from, int fromVersion)
        {
            if (fromVersion == version && count == from.Count) return items.AsSpan(0, count);
            if (items.Length < from.Count) items = new Component[from.Count * 2];
            from.CopyTo(items);
            if (count > from.Count) Array.Clear(items, from.Count, count - from.Count);
            count = from.Count;
            version = fromVersion;
            return items.AsSpan(0, count);
        }

        /// <summary>Lets go of the references once the list changed, so nothing destroyed is held past the frame.</summary>
        public void Release(int fromVersion)
        {
            if (fromVersion == version) return;
            Array.Clear(items, 0, count);
            count = 0;
            version = -1;
        }
    }
}
