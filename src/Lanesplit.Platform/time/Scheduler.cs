namespace Lanesplit.Platform;

/// <summary>Calls run after N seconds or every N seconds of scaled time, each owned by a component.</summary>
public sealed class Scheduler
{
    private sealed class Entry
    {
        public Component? Owner;
        public Action Action = null!;
        public double Due;
        public float Interval;
        public bool Cancelled;
    }

    private readonly Engine engine;
    /// <summary>Entries made up front: the traffic starts them while riding, where a frame must not allocate.</summary>
    private const int Reserve = 64;

    private readonly List<Entry> entries = new(Reserve);
    private readonly Stack<Entry> free = new(Reserve);
    private Entry[] snapshot = new Entry[Reserve];

    internal Scheduler(Engine engine)
    {
        this.engine = engine;
        for (var i = 0; i < Reserve; i++) free.Push(new Entry());
    }

    public int Count => entries.Count;

    public void After(Component owner, float delay, Action action) => Add(owner, delay, -1, action);

    /// <summary>First call after <paramref name="delay"/> (0: at the next tick), then every <paramref name="interval"/> seconds.</summary>
    public void Every(Component owner, float delay, float interval, Action action) => Add(owner, delay, MathF.Max(interval, 0.0001f), action);

    public void Cancel(Component owner)
    {
        foreach (var e in entries)
        {
            if (e.Owner == owner) e.Cancelled = true;
        }
    }

    /// <summary>Cancels the calls of every destroyed component: one pass for a whole batch of destroyed objects.</summary>
    internal void CancelDestroyed()
    {
        foreach (var e in entries)
        {
            if (e.Owner is { IsDestroyed: true }) e.Cancelled = true;
        }
    }

    public void Cancel(Component owner, Action action)
    {
        foreach (var e in entries)
        {
            if (e.Owner == owner && e.Action == action) e.Cancelled = true;
        }
    }

    private void Add(Component? owner, float delay, float interval, Action action)
    {
        var e = free.Count > 0 ? free.Pop() : new Entry();
        e.Owner = owner;
        e.Action = action;
        e.Due = engine.Time.Time + MathF.Max(delay, 0);
        e.Interval = interval;
        e.Cancelled = false;
        entries.Add(e);
    }

    internal void Tick()
    {
        var count = entries.Count;
        if (count == 0) return;
        if (snapshot.Length < count) snapshot = new Entry[count * 2];
        entries.CopyTo(snapshot);
        var now = engine.Time.Time;
        for (var i = 0; i < count; i++)
        {
            var e = snapshot[i];
            if (e.Cancelled || e.Due > now) continue;
            if (e.Owner is not null && e.Owner.IsDestroyed)
            {
                e.Cancelled = true;
                continue;
            }
            if (e.Interval > 0) e.Due += e.Interval;
            else e.Cancelled = true;
            e.Action();
        }
        Array.Clear(snapshot, 0, count);
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (!e.Cancelled) continue;
            entries.RemoveAt(i);
            e.Owner = null;
            e.Action = null!;
            free.Push(e);
        }
    }
}
