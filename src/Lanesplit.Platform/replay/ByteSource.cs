using System.Buffers.Binary;
using System.Text;

namespace Lanesplit.Platform;

/// <summary>Thrown when recorded bytes end early or hold what no recorder writes.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>Reads what a <see cref="ByteSink"/> wrote; running past the end is a format error, never a crash.</summary>
public sealed class ByteSource
{
    private readonly byte[] bytes;
    private readonly int end;

    public ByteSource(byte[] bytes, int start = 0, int? length = null)
    {
        this.bytes = bytes;
        Position = start;
        end = start + (length ?? bytes.Length - start);
    }

    public int Position { get; private set; }

    public bool AtEnd => Position >= end;

    public byte Byte()
    {
        Need(1);
        return bytes[Position++];
    }

    public bool Bool() => Byte() != 0;

    public ulong Varint()
    {
        ulong value = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            var b = Byte();
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return value;
        }
        throw new ReplayFormatException("a number runs on past its last byte");
    }

    public long Zigzag()
    {
        var raw = Varint();
        return (long)(raw >> 1) ^ -(long)(raw & 1);
    }

    /// <summary>A count of things that each take at least one byte, so a broken count cannot ask for more than is there.</summary>
    public int Count()
    {
        var n = Varint();
        if (n > (ulong)(end - Position)) throw new ReplayFormatException("a count larger than the bytes left");
        return (int)n;
    }

    public float Real()
    {
        Need(4);
        var value = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(Position));
        Position += 4;
        return value;
    }

    public double Real64()
    {
        Need(8);
        var value = BinaryPrimitives.ReadDoubleLittleEndian(bytes.AsSpan(Position));
        Position += 8;
        return value;
    }

    public string Text()
    {
        var count = Count();
        var text = Encoding.UTF8.GetString(bytes, Position, count);
        Position += count;
        return text;
    }

    public byte[] Block()
    {
        var count = Count();
        var block = bytes.AsSpan(Position, count).ToArray();
        Position += count;
        return block;
    }

    private void Need(int count)
    {
        if (Position + count > end) throw new ReplayFormatException("the recording ends in the middle of a value");
    }
}
