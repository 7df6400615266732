using System.Buffers.Binary;
using System.Text;

namespace Lanesplit.Platform;

/// <summary>
/// A growing byte buffer written with variable-length integers. It doubles when full, so appending a frame costs no
/// allocation but for the rare doubling.
/// </summary>
public sealed class ByteSink
{
    private byte[] bytes;

    public ByteSink(int capacity = 256)
    {
        bytes = new byte[Math.Max(16, capacity)];
    }

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Written => bytes.AsSpan(0, Length);

    public void Clear() => Length = 0;

    public void Byte(byte value)
    {
        Reserve(1);
        bytes[Length++] = value;
    }

    public void Bool(bool value) => Byte(value ? (byte)1 : (byte)0);

    /// <summary>Seven bits a byte, low bits first.</summary>
    public void Varint(ulong value)
    {
        Reserve(10);
        while (value >= 0x80)
        {
            bytes[Length++] = (byte)(value | 0x80);
            value >>= 7;
        }
        bytes[Length++] = (byte)value;
    }

    /// <summary>Small numbers of either sign in few bytes.</summary>
    public void Zigzag(long value) => Varint((ulong)((value << 1) ^ (value >> 63)));

    public void Real(float value)
    {
        Reserve(4);
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(Length), value);
        Length += 4;
    }

    public void Real64(double value)
    {
        Reserve(8);
        BinaryPrimitives.WriteDoubleLittleEndian(bytes.AsSpan(Length), value);
        Length += 8;
    }

    public void Text(string value)
    {
        var count = Encoding.UTF8.GetByteCount(value);
        Varint((ulong)count);
        Reserve(count);
        Length += Encoding.UTF8.GetBytes(value, bytes.AsSpan(Length));
    }

    public void Block(ReadOnlySpan<byte> block)
    {
        Varint((ulong)block.Length);
        Raw(block);
    }

    public void Raw(ReadOnlySpan<byte> block)
    {
        Reserve(block.Length);
        block.CopyTo(bytes.AsSpan(Length));
        Length += block.Length;
    }

    private void Reserve(int count)
    {
        if (Length + count <= bytes.Length) return;
        Array.Resize(ref bytes, Math.Max(bytes.Length * 2, Length + count));
    }
}
