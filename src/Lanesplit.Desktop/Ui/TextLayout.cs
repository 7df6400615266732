using System.Text;
using Lanesplit.Platform;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>
/// A text as Raylib draws it: UTF-8 lines, each ending in a zero byte, wrapped to a width, with their widths.
/// Rebuilt only when the text, its font, size or width changes; the buffers are reused, so a number that
/// changes every frame costs no allocation.
/// </summary>
internal sealed unsafe class TextLayout
{
    private byte[] encoded = new byte[64];
    private byte[] measure = new byte[64];

    public byte[] Bytes { get; private set; } = new byte[64];

    public int[] LineStarts { get; private set; } = new int[4];

    public float[] LineWidths { get; private set; } = new float[4];

    public int LineCount { get; private set; }

    public int Version { get; private set; } = -1;

    public float Size { get; private set; }

    public bool Bold { get; private set; }

    public float WrapWidth { get; private set; }

    public bool IsCurrent(TextBuffer text, bool bold, float size, float wrap) =>
        Version == text.Version && Bold == bold && Size == size && WrapWidth == wrap;

    public void Build(TextBuffer text, Font font, float spacing, bool bold, float size, float wrap)
    {
        Version = text.Version;
        Bold = bold;
        Size = size;
        WrapWidth = wrap;
        var length = Encode(text.Chars);
        LineCount = 0;
        var written = 0;
        var start = 0;
        for (var i = 0; i <= length; i++)
        {
            if (i < length && encoded[i] != '\n') continue;
            written = Wrap(font, spacing, start, i, written);
            start = i + 1;
        }
    }

    private int Encode(ReadOnlySpan<char> chars)
    {
        var count = Encoding.UTF8.GetByteCount(chars);
        if (encoded.Length < count + 1)
        {
            encoded = new byte[count * 2 + 1];
            measure = new byte[count * 2 + 1];
        }
        if (Bytes.Length < count * 2 + 16) Bytes = new byte[count * 2 + 16];
        return Encoding.UTF8.GetBytes(chars, encoded);
    }

    /// <summary>Greedy wrap of one paragraph at spaces; a single word wider than the width stays whole.</summary>
    private int Wrap(Font font, float spacing, int start, int end, int written)
    {
        while (true)
        {
            var lineEnd = end;
            var width = Measure(font, spacing, start, end);
            if (WrapWidth > 0 && width > WrapWidth) lineEnd = BreakBefore(font, spacing, start, end, ref width);
            written = AddLine(start, lineEnd, width, written);
            if (lineEnd >= end) return written;
            start = lineEnd + 1;
        }
    }

    private int BreakBefore(Font font, float spacing, int start, int end, ref float width)
    {
        var best = -1;
        var bestWidth = 0f;
        for (var i = start; i < end; i++)
        {
            if (encoded[i] != ' ') continue;
            var w = Measure(font, spacing, start, i);
            if (w > WrapWidth && best >= 0) break;
            best = i;
            bestWidth = w;
            if (w > WrapWidth) break;
        }
        if (best < 0) return end;
        width = bestWidth;
        return best;
    }

    private float Measure(Font font, float spacing, int start, int end)
    {
        var n = end - start;
        if (n <= 0) return 0;
        Array.Copy(encoded, start, measure, 0, n);
        measure[n] = 0;
        fixed (byte* p = measure) return Raylib.MeasureTextEx(font, (sbyte*)p, Size, spacing).X;
    }

    private int AddLine(int start, int end, float width, int written)
    {
        if (LineCount == LineStarts.Length)
        {
            LineStarts = Grow(LineStarts);
            LineWidths = Grow(LineWidths);
        }
        var n = Math.Max(0, end - start);
        if (Bytes.Length < written + n + 1) Bytes = Grow(Bytes, written + n + 1);
        Array.Copy(encoded, start, Bytes, written, n);
        Bytes[written + n] = 0;
        LineStarts[LineCount] = written;
        LineWidths[LineCount] = width;
        LineCount++;
        return written + n + 1;
    }

    private static T[] Grow<T>(T[] array, int atLeast = 0)
    {
        var grown = new T[Math.Max(array.Length * 2, atLeast)];
        array.CopyTo(grown, 0);
        return grown;
    }
}
