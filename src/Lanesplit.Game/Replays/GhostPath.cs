using Lanesplit.Platform;

namespace Lanesplit.Game.Replays;

/// <summary>
/// Where the rider was at every step of a run's ride (the steps its time moved on), exact to the bit: each value is
/// kept as the bits that changed from the step before, which for a steady ride is two or three bytes.
/// </summary>
public sealed class GhostPath
{
    /// <summary>Room for fifteen minutes of riding before the arrays first grow.</summary>
    private const int StartCapacity = 15 * 60 * 60;

    private float[] xs;
    private float[] zs;

    public GhostPath(int capacity = StartCapacity)
    {
        xs = new float[Math.Max(1, capacity)];
        zs = new float[Math.Max(1, capacity)];
    }

    public int Count { get; private set; }

    public float X(int step) => xs[step];

    public float Z(int step) => zs[step];

    public void Clear() => Count = 0;

    public void Add(float x, float z)
    {
        if (Count == xs.Length)
        {
            Array.Resize(ref xs, xs.Length * 2);
            Array.Resize(ref zs, zs.Length * 2);
        }
        xs[Count] = x;
        zs[Count] = z;
        Count++;
    }

    public byte[] Encode()
    {
        var sink = new ByteSink(Count * 5 + 8);
        sink.Varint((ulong)Count);
        uint lastX = 0, lastZ = 0;
        for (var i = 0; i < Count; i++)
        {
            lastX = Changed(sink, lastX, xs[i]);
            lastZ = Changed(sink, lastZ, zs[i]);
        }
        return sink.Written.ToArray();
    }

    /// <summary>The path in the bytes; a <see cref="ReplayFormatException"/> when they are no path.</summary>
    public static GhostPath Decode(byte[] bytes)
    {
        var source = new ByteSource(bytes);
        var count = source.Count();
        var path = new GhostPath(count);
        uint x = 0, z = 0;
        for (var i = 0; i < count; i++)
        {
            x ^= (uint)source.Varint();
            z ^= (uint)source.Varint();
            path.Add(BitConverter.UInt32BitsToSingle(x), BitConverter.UInt32BitsToSingle(z));
        }
        return path;
    }

    private static uint Changed(ByteSink sink, uint last, float value)
    {
        var bits = BitConverter.SingleToUInt32Bits(value);
        sink.Varint(bits ^ last);
        return bits;
    }
}
