/*
 * Stores four bytes per pixel without row padding, and starts out fully transparent.
 */
namespace Lanesplit.DevServer.Pictures;

/// <summary>A plain RGBA pixel grid, row by row from the top.</summary>
internal sealed class Picture(int width, int height)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Rgba { get; } = new byte[width * height * 4];

    public void Set(int x, int y, (byte R, byte G, byte B) color)
    {
        // Points outside are ignored; otherwise an x past the right edge would land in the next
        // row.
        if (x < 0 || y < 0 || x >= Width || y >= Height) return;
        var i = (y * Width + x) * 4;
        Rgba[i] = color.R;
        Rgba[i + 1] = color.G;
        Rgba[i + 2] = color.B;
        Rgba[i + 3] = 255;
    }
}
