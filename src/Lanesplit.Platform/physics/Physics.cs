using System.Numerics;
using System.Runtime.CompilerServices;

namespace Lanesplit.Platform;

/// <summary>
/// Trigger volumes: each pair of enabled colliders that starts to overlap in a frame reports "entered" to both sides, once.
/// Broad phase is a sweep along z, where the traffic lies in a line. The colliders stay in the order of the last
/// sweep, so the insertion sort that puts them in order again has little to move: traffic seldom overtakes.
/// Ties in z go by the order the colliders were made, so the order (and the order of the reports) never depends
/// on what happened in earlier frames.
/// </summary>
public sealed class Physics
{
    private struct Slot
    {
        public Vector3 Min;
        public Vector3 Max;
        public int Id;
        public int Index;
    }

    private BoxCollider?[] order = new BoxCollider?[64];
    private int count;
    private Slot[] slots = new Slot[64];
    private int[] positions = new int[64];
    private BoxCollider?[] reordered = new BoxCollider?[64];
    private PairSet touching = new();
    private PairSet touchingNow = new();
    private readonly List<(BoxCollider A, BoxCollider B)> entered = new();
    private int nextId = 1;

    /// <summary>Moves on whenever which body a collider moves with may have changed, so each collider's answer is kept until then.</summary>
    private int bodies = 1;

    internal Physics()
    {
    }

    internal void Add(BoxCollider c)
    {
        c.Id = nextId++;
        if (count == order.Length) Grow(count * 2);
        order[count++] = c;
    }

    internal void Remove(BoxCollider c)
    {
        var i = Array.IndexOf(order, c, 0, count);
        if (i < 0) return;
        count--;
        Array.Copy(order, i + 1, order, i, count - i);
        order[count] = null;
    }

    /// <summary>A parent, a component list or a body's switch changed somewhere.</summary>
    internal void BodiesChanged() => bodies++;

    /// <summary>Reports the pairs that started to overlap; <paramref name="anyLeaving"/> says whether any object is marked for removal.</summary>
    internal void Step(bool anyLeaving)
    {
        var n = Gather(anyLeaving);
        if (SortByMinZ(n)) StoreOrder(n);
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
                var ca = order[a.Index]!;
                var cb = order[b.Index]!;
                if (SameBody(ca, cb, bodies)) continue;
                var key = PairKey(a.Id, b.Id);
                touchingNow.Add(key);
                if (!touching.Contains(key)) entered.Add((ca, cb));
            }
        }
        touchingNow.Seal();
        (touching, touchingNow) = (touchingNow, touching);
        for (var i = 0; i < entered.Count; i++)
        {
            var (a, b) = entered[i];
            Deliver(a, b);
            Deliver(b, a);
        }
        entered.Clear();
    }

    private void Grow(int size)
    {
        Array.Resize(ref order, size);
        Array.Resize(ref slots, size);
        Array.Resize(ref positions, size);
        Array.Resize(ref reordered, size);
    }

    /// <summary>The live colliders' bounds; an object is asked whether it is leaving only when some object is.</summary>
    private int Gather(bool anyLeaving)
    {
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            var c = order[i]!;
            if (!c.IsLiveEnabled || (anyLeaving && c.Owner.IsDestroying)) continue;
            ref var s = ref slots[n];
            c.GetBounds(out s.Min, out s.Max);
            s.Id = c.Id;
            s.Index = i;
            positions[n++] = i;
        }
        return n;
    }

    /// <summary>Insertion sort by (min z, id); says whether anything moved.</summary>
    private bool SortByMinZ(int n)
    {
        var moved = false;
        for (var i = 1; i < n; i++)
        {
            if (!After(in slots[i - 1], in slots[i])) continue;
            var item = slots[i];
            var j = i - 1;
            while (j >= 0 && After(in slots[j], in item))
            {
                slots[j + 1] = slots[j];
                j--;
            }
            slots[j + 1] = item;
            moved = true;
        }
        return moved;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool After(in Slot a, in Slot b) => a.Min.Z > b.Min.Z || (a.Min.Z == b.Min.Z && a.Id > b.Id);

    /// <summary>Puts the swept colliders back, in their new order, into the places they took in the list.</summary>
    private void StoreOrder(int n)
    {
        for (var k = 0; k < n; k++) reordered[k] = order[slots[k].Index];
        for (var k = 0; k < n; k++)
        {
            order[positions[k]] = reordered[k];
            slots[k].Index = positions[k];
        }
        Array.Clear(reordered, 0, n);
    }

    private static bool SameBody(BoxCollider a, BoxCollider b, int bodies)
    {
        var body = a.BodyAsOf(bodies);
        return body is not null && body == b.BodyAsOf(bodies);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Overlaps(in Slot a, in Slot b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X &&
        a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y &&
        a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static void Deliver(BoxCollider self, BoxCollider other)
    {
        if (!self.IsLiveEnabled) return;
        var owner = self.Owner;
        for (var i = 0; i < owner.componentList.Count; i++) owner.componentList[i].RunTriggerEntered(other);
        var body = self.AttachedBody;
        if (body is null || body.Owner == owner) return;
        for (var i = 0; i < body.Owner.componentList.Count; i++) body.Owner.componentList[i].RunTriggerEntered(other);
    }

    /// <summary>
    /// The pairs overlapping in a frame: a dozen or so, found in sweep order (so in much the same order as the frame
    /// before), then sorted once so that the next frame finds a pair by halving. Cheaper than hashing at this size.
    /// </summary>
    private sealed class PairSet
    {
        private long[] keys = new long[64];
        private int count;

        public void Clear() => count = 0;

        public void Add(long key)
        {
            if (count == keys.Length) Array.Resize(ref keys, count * 2);
            keys[count++] = key;
        }

        /// <summary>Written out, as is the search: the library's generic sort and search allocated 48 bytes a frame in the native build.</summary>
        public void Seal()
        {
            for (var i = 1; i < count; i++)
            {
                var key = keys[i];
                var j = i - 1;
                while (j >= 0 && keys[j] > key)
                {
                    keys[j + 1] = keys[j];
                    j--;
                }
                keys[j + 1] = key;
            }
        }

        public bool Contains(long key)
        {
            var low = 0;
            var high = count - 1;
            while (low <= high)
            {
                var middle = (low + high) >>> 1;
                if (keys[middle] == key) return true;
                if (keys[middle] < key) low = middle + 1;
                else high = middle - 1;
            }
            return false;
        }
    }
}
