using System.Numerics;

namespace Lanesplit.Platform;

/// <summary>
/// Trigger volumes: each pair of enabled colliders that starts to overlap in a frame reports "entered" to both sides, once.
/// Broad phase is a sweep along z, where the traffic lies in a line.
/// </summary>
public sealed class Physics
{
    private struct Slot
    {
        public BoxCollider Collider;
        public Vector3 Min;
        public Vector3 Max;
        public RigidBody? Body;
    }

    private readonly List<BoxCollider> colliders = new();
    private Slot[] slots = new Slot[64];
    private HashSet<long> touching = new();
    private HashSet<long> touchingNow = new();
    private readonly List<(BoxCollider A, BoxCollider B)> entered = new();
    private int nextId = 1;

    internal Physics()
    {
    }

    internal void Add(BoxCollider c)
    {
        c.Id = nextId++;
        colliders.Add(c);
    }

    internal void Remove(BoxCollider c) => colliders.Remove(c);

    internal void Step()
    {
        var n = Gather();
        SortByMinZ(n);
        touchingNow.Clear();
        entered.Clear();
        for (var i = 0; i < n; i++)
        {
            ref var a = ref slots[i];
            for (var j = i + 1; j < n; j++)
            {
                ref var b = ref slots[j];
                if (b.Min.Z > a.Max.Z) break;
                if (!Overlaps(in a, in b)) continue;
                if (a.Body is not null && a.Body == b.Body) continue;
                var key = PairKey(a.Collider.Id, b.Collider.Id);
                touchingNow.Add(key);
                if (!touching.Contains(key)) entered.Add((a.Collider, b.Collider));
            }
        }
        (touching, touchingNow) = (touchingNow, touching);
        Array.Clear(slots, 0, n);
        foreach (var (a, b) in entered)
        {
            Deliver(a, b);
            Deliver(b, a);
        }
        entered.Clear();
    }

    private int Gather()
    {
        if (slots.Length < colliders.Count) slots = new Slot[colliders.Count * 2];
        var n = 0;
        foreach (var c in colliders)
        {
            if (!c.IsLiveEnabled || c.Owner.IsDestroying) continue;
            ref var s = ref slots[n++];
            s.Collider = c;
            c.GetBounds(out s.Min, out s.Max);
            s.Body = c.AttachedBody;
        }
        return n;
    }

    private void SortByMinZ(int n)
    {
        for (var i = 1; i < n; i++)
        {
            var item = slots[i];
            var j = i - 1;
            while (j >= 0 && slots[j].Min.Z > item.Min.Z)
            {
                slots[j + 1] = slots[j];
                j--;
            }
            slots[j + 1] = item;
        }
    }

    private static bool Overlaps(in Slot a, in Slot b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X &&
        a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y &&
        a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static void Deliver(BoxCollider self, BoxCollider other)
    {
        if (!self.IsLiveEnabled) return;
        var owner = self.Owner;
        for (var i = 0; i < owner.components.Count; i++) owner.components[i].RunTriggerEntered(other);
        var body = self.AttachedBody;
        if (body is null || body.Owner == owner) return;
        for (var i = 0; i < body.Owner.components.Count; i++) body.Owner.components[i].RunTriggerEntered(other);
    }
}
