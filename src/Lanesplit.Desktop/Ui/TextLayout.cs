using System.Text;
using Lanesplit.Platform;

namespace Lanesplit.Desktop;

/// <summary>Width of UTF-8 text at a size, in the units the size is given in.</summary>
internal interface ITextMeasure
{
    /// <summary><paramref name="bytes"/> holds the text in its first <paramref name="length"/> bytes and a zero after them.</summary>
    float Width(byte[] bytes, int length, float size);
}

/// <summary>The box a text is laid out in: its width (0: no wrap) and height, and what to do with text that does not fit.</summary>
internal readonly record struct TextFrame(float Width, float Height, TextFit Fit, float MinSize)
{
    public static TextFrame Wrapped(float width) => new(width, 0, TextFit.None, 0);
}

/// <summary>
/// A text as Raylib draws it: UTF-8 lines, each ending in a zero byte, wrapped to a width, with their widths.
/// A fitting frame shrinks the size (down to its floor) until the text fits, then cuts what still does not
/// with an ellipsis. Rebuilt only when the text, its font, size or frame changes; the buffers are reused, so a
/// number that changes every frame costs no allocation.
/// </summary>
internal sealed class TextLayout
{
    public const float LineHeight = 1.18f;

    private static readonly byte[] Ellipsis = Encoding.UTF8.GetBytes("\u2026");

    /// <summary>Room kept after each line so an ellipsis can replace its tail in place.</summary>
    private static readonly int Spare = Ellipsis.Length;

    private byte[] encoded = new byte[64];
    private byte[] measure = new byte[64];
    private int[] lineLengths = new int[4];
    private ITextMeasure font = null!;
    private int length;

    public byte[] Bytes { get; private set; } = new byte[64];

    public int[] LineStarts { get; private set; } = new int[4];

    public float[] LineWidths { get; private set; } = new float[4];

    public int LineCount { get; private set; }

    public int Version { get; private set; } = -1;

    /// <summary>The size asked for.</summary>
    public float Size { get; private set; }

    /// <summary>The size the lines were laid out at: <see cref="Size"/>, or smaller to fit the frame.</summary>
    public float FittedSize { get; private set; }

    public bool Bold { get; private set; }

    public TextFrame Frame { get; private set; }

    public bool IsCurrent(TextBuffer text, bool bold, float size, in TextFrame frame) =>
        Version == text.Version && Bold == bold && Size == size && Frame == frame;

    /// <summary>Current for no text until built again, so a reused layout never shows another buffer's lines.</summary>
    public void Forget() => Version = -1;

    public void Build(TextBuffer text, ITextMeasure measureWith, bool bold, float size, in TextFrame frame)
    {
        Version = text.Version;
        Bold = bold;
        Size = size;
        Frame = frame;
        font = measureWith;
        length = Encode(text.Chars);
        switch (frame.Fit)
        {
            case TextFit.Shrink:
                Shrink(size, frame);
                break;
            case TextFit.Wrap:
                ShrinkWrapped(size, frame);
                break;
            default:
                LayOut(size, frame.Width);
                break;
        }
    }

    /// <summary>One line a paragraph: scaled down by the overflow (widths grow with the size), cut at the floor.</summary>
    private void Shrink(float size, in TextFrame frame)
    {
        var floor = MathF.Min(frame.MinSize, size);
        LayOut(size, 0);
        for (var tries = 0; tries < 3; tries++)
        {
            var widest = Widest();
            if (widest <= frame.Width || FittedSize <= floor) break;
            LayOut(MathF.Max(floor, FittedSize * frame.Width / widest * 0.995f), 0);
        }
        CutLines(int.MaxValue, frame.Width);
    }

    private void ShrinkWrapped(float size, in TextFrame frame)
    {
        var floor = MathF.Min(frame.MinSize, size);
        for (var s = size; ; s = MathF.Max(floor, s * 0.9f))
        {
            LayOut(s, frame.Width);
            if (Height(s, LineCount) <= frame.Height && Widest() <= frame.Width) return;
            if (s <= floor) break;
        }
        var lines = 1;
        while (Height(FittedSize, lines + 1) <= frame.Height) lines++;
        CutLines(lines, frame.Width);
    }

    private static float Height(float size, int lines) => size * (LineHeight * (lines - 1) + 1);

    private float Widest()
    {
        var widest = 0f;
        for (var i = 0; i < LineCount; i++) widest = MathF.Max(widest, LineWidths[i]);
        return widest;
    }

    private void LayOut(float size, float wrap)
    {
        FittedSize = size;
        LineCount = 0;
        var written = 0;
        var start = 0;
        for (var i = 0; i <= length; i++)
        {
            if (i < length && encoded[i] != '\n') continue;
            written = Wrap(start, i, written, wrap);
            start = i + 1;
        }
    }

    private int Encode(ReadOnlySpan<char> chars)
    {
        var count = Encoding.UTF8.GetByteCount(chars);
        if (encoded.Length < count + 1 || measure.Length < count + 1 + Spare)
        {
            encoded = new byte[count * 2 + 1];
            measure = new byte[count * 2 + 1 + Spare];
        }
        if (Bytes.Length < count * 2 + 16) Bytes = new byte[count * 2 + 16];
        return Encoding.UTF8.GetBytes(chars, encoded);
    }

    /// <summary>Greedy wrap of one paragraph at spaces; a single word wider than the width stays whole.</summary>
    private int Wrap(int start, int end, int written, float wrap)
    {
        while (true)
        {
            var lineEnd = end;
            var width = Measure(start, end);
            if (wrap > 0 && width > wrap) lineEnd = BreakBefore(start, end, wrap, ref width);
            written = AddLine(start, lineEnd, width, written);
            if (lineEnd >= end) return written;
            start = lineEnd + 1;
        }
    }

    private int BreakBefore(int start, int end, float wrap, ref float width)
    {
        var best = -1;
        var bestWidth = 0f;
        for (var i = start; i < end; i++)
        {
            if (encoded[i] != ' ') continue;
            var w = Measure(start, i);
            if (w > wrap && best >= 0) break;
            best = i;
            bestWidth = w;
            if (w > wrap) break;
        }
        if (best < 0) return end;
        width = bestWidth;
        return best;
    }

    private float Measure(int start, int end)
    {
        var n = end - start;
        if (n <= 0) return 0;
        Array.Copy(encoded, start, measure, 0, n);
        measure[n] = 0;
        return font.Width(measure, n, FittedSize);
    }

    private int AddLine(int start, int end, float width, int written)
    {
        if (LineCount == LineStarts.Length)
        {
            LineStarts = Grow(LineStarts);
            LineWidths = Grow(LineWidths);
            lineLengths = Grow(lineLengths);
        }
        var n = Math.Max(0, end - start);
        if (Bytes.Length < written + n + 1 + Spare) Bytes = Grow(Bytes, written + n + 1 + Spare);
        Array.Copy(encoded, start, Bytes, written, n);
        Bytes[written + n] = 0;
        LineStarts[LineCount] = written;
        LineWidths[LineCount] = width;
        lineLengths[LineCount] = n;
        LineCount++;
        return written + n + 1 + Spare;
    }

    /// <summary>Keeps the first <paramref name="lines"/> lines; the last kept one, if text follows it, and any too wide end in an ellipsis.</summary>
    private void CutLines(int lines, float width)
    {
        var dropped = LineCount > lines;
        if (dropped) LineCount = lines;
        for (var i = 0; i < LineCount; i++)
        {
            if (LineWidths[i] > width || (dropped && i == LineCount - 1)) Cut(i, width);
        }
    }

    /// <summary>The longest head of the line, cut at a character and without trailing spaces, that fits with the ellipsis.</summary>
    private void Cut(int line, float width)
    {
        var start = LineStarts[line];
        for (var keep = lineLengths[line]; keep >= 0; keep--)
        {
            if (keep < lineLengths[line] && IsContinuation(Bytes[start + keep])) continue;
            var head = keep;
            while (head > 0 && Bytes[start + head - 1] == ' ') head--;
            Array.Copy(Bytes, start, measure, 0, head);
            Ellipsis.CopyTo(measure, head);
            measure[head + Ellipsis.Length] = 0;
            var w = font.Width(measure, head + Ellipsis.Length, FittedSize);
            if (w > width && head > 0) continue;
            Array.Copy(measure, 0, Bytes, start, head + Ellipsis.Length + 1);
            LineWidths[line] = w;
            lineLengths[line] = head + Ellipsis.Length;
            return;
        }
    }

    private static bool IsContinuation(byte b) => (b & 0xC0) == 0x80;

    private static T[] Grow<T>(T[] array, int atLeast = 0)
    {
        var grown = new T[Math.Max(array.Length * 2, atLeast)];
        array.CopyTo(grown, 0);
        return grown;
    }
}
