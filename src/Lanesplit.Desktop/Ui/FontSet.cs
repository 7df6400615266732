using Lanesplit.Platform;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Lanesplit.Desktop;

/// <summary>
/// The label fonts: DejaVu Sans (regular and bold) from the system when present, else Raylib's own font. The glyphs
/// are rasterized on worker threads from <see cref="Prepare"/>, while the window opens; only their atlas's
/// upload to the GPU waits for the window. Both fonts and the UI's shapes share one texture, so a screen of
/// rectangles and labels is drawn in one go rather than one draw for each change of texture.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    private const string FontFolder = "/usr/share/fonts/truetype/dejavu/";
    private const int BaseSize = 64;

    // Raylib's own padding around each glyph of a TrueType atlas.
    private const int GlyphPadding = 4;

    private static Task<Atlas>? work;

    private readonly bool ownsRegular;
    private readonly bool ownsBold;
    private readonly bool ownsShapes;
    private readonly Texture2D texture;

    public FontSet(Log log)
    {
        Prepare();
        var atlas = work!.GetAwaiter().GetResult();
        work = null;
        texture = atlas.Regular is null && atlas.Bold is null ? default : CoverageAtlas.Upload(atlas.Image);
        ownsRegular = TryMake(atlas.Regular, texture, out var regular);
        ownsBold = TryMake(atlas.Bold, texture, out var bold);
        if (!ownsRegular) log.Info("no DejaVu font in " + FontFolder + "; labels use Raylib's own font");
        Regular = ownsRegular ? regular : Raylib.GetFontDefault();
        Bold = ownsBold ? bold : Regular;
        ownsShapes = ownsRegular && atlas.WhitePatch is not null;
        if (ownsShapes) Raylib.SetShapesTexture(texture, atlas.WhitePatch!.Value);
        // The atlas and its rasterizing are done with: their memory goes back to the system.
        NativeHeap.Release();
    }

    public Font Regular { get; }

    public Font Bold { get; }

    /// <summary>Starts rasterizing both fonts, once; the window's start-up goes on meanwhile.</summary>
    public static void Prepare()
    {
        if (work is not null) return;
        var codepoints = Codepoints();
        var regular = Task.Run(() => Rasterize(FontFolder + "DejaVuSans.ttf", codepoints, true));
        var bold = Task.Run(() => Rasterize(FontFolder + "DejaVuSans-Bold.ttf", codepoints, false));
        work = Task.WhenAll(regular, bold).ContinueWith(_ => Combine(regular.Result, bold.Result), TaskScheduler.Default);
    }

    /// <summary>Letter spacing in pixels for a font size (Raylib's bitmap font needs more room).</summary>
    public float Spacing(float size) => ownsRegular ? size / 40f : size / 10f;

    public Font For(bool bold) => bold ? Bold : Regular;

    /// <summary>The glyph bitmaps and their packed atlas with its mipmaps, in memory only: no GPU is needed for it.</summary>
    private static Glyphs? Rasterize(string path, int[] codepoints, bool withWhitePatch)
    {
        if (!File.Exists(path)) return null;
        var data = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(bytes, data.Length, BaseSize, points, codepoints.Length, FontType.Default);
        }
        if (glyphs is null) return null;
        Rectangle* recs = null;
        var atlas = CoverageAtlas.From(Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0));
        DropGlyphImages(glyphs, codepoints.Length);
        var patch = withWhitePatch ? CoverageAtlas.AddWhitePatch(atlas, recs, codepoints.Length) : null;
        // Mipmaps made here rather than by the GPU: software GL compiles its first mipmap pass, a tenth of a second.
        Raylib.ImageMipmaps(&atlas);
        return new Glyphs(glyphs, recs, codepoints.Length, atlas, patch);
    }

    /// <summary>The bold atlas goes under the regular one, its glyphs moved with it.</summary>
    private static Atlas Combine(Glyphs? regular, Glyphs? bold)
    {
        if (regular is { } r && bold is { } b)
        {
            var image = CoverageAtlas.Stack(r.Atlas, b.Atlas);
            for (var i = 0; i < b.Count; i++) b.Recs[i].Y += r.Atlas.Height;
            return new Atlas(regular, bold, image, r.WhitePatch);
        }
        var one = regular ?? bold;
        return new Atlas(regular, bold, one?.Atlas ?? default, one?.WhitePatch);
    }

    /// <summary>Text is drawn from the atlas alone; each glyph's own bitmap would stay on the CPU for the whole run.</summary>
    private static void DropGlyphImages(GlyphInfo* glyphs, int count)
    {
        for (var i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
    }

    private static bool TryMake(Glyphs? glyphs, Texture2D texture, out Font font)
    {
        font = default;
        if (glyphs is not { } g || texture.Id == 0) return false;
        font = new Font { BaseSize = BaseSize, GlyphCount = g.Count, GlyphPadding = GlyphPadding, Texture = texture, Recs = g.Recs, Glyphs = g.Info };
        if (!Raylib.IsFontValid(font)) return false;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return true;
    }

    /// <summary>Printable ASCII, Latin-1, and the dashes, quotes, arrows and symbols the screens use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>(256);
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x25B6, 0x266A, 0x2212, 0x2699]);
        return list.ToArray();
    }

    /// <summary>The two fonts share the texture: it goes once, after their glyph tables.</summary>
    public void Dispose()
    {
        if (ownsShapes) Raylib.SetShapesTexture(default, default);
        if (ownsRegular) DropTables(Regular);
        if (ownsBold) DropTables(Bold);
        if (texture.Id != 0) Raylib.UnloadTexture(texture);
    }

    private static void DropTables(Font font)
    {
        Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
        Raylib.MemFree(font.Recs);
    }

    private readonly struct Glyphs(GlyphInfo* info, Rectangle* recs, int count, Image atlas, Rectangle? whitePatch)
    {
        public GlyphInfo* Info { get; } = info;

        public Rectangle* Recs { get; } = recs;

        public int Count { get; } = count;

        public Image Atlas { get; } = atlas;

        /// <summary>Where the atlas is opaque white, for the UI's shapes.</summary>
        public Rectangle? WhitePatch { get; } = whitePatch;
    }

    /// <summary>Both fonts' glyphs in one coverage image with its mipmaps, and where shapes find it opaque white.</summary>
    private sealed record Atlas(Glyphs? Regular, Glyphs? Bold, Image Image, Rectangle? WhitePatch);
}
