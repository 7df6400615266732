using System.Runtime.InteropServices;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Lanesplit.Desktop;

/// <summary>
/// A font atlas kept as one byte a pixel, its glyphs' coverage, and drawn as white with that coverage for alpha:
/// the two-channel atlas Raylib makes is white throughout, so half its memory (on the GPU too) says nothing.
/// </summary>
internal static unsafe class CoverageAtlas
{
    private const int Texture2D = 0x0DE1;
    private const int TextureSwizzleRgba = 0x8E46;
    private const int One = 1;
    private const int Red = 0x1903;

    private static readonly delegate* unmanaged<int, int, int*, void> SetTextureParameters = Find();

    /// <summary>The coverage of Raylib's white, two-channel atlas; the atlas itself is released.</summary>
    public static Image From(Image whiteAtlas)
    {
        var size = whiteAtlas.Width * whiteAtlas.Height;
        var coverage = (byte*)Raylib.MemAlloc((uint)size);
        var pixels = (byte*)whiteAtlas.Data;
        for (var i = 0; i < size; i++) coverage[i] = pixels[2 * i + 1];
        Raylib.UnloadImage(whiteAtlas);
        return new Image { Data = coverage, Width = whiteAtlas.Width, Height = whiteAtlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>
    /// Paints a small opaque square into a free corner of the coverage, away from every glyph, and returns a pixel
    /// inside it (null when the atlas has no room). Shapes sampling that pixel draw in the font's own texture, so the
    /// UI's rectangles and its text go to the GPU in one draw instead of one for each change between them.
    /// </summary>
    public static Rectangle? AddWhitePatch(Image coverage, Rectangle* glyphs, int count)
    {
        const int Free = 64;
        const int Solid = 16;
        var pixels = (byte*)coverage.Data;
        for (var y = coverage.Height - Free; y >= 0; y -= Free)
        {
            for (var x = coverage.Width - Free; x >= 0; x -= Free)
            {
                if (!IsFree(new Rectangle(x, y, Free, Free), glyphs, count)) continue;
                var start = (Free - Solid) / 2;
                for (var row = y + start; row < y + start + Solid; row++) new Span<byte>(pixels + row * coverage.Width + x + start, Solid).Fill(255);
                return new Rectangle(x + Free / 2, y + Free / 2, 1, 1);
            }
        }
        return null;
    }

    private static bool IsFree(Rectangle block, Rectangle* glyphs, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var g = glyphs[i];
            if (g.X < block.X + block.Width && block.X < g.X + g.Width && g.Y < block.Y + block.Height && block.Y < g.Y + g.Height) return false;
        }
        return true;
    }

    /// <summary>
    /// One coverage image with <paramref name="bottom"/> under <paramref name="top"/>, left-aligned, each mipmap made of
    /// the parts' own (so every glyph keeps the pixels it has in its own atlas); both are released. The top's height is a
    /// power of two, so both parts halve in step; the last few levels, where they no longer do, are averaged from the
    /// level above.
    /// </summary>
    public static Image Stack(Image top, Image bottom)
    {
        var width = Math.Max(top.Width, bottom.Width);
        var height = top.Height + bottom.Height;
        var levels = 1 + (int)Math.Log2(Math.Max(width, height));
        var size = 0;
        for (var k = 0; k < levels; k++) size += Side(width, k) * Side(height, k);
        var pixels = (byte*)Raylib.MemAlloc((uint)size);
        new Span<byte>(pixels, size).Clear();
        var level = pixels;
        byte* above = null;
        for (var k = 0; k < levels; k++)
        {
            var w = Side(width, k);
            var h = Side(height, k);
            var split = top.Height >> k;
            if (k < top.Mipmaps && k < bottom.Mipmaps && split > 0 && split + (bottom.Height >> k) == h)
            {
                CopyLevel(top, k, level, w, 0);
                CopyLevel(bottom, k, level, w, split);
            }
            else Halve(above, Side(width, k - 1), Side(height, k - 1), level, w, h);
            above = level;
            level += w * h;
        }
        Raylib.UnloadImage(top);
        Raylib.UnloadImage(bottom);
        return new Image { Data = pixels, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedGrayscale };
    }

    private static int Side(int full, int level) => Math.Max(1, full >> level);

    private static void CopyLevel(Image part, int k, byte* into, int width, int row)
    {
        var from = (byte*)part.Data;
        for (var j = 0; j < k; j++) from += Side(part.Width, j) * Side(part.Height, j);
        var w = Side(part.Width, k);
        for (var y = 0; y < Side(part.Height, k); y++) new Span<byte>(from + y * w, w).CopyTo(new Span<byte>(into + (row + y) * width, w));
    }

    private static void Halve(byte* from, int fromWidth, int fromHeight, byte* into, int width, int height)
    {
        for (var y = 0; y < height; y++)
        {
            var y0 = Math.Min(2 * y, fromHeight - 1) * fromWidth;
            var y1 = Math.Min(2 * y + 1, fromHeight - 1) * fromWidth;
            for (var x = 0; x < width; x++)
            {
                var x0 = Math.Min(2 * x, fromWidth - 1);
                var x1 = Math.Min(2 * x + 1, fromWidth - 1);
                into[y * width + x] = (byte)((from[y0 + x0] + from[y0 + x1] + from[y1 + x0] + from[y1 + x1] + 2) / 4);
            }
        }
    }

    /// <summary>Uploads the atlas and its mipmaps, drawn white with the coverage as alpha; the image is released.</summary>
    public static Texture2D Upload(Image atlas)
    {
        if (SetTextureParameters is null) atlas = White(atlas);
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        if (SetTextureParameters is null) return texture;
        var swizzle = stackalloc int[] { One, One, One, Red };
        Rlgl.EnableTexture(texture.Id);
        SetTextureParameters(Texture2D, TextureSwizzleRgba, swizzle);
        Rlgl.DisableTexture();
        return texture;
    }

    /// <summary>Where the GL library cannot be reached directly: the two-channel form, white with the coverage as alpha.</summary>
    private static Image White(Image atlas)
    {
        var bytes = 0;
        for (var level = 0; level < atlas.Mipmaps; level++) bytes += Math.Max(1, atlas.Width >> level) * Math.Max(1, atlas.Height >> level);
        var white = (byte*)Raylib.MemAlloc((uint)(2 * bytes));
        var coverage = (byte*)atlas.Data;
        for (var i = 0; i < bytes; i++)
        {
            white[2 * i] = 255;
            white[2 * i + 1] = coverage[i];
        }
        Raylib.UnloadImage(atlas);
        return atlas with { Data = white, Format = PixelFormat.UncompressedGrayAlpha };
    }

    private static delegate* unmanaged<int, int, int*, void> Find()
    {
        var library = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle)) return null;
        return NativeLibrary.TryGetExport(handle, "glTexParameteriv", out var address) ? (delegate* unmanaged<int, int, int*, void>)address : null;
    }
}
