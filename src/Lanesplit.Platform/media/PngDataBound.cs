using System.Buffers.Binary;
using System.IO.Compression;

namespace Lanesplit.Platform;

/// <summary>
/// A PNG's compressed data may inflate to far more than its header's size needs (a 2 MB file to 2 GiB). Inflating it
/// once into a small reused buffer, with a cap at what the header needs, refuses such a file before the decoder
/// allocates for it.
/// </summary>
internal static class PngDataBound
{
    private const int SignatureLength = 8;
    private const int BufferSize = 64 * 1024;

    // Adam7 passes: first column, first row, column step, row step.
    private static readonly (int X, int Y, int Dx, int Dy)[] Passes =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    /// <summary>Null when the data inflates to no more than the header needs; otherwise why the file is refused.</summary>
    public static string? Check(ReadOnlySpan<byte> png, CancellationToken cancel)
    {
        if (!TryReadHeader(png, out var need)) return "the PNG header is damaged";
        using var data = new MemoryStream();
        var offset = SignatureLength;
        while (offset + 12 <= png.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(png[offset..]);
            if (length > png.Length - offset - 12) return "the PNG is cut off";
            var type = png.Slice(offset + 4, 4);
            if (type.SequenceEqual("IDAT"u8)) data.Write(png.Slice(offset + 8, (int)length));
            if (type.SequenceEqual("IEND"u8)) break;
            offset += 12 + (int)length;
        }
        data.Position = 0;
        return Inflate(data, need, cancel);
    }

    /// <summary>The bytes the filtered rows of an image of this header take once inflated.</summary>
    internal static long Needed(long width, long height, int bitsPerPixel, bool interlaced)
    {
        if (!interlaced) return height * RowBytes(width, bitsPerPixel);
        var need = 0L;
        foreach (var (x, y, dx, dy) in Passes)
        {
            var columns = (width - x + dx - 1) / dx;
            var rows = (height - y + dy - 1) / dy;
            if (columns > 0 && rows > 0) need += rows * RowBytes(columns, bitsPerPixel);
        }
        return need;
    }

    private static long RowBytes(long columns, int bitsPerPixel) => 1 + (columns * bitsPerPixel + 7) / 8;

    private static bool TryReadHeader(ReadOnlySpan<byte> png, out long need)
    {
        need = 0;
        if (png.Length < 33 || !png[12..16].SequenceEqual("IHDR"u8)) return false;
        var width = (long)BinaryPrimitives.ReadUInt32BigEndian(png[16..]);
        var height = (long)BinaryPrimitives.ReadUInt32BigEndian(png[20..]);
        int bitDepth = png[24];
        var channels = png[25] switch
        {
            0 or 3 => 1,
            2 => 3,
            4 => 2,
            6 => 4,
            _ => 0,
        };
        if (channels == 0 || bitDepth is not (1 or 2 or 4 or 8 or 16)) return false;
        need = Needed(width, height, channels * bitDepth, interlaced: png[28] == 1);
        return true;
    }

    private static string? Inflate(Stream data, long need, CancellationToken cancel)
    {
        var buffer = new byte[BufferSize];
        var total = 0L;
        try
        {
            using var inflater = new ZLibStream(data, CompressionMode.Decompress);
            int read;
            while ((read = inflater.Read(buffer, 0, buffer.Length)) > 0)
            {
                total += read;
                if (total > need) return "the image data inflates to more than its size needs";
                if (cancel.IsCancellationRequested) return "the decode was given up";
            }
        }
        catch (InvalidDataException e)
        {
            return "the image data is damaged: " + e.Message;
        }
        return null;
    }
}
