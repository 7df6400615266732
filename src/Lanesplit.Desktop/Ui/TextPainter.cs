using System.Numerics;
using Lanesplit.Platform;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>Draws text buffers through Raylib's pointer overloads from cached UTF-8 layouts: no strings per frame.</summary>
internal sealed unsafe class TextPainter
{
    private readonly FontSet fonts;
    private readonly FontMeasure regular;
    private readonly FontMeasure bold;
    // A label first shown mid-ride (a combo, a popup) takes a spare, and a scene's layouts go back to the spares
    // when it unloads, so no frame makes one.
    private const int SpareLayouts = 16;

    private readonly Dictionary<TextBuffer, TextLayout> layouts = new(64);
    private readonly Stack<TextLayout> spares = new(64);

    public TextPainter(FontSet fonts, Engine engine)
    {
        this.fonts = fonts;
        regular = new FontMeasure(fonts, false);
        bold = new FontMeasure(fonts, true);
        for (var i = 0; i < SpareLayouts; i++) spares.Push(new TextLayout());
        engine.SceneUnloaded += _ => Recycle();
    }

    /// <summary>
    /// Lays the text out at <paramref name="size"/> canvas units wrapped to <paramref name="wrap"/> (0: no wrap),
    /// then draws it scaled by <paramref name="pixelsPerUnit"/>, aligned in the box and centred vertically.
    /// </summary>
    public void Draw(TextBuffer text, bool bold, float size, float wrap, Rectangle box, float pixelsPerUnit, TextAlign align, Raylib_cs.Color color) =>
        Draw(text, bold, size, TextFrame.Wrapped(wrap), box, pixelsPerUnit, align, color);

    /// <summary>As above, laid out in <paramref name="frame"/> (canvas units), which may shrink and cut the text to fit.</summary>
    public void Draw(TextBuffer text, bool bold, float size, in TextFrame frame, Rectangle box, float pixelsPerUnit, TextAlign align, Raylib_cs.Color color)
    {
        if (text.Length == 0 || size <= 0 || pixelsPerUnit <= 0 || color.A == 0) return;
        var layout = LayoutOf(text, bold, size, frame);
        var font = fonts.For(bold);
        var px = layout.FittedSize * pixelsPerUnit;
        var spacing = fonts.Spacing(layout.FittedSize) * pixelsPerUnit;
        var lineHeight = px * TextLayout.LineHeight;
        var y = box.Y + (box.Height - (lineHeight * (layout.LineCount - 1) + px)) / 2;
        fixed (byte* bytes = layout.Bytes)
        {
            for (var i = 0; i < layout.LineCount; i++)
            {
                var width = layout.LineWidths[i] * pixelsPerUnit;
                var x = align switch
                {
                    TextAlign.Left => box.X,
                    TextAlign.Right => box.X + box.Width - width,
                    _ => box.X + (box.Width - width) / 2,
                };
                Raylib.DrawTextEx(font, (sbyte*)(bytes + layout.LineStarts[i]), new Vector2(MathF.Round(x), MathF.Round(y)), px, spacing, color);
                y += lineHeight;
            }
        }
    }

    /// <summary>
    /// Where <see cref="Draw(TextBuffer, bool, float, in TextFrame, Rectangle, float, TextAlign, Raylib_cs.Color)"/>
    /// can put pixels, with room for what glyphs reach past their advance and the line: their padding, ascent and descent.
    /// </summary>
    public Rectangle Bounds(TextBuffer text, bool bold, float size, in TextFrame frame, Rectangle box, float pixelsPerUnit, TextAlign align)
    {
        if (text.Length == 0 || size <= 0 || pixelsPerUnit <= 0) return default;
        var layout = LayoutOf(text, bold, size, frame);
        var px = layout.FittedSize * pixelsPerUnit;
        var height = px * TextLayout.LineHeight * (layout.LineCount - 1) + px;
        var width = 0f;
        for (var i = 0; i < layout.LineCount; i++) width = MathF.Max(width, layout.LineWidths[i] * pixelsPerUnit);
        var x = align switch
        {
            TextAlign.Left => box.X,
            TextAlign.Right => box.X + box.Width - width,
            _ => box.X + (box.Width - width) / 2,
        };
        var y = box.Y + (box.Height - height) / 2;
        var margin = px / 2 + 2;
        return new Rectangle(x - margin, y - margin, width + 2 * margin, height + 2 * margin);
    }

    /// <summary>Width in canvas units of the widest line.</summary>
    public float Width(TextBuffer text, bool bold, float size)
    {
        var layout = LayoutOf(text, bold, size, TextFrame.Wrapped(0));
        var widest = 0f;
        for (var i = 0; i < layout.LineCount; i++) widest = MathF.Max(widest, layout.LineWidths[i]);
        return widest;
    }

    private TextLayout LayoutOf(TextBuffer text, bool isBold, float size, in TextFrame frame)
    {
        if (!layouts.TryGetValue(text, out var layout))
        {
            layout = spares.Count > 0 ? spares.Pop() : new TextLayout();
            layouts[text] = layout;
        }
        if (!layout.IsCurrent(text, isBold, size, frame)) layout.Build(text, isBold ? bold : regular, isBold, size, frame);
        return layout;
    }

    private void Recycle()
    {
        foreach (var layout in layouts.Values)
        {
            layout.Forget();
            spares.Push(layout);
        }
        layouts.Clear();
    }

    /// <summary>Raylib's measure of one of the label fonts, with the letter spacing that goes with each size.</summary>
    private sealed class FontMeasure(FontSet fonts, bool bold) : ITextMeasure
    {
        public float Width(byte[] bytes, int length, float size)
        {
            fixed (byte* p = bytes) return Raylib.MeasureTextEx(fonts.For(bold), (sbyte*)p, size, fonts.Spacing(size)).X;
        }
    }
}
