using StbImageSharp;
using StbImageWriteSharp;

namespace Lanesplit.Tests.Desktop;

/// <summary>
/// Compares a drawn picture with its reference the way the eye would, not byte for byte: a pixel differs when any
/// colour channel is off by more than <see cref="ChannelTolerance"/>, and the pictures match while at most
/// <see cref="MaxDifferingFraction"/> of the pixels differ. That absorbs a software rasterizer's edge and
/// filtering noise; a moved panel, a changed label or a missing car is far more than that.
/// </summary>
internal sealed class ImageDifference
{
    public const int ChannelTolerance = 40;
    public const double MaxDifferingFraction = 0.002;

    private ImageDifference(int width, int height, int differing, bool[] mask)
    {
        Width = width;
        Height = height;
        Differing = differing;
        Mask = mask;
    }

    public int Width { get; }

    public int Height { get; }

    public int Differing { get; }

    public double Fraction => (double)Differing / (Width * Height);

    public bool Matches => Fraction <= MaxDifferingFraction;

    private bool[] Mask { get; }

    /// <summary>Null when the sizes differ: nothing to compare pixel by pixel.</summary>
    public static ImageDifference? Of(ImageResult reference, ImageResult drawn)
    {
        if (reference.Width != drawn.Width || reference.Height != drawn.Height) return null;
        var mask = new bool[reference.Width * reference.Height];
        var differing = 0;
        for (var p = 0; p < mask.Length; p++)
        {
            var i = p * 4;
            var off = Math.Abs(reference.Data[i] - drawn.Data[i]) > ChannelTolerance
                || Math.Abs(reference.Data[i + 1] - drawn.Data[i + 1]) > ChannelTolerance
                || Math.Abs(reference.Data[i + 2] - drawn.Data[i + 2]) > ChannelTolerance;
            mask[p] = off;
            differing += off ? 1 : 0;
        }
        return new ImageDifference(reference.Width, reference.Height, differing, mask);
    }

    public static ImageResult Load(string path) => ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);

    /// <summary>The reference dimmed, with every differing pixel in magenta.</summary>
    public void WriteDiff(ImageResult reference, string path)
    {
        var pixels = new byte[Width * Height * 4];
        for (var p = 0; p < Mask.Length; p++)
        {
            var i = p * 4;
            var grey = (byte)((reference.Data[i] + reference.Data[i + 1] + reference.Data[i + 2]) / 9);
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = Mask[p] ? ((byte)255, (byte)0, (byte)255, (byte)255) : (grey, grey, grey, (byte)255);
        }
        using var file = File.Create(path);
        new ImageWriter().WritePng(pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, file);
    }
}
