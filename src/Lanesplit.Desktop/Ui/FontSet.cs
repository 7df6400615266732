using Lanesplit.Platform;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>The label fonts: DejaVu Sans (regular and bold) from the system when present, else Raylib's own font.</summary>
internal sealed class FontSet : IDisposable
{
    private const string FontFolder = "/usr/share/fonts/truetype/dejavu/";
    private const int BaseSize = 64;

    private readonly bool ownsRegular;
    private readonly bool ownsBold;

    public FontSet(Log log)
    {
        var codepoints = Codepoints();
        ownsRegular = TryLoad(FontFolder + "DejaVuSans.ttf", codepoints, out var regular);
        ownsBold = TryLoad(FontFolder + "DejaVuSans-Bold.ttf", codepoints, out var bold);
        if (!ownsRegular) log.Info("no DejaVu font in " + FontFolder + "; labels use Raylib's own font");
        Regular = ownsRegular ? regular : Raylib.GetFontDefault();
        Bold = ownsBold ? bold : Regular;
    }

    public Font Regular { get; }

    public Font Bold { get; }

    /// <summary>Letter spacing in pixels for a font size (Raylib's bitmap font needs more room).</summary>
    public float Spacing(float size) => ownsRegular ? size / 40f : size / 10f;

    public Font For(bool bold) => bold ? Bold : Regular;

    private static bool TryLoad(string path, int[] codepoints, out Font font)
    {
        font = default;
        if (!File.Exists(path)) return false;
        font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0) return false;
        var texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        font.Texture = texture;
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

    public void Dispose()
    {
        if (ownsRegular) Raylib.UnloadFont(Regular);
        if (ownsBold) Raylib.UnloadFont(Bold);
    }
}
