using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Lanesplit.Tests.Media;

/// <summary>Hand-built image files: a PNG of any size (or any claimed size) and the smallest grey JPEG.</summary>
internal static class ImageFixtures
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>RGBA pixels, row by row from the top; <paramref name="claimedWidth"/> lies in the header.</summary>
    public static byte[] Png(int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> pixel, int? claimedWidth = null, int? claimedHeight = null)
    {
        var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            raw.WriteByte(0);
            for (var x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                raw.Write([r, g, b, a]);
            }
        }
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, claimedWidth ?? width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), claimedHeight ?? height);
        header[8] = 8;
        header[9] = 6;
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", Deflate(raw.ToArray()));
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// A valid RGBA PNG of the given size whose data inflates to <paramref name="mebibytes"/> MiB of zero bytes: one
    /// deflated MiB, byte-aligned by a sync flush, repeated, then an empty final block and the zlib checksum.
    /// </summary>
    public static byte[] InflateBomb(int width, int height, int mebibytes)
    {
        const int MiB = 1 << 20;
        var piece = new MemoryStream();
        byte[] pieceBytes;
        using (var deflate = new DeflateStream(piece, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            deflate.Write(new byte[MiB]);
            deflate.Flush();
            pieceBytes = piece.ToArray();
        }
        var data = new MemoryStream();
        data.Write([0x78, 0xDA]);
        for (var i = 0; i < mebibytes; i++) data.Write(pieceBytes);
        data.Write([0x03, 0x00]);
        // Adler-32 of n zero bytes: the low sum stays 1, the high sum counts the bytes.
        var adler = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(adler, (uint)((long)mebibytes * MiB % 65521) << 16 | 1);
        data.Write(adler);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", data.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>An 8 x 8 grey (128) baseline JPEG: one block whose only coefficient is a zero DC.</summary>
    public static byte[] GreyJpeg()
    {
        var jpeg = new List<byte> { 0xFF, 0xD8 };
        Segment(jpeg, 0xDB, [0x00, .. Enumerable.Repeat((byte)1, 64)]);
        Segment(jpeg, 0xC0, [8, 0, 8, 0, 8, 1, 1, 0x11, 0]);
        Segment(jpeg, 0xC4, [0x00, 1, .. new byte[15], 0x00]);
        Segment(jpeg, 0xC4, [0x10, 1, .. new byte[15], 0x00]);
        Segment(jpeg, 0xDA, [1, 1, 0x00, 0, 63, 0]);
        jpeg.AddRange([0x3F, 0xFF, 0xD9]);
        return jpeg.ToArray();
    }

    private static void Segment(List<byte> jpeg, byte marker, byte[] body)
    {
        var length = body.Length + 2;
        jpeg.AddRange([0xFF, marker, (byte)(length >> 8), (byte)length]);
        jpeg.AddRange(body);
    }

    private static byte[] Deflate(byte[] raw)
    {
        var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) zlib.Write(raw);
        return packed.ToArray();
    }

    private static void Chunk(MemoryStream png, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.Write(length);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        png.Write(crc);
    }

    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
