using System.Buffers.Binary;

namespace Lanesplit.Platform;

/// <summary>
/// Reads an image's size from its header without decoding, so a file claiming a huge image is refused first.
/// A JPEG must also reach its end marker: the decoder would fill a cut-off download with made-up pixels.
/// </summary>
internal static class ImageHeader
{
    private const byte Marker = 0xFF;
    private const byte StartOfScan = 0xDA;
    private const byte EndOfImage = 0xD9;

    /// <summary>Null when the header was read; otherwise why not.</summary>
    public static string? Read(ReadOnlySpan<byte> bytes, out long width, out long height)
    {
        width = 0;
        height = 0;
        return bytes[0] == 0x89 ? ReadPng(bytes, out width, out height) : ReadJpeg(bytes, out width, out height);
    }

    private static string? ReadPng(ReadOnlySpan<byte> bytes, out long width, out long height)
    {
        width = 0;
        height = 0;
        if (bytes.Length < 24 || !bytes[12..16].SequenceEqual("IHDR"u8)) return "the PNG header is missing";
        width = BinaryPrimitives.ReadUInt32BigEndian(bytes[16..]);
        height = BinaryPrimitives.ReadUInt32BigEndian(bytes[20..]);
        return null;
    }

    private static string? ReadJpeg(ReadOnlySpan<byte> bytes, out long width, out long height)
    {
        width = 0;
        height = 0;
        var position = 2;
        while (position + 4 <= bytes.Length)
        {
            if (bytes[position] != Marker) return "the JPEG header is damaged";
            var marker = bytes[position + 1];
            if (marker == Marker || IsStandalone(marker))
            {
                position += marker == Marker ? 1 : 2;
                continue;
            }
            var length = BinaryPrimitives.ReadUInt16BigEndian(bytes[(position + 2)..]);
            if (length < 2 || position + 2 + length > bytes.Length) return "the JPEG is cut off";
            if (IsStartOfFrame(marker) && length >= 7)
            {
                height = BinaryPrimitives.ReadUInt16BigEndian(bytes[(position + 5)..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(bytes[(position + 7)..]);
            }
            if (marker == StartOfScan) return HasEnd(bytes[(position + 2 + length)..], width);
            position += 2 + length;
        }
        return "the JPEG is cut off";
    }

    private static string? HasEnd(ReadOnlySpan<byte> scans, long width)
    {
        if (width == 0) return "the JPEG has no frame header";
        // Scan data escapes every 0xFF it holds, so this pair can only be the real end marker.
        return scans.IndexOf([Marker, EndOfImage]) < 0 ? "the JPEG is cut off" : null;
    }

    private static bool IsStandalone(byte marker) => marker is 0x01 or (>= 0xD0 and <= 0xD8);

    private static bool IsStartOfFrame(byte marker) => marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);
}
