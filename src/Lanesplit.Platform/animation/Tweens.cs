/*
 * Runs timed changes of transforms, and plain delays, from a pool of reusable entries. The public
 * starters go through Start, which appends an entry to the running list and returns a handle; Tick
 * then steps the active entries by the frame's scaled time. Step reads the start value, eases the
 * progress, writes the result and calls the completion callback at the end. Cancelling only clears
 * the entry's Active flag, and the sweep at the end of Tick returns such entries to the pool. A
 * version number on each entry tells an old handle from the tween that now uses the same slot.
 */
using System.Numerics;

namespace Lanesplit.Platform;

/// <summary>
/// Decides which property Read samples and Write sets. A kind handled in neither starts from zero
/// and writes nothing, which is how Delay works.
/// </summary>
public enum TweenKind
{
    MoveX,
    MoveY,
    MoveZ,
    MoveLocal,
    RotateY,
    Scale,
    Delay,
    ShakeScale,
}

/// <summary>A handle to a running tween; stale once the tween ends (the slot is reused).</summary>
public readonly struct TweenHandle
{
    private readonly Tweens.Entry? entry;
    /// <summary>
    /// The entry's version when the handle was made. Start raises the entry's version on reuse, so
    /// an old handle stops matching and cannot cancel the slot's next tween.
    /// </summary>
    private readonly int version;

    internal TweenHandle(Tweens.Entry entry)
    {
        this.entry = entry;
        version = entry.Version;
    }

    public bool IsActive => entry is not null && entry.Version == version && entry.Active;

    /// <summary>
    /// Does nothing on a default or stale handle. Otherwise the tween stops where it is, without
    /// its completion callback.
    /// </summary>
    public void Cancel()
    {
        if (IsActive) entry!.Active = false;
    }
}

/// <summary>Value tweens on scaled time, each owned by a component; they end with their owner.</summary>
public sealed class Tweens
{
    internal sealed class Entry
    {
        public int Version;
        public bool Active;
        public Component Owner = null!;
        public Transform? Target;
        public TweenKind Kind;
        /// <summary>
        /// Filled by the first Step, not by Start; until then it may hold the value of the slot's
        /// previous tween.
        /// </summary>
        public Vector3 From;
        public Vector3 To;
        public float Duration;
        public float Elapsed;
        public Ease Ease;
        public Action? OnComplete;
        public bool Started;
        public float Strength;
        public int Vibrations;
        public float Randomness;
        public bool FadeOut;
        /// <summary>
        /// The offset chosen for the current shake step, before fading; it is held until the step
        /// number changes.
        /// </summary>
        public Vector3 ShakeOffset;
        public int ShakeStep;
    }

    private readonly Engine engine;
    /// <summary>Entries made up front: the traffic starts them while riding, where a frame must not allocate.</summary>
    private const int Reserve = 64;

    private readonly List<Entry> running = new(Reserve);
    private readonly Stack<Entry> free = new(Reserve);
    private readonly GameRandom shakeRandom = new(7);
    private Entry[] snapshot = new Entry[Reserve];

    internal Tweens(Engine engine)
    {
        this.engine = engine;
        for (var i = 0; i < Reserve; i++) free.Push(new Entry());
    }

    /// <summary>
    /// Includes tweens that have ended or been cancelled but not yet been swept out by Tick.
    /// </summary>
    public int Count => running.Count;

    /// <summary>Moves the world x of a transform.</summary>
    public TweenHandle MoveX(Component owner, Transform target, float to, float duration, Ease ease = Ease.InOutQuad, Action? onComplete = null) =>
        Start(owner, target, TweenKind.MoveX, new Vector3(to, 0, 0), duration, ease, onComplete);

    public TweenHandle MoveY(Component owner, Transform target, float to, float duration, Ease ease = Ease.InOutQuad, Action? onComplete = null) =>
        Start(owner, target, TweenKind.MoveY, new Vector3(0, to, 0), duration, ease, onComplete);

    public TweenHandle MoveZ(Component owner, Transform target, float to, float duration, Ease ease = Ease.InOutQuad, Action? onComplete = null) =>
        Start(owner, target, TweenKind.MoveZ, new Vector3(0, 0, to), duration, ease, onComplete);

    public TweenHandle MoveLocal(Component owner, Transform target, Vector3 to, float duration, Ease ease = Ease.InOutQuad, Action? onComplete = null) =>
        Start(owner, target, TweenKind.MoveLocal, to, duration, ease, onComplete);

    /// <summary>Turns the local yaw to an angle in degrees, the shorter way round.</summary>
    public TweenHandle RotateY(Component owner, Transform target, float toDegrees, float duration, Ease ease = Ease.InOutQuad, Action? onComplete = null) =>
        Start(owner, target, TweenKind.RotateY, new Vector3(0, toDegrees, 0), duration, ease, onComplete);

    public TweenHandle Scale(Component owner, Transform target, Vector3 to, float duration, Ease ease = Ease.InOutQuad, Action? onComplete = null) =>
        Start(owner, target, TweenKind.Scale, to, duration, ease, onComplete);

    /// <summary>
    /// Has no target, so only the time and the callback matter. Even a zero delay waits for a Tick;
    /// it is not called from here.
    /// </summary>
    public TweenHandle DelayedCall(Component owner, float delay, Action onComplete) =>
        Start(owner, null, TweenKind.Delay, Vector3.Zero, delay, Ease.Linear, onComplete);

    /// <summary>Shakes the local scale around its value at the start, then puts it back.</summary>
    public TweenHandle ShakeScale(Component owner, Transform target, float duration, float strength, int vibrations, float randomness, bool fadeOut)
    {
        var handle = Start(owner, target, TweenKind.ShakeScale, Vector3.Zero, duration, Ease.Linear, null);
        // Start appends to the list, so the last entry is the one just started.
        var e = running[^1];
        e.Strength = strength;
        // With 0 the step would be -1, equal to the initial ShakeStep, and no offset would be
        // chosen for this tween.
        e.Vibrations = Math.Max(1, vibrations);
        e.Randomness = randomness;
        e.FadeOut = fadeOut;
        return handle;
    }

    /// <summary>Ends every tween of an owner without completing it.</summary>
    public void Cancel(Component owner)
    {
        // Flags entries instead of removing them, so this can run inside a completion callback
        // while Tick is working; the list is changed only by Start and the sweep.
        foreach (var e in running)
        {
            if (e.Owner == owner) e.Active = false;
        }
    }

    /// <summary>Ends the tweens of every destroyed component without completing them: one pass for a whole batch.</summary>
    internal void CancelDestroyed()
    {
        foreach (var e in running)
        {
            if (e.Owner is { IsDestroyed: true }) e.Active = false;
        }
    }

    /// <summary>Ends every tween on a transform without completing it.</summary>
    public void Cancel(Transform target)
    {
        foreach (var e in running)
        {
            if (e.Target == target) e.Active = false;
        }
    }

    /// <summary>
    /// Takes a pooled entry, or a new one when the pool is empty, and resets it. The start value is
    /// left to the first Step, so a tween begins from where its target is then, not where it was at
    /// this call.
    /// </summary>
    private TweenHandle Start(Component owner, Transform? target, TweenKind kind, Vector3 to, float duration, Ease ease, Action? onComplete)
    {
        var e = free.Count > 0 ? free.Pop() : new Entry();
        // Must come before the handle is built, because the handle copies the version.
        e.Version++;
        e.Active = true;
        e.Owner = owner;
        e.Target = target;
        e.Kind = kind;
        e.To = to;
        e.Duration = MathF.Max(duration, 0);
        e.Elapsed = 0;
        e.Ease = ease;
        e.OnComplete = onComplete;
        e.Started = false;
        // No real step is -1, so the first shake frame picks an offset.
        e.ShakeStep = -1;
        running.Add(e);
        return new TweenHandle(e);
    }

    /// <summary>
    /// Steps a copy of the list because callbacks may start tweens, which append to it; those get
    /// their first step in the next Tick. Slots go back to the pool only after the loop, so no
    /// entry in the copy can be reused for another tween midway.
    /// </summary>
    internal void Tick()
    {
        var count = running.Count;
        if (count == 0) return;
        if (snapshot.Length < count) snapshot = new Entry[count * 2];
        running.CopyTo(snapshot);
        var dt = engine.Time.DeltaTime;
        for (var i = 0; i < count; i++)
        {
            var e = snapshot[i];
            // Also catches entries cancelled by a callback earlier in this same pass.
            if (!e.Active) continue;
            if (e.Owner.IsDestroyed || (e.Target is not null && e.Target.Owner.IsDestroyed))
            {
                e.Active = false;
                continue;
            }
            Step(e, dt);
        }
        Array.Clear(snapshot, 0, count);
        // Goes backwards so that removing an entry does not shift the ones still to be checked.
        for (var i = running.Count - 1; i >= 0; i--)
        {
            var e = running[i];
            if (e.Active) continue;
            running.RemoveAt(i);
            // Drops the references so that a pooled entry does not keep the callback, target or
            // owner alive.
            e.OnComplete = null;
            e.Target = null;
            e.Owner = null!;
            free.Push(e);
        }
    }

    private void Step(Entry e, float dt)
    {
        if (!e.Started)
        {
            e.Started = true;
            e.From = Read(e);
        }
        e.Elapsed += dt;
        // Tested before the division, so a zero duration finishes on its first step without
        // dividing by zero. The final progress is exactly 1, whatever the frame overshot.
        var done = e.Elapsed >= e.Duration;
        var p = done ? 1f : Easing.Apply(e.Ease, e.Elapsed / e.Duration);
        Write(e, p, done);
        if (!done) return;
        // Cleared before the callback, which therefore sees the tween's handle as inactive.
        e.Active = false;
        e.OnComplete?.Invoke();
    }

    private static Vector3 Read(Entry e)
    {
        var t = e.Target;
        if (t is null) return Vector3.Zero;
        return e.Kind switch
        {
            TweenKind.MoveX or TweenKind.MoveY or TweenKind.MoveZ => t.Position,
            TweenKind.MoveLocal => t.LocalPosition,
            TweenKind.RotateY => t.LocalEulerAngles,
            TweenKind.Scale or TweenKind.ShakeScale => t.LocalScale,
            _ => Vector3.Zero,
        };
    }

    private void Write(Entry e, float p, bool done)
    {
        var t = e.Target;
        if (t is null) return;
        switch (e.Kind)
        {
            case TweenKind.MoveX:
                // Replaces one axis of the current position, so MoveX, MoveY and MoveZ can run on
                // the same transform together. MoveLocal sets all three axes.
                t.Position = t.Position with { X = Lerp(e.From.X, e.To.X, p) };
                break;
            case TweenKind.MoveY:
                t.Position = t.Position with { Y = Lerp(e.From.Y, e.To.Y, p) };
                break;
            case TweenKind.MoveZ:
                t.Position = t.Position with { Z = Lerp(e.From.Z, e.To.Z, p) };
                break;
            case TweenKind.MoveLocal:
                t.LocalPosition = Vector3.Lerp(e.From, e.To, p);
                break;
            case TweenKind.RotateY:
                var euler = t.LocalEulerAngles;
                // Wraps the turn into -180 up to but not including 180. From 350 to 10: -340 + 540
                // = 200, less 180 is 20, so the yaw runs from 350 to 370. Adding 540 keeps the
                // second remainder positive; an exact half turn comes out as -180.
                var delta = ((e.To.Y - e.From.Y) % 360 + 540) % 360 - 180;
                t.LocalEulerAngles = euler with { Y = e.From.Y + delta * p };
                break;
            case TweenKind.Scale:
                t.LocalScale = Vector3.Lerp(e.From, e.To, p);
                break;
            case TweenKind.ShakeScale:
                t.LocalScale = done ? e.From : e.From + ShakeOffset(e);
                break;
        }
    }

    /// <summary>
    /// Splits the duration into as many equal steps as there are vibrations and holds one direction
    /// in each. With 10 vibrations over 0.4 s, 0.1 s is progress 0.25 and step 2.
    /// </summary>
    private Vector3 ShakeOffset(Entry e)
    {
        var progress = e.Duration <= 0 ? 1 : e.Elapsed / e.Duration;
        var step = Math.Min(e.Vibrations - 1, (int)(progress * e.Vibrations));
        if (step != e.ShakeStep)
        {
            e.ShakeStep = step;
            // Each step turns the base direction by 137.5 degrees, varied by up to Randomness
            // degrees either way, and odd steps are flipped. Step 2 starts from 275 degrees,
            // unflipped; z is left alone.
            var angle = (step * 137.5f + shakeRandom.Range(-e.Randomness, e.Randomness)) * MathF.PI / 180f;
            var sign = step % 2 == 0 ? 1 : -1;
            e.ShakeOffset = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * (e.Strength * sign);
        }
        // Fades in a straight line: a quarter of the way through, three quarters of the strength
        // remain.
        var fade = e.FadeOut ? 1 - progress : 1;
        return e.ShakeOffset * fade;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
