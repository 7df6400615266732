/*
 * Builds a PNG in memory from a Picture: the signature, then header, compressed pixels and end
 * marker, each framed by WriteChunk with a length and a checksum. Compress packs the rows into a
 * zlib stream, and Crc works from a table computed once.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Lanesplit.DevServer.Pictures;

/// <summary>Encodes RGBA pixels as a PNG: one IDAT chunk, no filtering.</summary>
internal static class PngWriter
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(Picture picture)
    {
        using var file = new MemoryStream();
        file.Write(Signature);
        WriteChunk(file, "IHDR", Header(picture));
        WriteChunk(file, "IDAT", Compress(picture));
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    private static byte[] Header(Picture picture)
    {
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, picture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), picture.Height);
        // Eight bits per channel and colour type 6, RGBA, which matches the layout of
        // Picture.Rgba. The last three bytes stay 0: deflate, standard filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        return header;
    }

    private static byte[] Compress(Picture picture)
    {
        using var packed = new MemoryStream();
        // The inner block must end before ToArray, because disposing the zlib stream writes its
        // final data and checksum; leaveOpen keeps packed usable afterwards.
        using (var zlib = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            var rowBytes = picture.Width * 4;
            for (var y = 0; y < picture.Height; y++)
            {
                // Each row starts with its filter type, 0 for none.
                zlib.WriteByte(0);
                zlib.Write(picture.Rgba, y * rowBytes, rowBytes);
            }
        }
        return packed.ToArray();
    }

    private static void WriteChunk(Stream file, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        file.Write(number);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        file.Write(typeBytes);
        file.Write(data);
        // The checksum covers type and data but not the length, so the register runs on from one
        // array to the next and is inverted only at the end.
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(number, crc);
        file.Write(number);
    }

    private static uint Crc(uint crc, byte[] bytes)
    {
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
