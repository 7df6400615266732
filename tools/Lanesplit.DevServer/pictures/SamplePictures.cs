/*
 * Draws a fixed set of sample pictures and saves them as PNG or JPEG files. WriteAll goes through
 * Samples; for each one Draw computes every pixel from the sample's colours and shape, and Encode
 * hands the finished Picture to the image library. IsInk and IsFrame decide a pixel from its
 * coordinates alone, so the same sample gives the same pixels on each run.
 */
using StbImageWriteSharp;

namespace Lanesplit.DevServer.Pictures;

/// <summary>Draws the sample apps' pictures: a gradient, one bold shape and a frame, in each app's own colours.</summary>
internal static class SamplePictures
{
    private const int JpegQuality = 90;

    private enum Shape { Circle, Diamond, Stripes, Waves, Sun }

    /// <summary>
    /// Top and Bottom are the ends of the gradient, Bottom also colours the frame, and Ink fills
    /// the shape.
    /// </summary>
    private sealed record Sample(string File, int Width, int Height, (byte, byte, byte) Top, (byte, byte, byte) Bottom, (byte, byte, byte) Ink, Shape Shape);

    private static readonly Sample[] Samples =
    [
        new("big_tiny_rally.png", 320, 160, (250, 170, 40), (200, 60, 30), (255, 245, 220), Shape.Stripes),
        new("more_pocket_harbor.png", 128, 128, (90, 170, 230), (20, 60, 130), (250, 250, 250), Shape.Waves),
        new("more_moss_garden.jpg", 128, 128, (150, 210, 110), (40, 110, 50), (240, 250, 200), Shape.Circle),
        new("more_sky_ferry.png", 128, 128, (180, 220, 255), (110, 140, 220), (255, 255, 255), Shape.Sun),
        new("more_pixel_kiln.png", 128, 128, (230, 120, 90), (90, 30, 40), (255, 210, 120), Shape.Diamond),
        new("level_night_courier.jpg", 256, 384, (40, 40, 90), (10, 10, 30), (250, 220, 90), Shape.Circle),
        new("promo_sky_ferry.png", 256, 128, (200, 230, 255), (90, 130, 210), (255, 250, 230), Shape.Sun),
        new("icon_pocket_harbor.png", 64, 64, (90, 170, 230), (20, 60, 130), (250, 250, 250), Shape.Waves),
        new("icon_moss_garden.png", 64, 64, (150, 210, 110), (40, 110, 50), (240, 250, 200), Shape.Circle),
        new("icon_pixel_kiln.jpg", 64, 64, (230, 120, 90), (90, 30, 40), (255, 210, 120), Shape.Diamond),
        new("lantern_lake.jpeg", 64, 64, (60, 90, 120), (20, 30, 50), (255, 200, 120), Shape.Sun),
    ];

    /// <summary>Writes every sample picture into the folder and returns the file names.</summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var names = new List<string>();
        foreach (var sample in Samples)
        {
            // File.Create replaces an existing file, so a repeated run overwrites the pictures.
            // The stream is closed before the name is added.
            using (var file = File.Create(Path.Combine(folder, sample.File))) Encode(sample.File, Draw(sample), file);
            names.Add(sample.File);
        }
        return names;
    }

    /// <summary>PNG by the name, else JPEG at a quality that keeps the shapes' edges clean.</summary>
    private static void Encode(string name, Picture picture, Stream to)
    {
        var writer = new ImageWriter();
        // The comparison is case-sensitive, and any other ending, such as .jpg or .jpeg, gives a
        // JPEG.
        if (name.EndsWith(".png", StringComparison.Ordinal)) writer.WritePng(picture.Rgba, picture.Width, picture.Height, ColorComponents.RedGreenBlueAlpha, to);
        else writer.WriteJpg(picture.Rgba, picture.Width, picture.Height, ColorComponents.RedGreenBlueAlpha, to, JpegQuality);
    }

    private static Picture Draw(Sample sample)
    {
        var picture = new Picture(sample.Width, sample.Height);
        for (var y = 0; y < sample.Height; y++)
        {
            // Runs from 0 in the first row to 1 in the last, so a sample needs a height of at
            // least 2.
            var t = (double)y / (sample.Height - 1);
            var row = Mix(sample.Top, sample.Bottom, t);
            for (var x = 0; x < sample.Width; x++)
            {
                var ink = IsInk(sample, x, y);
                // Ink wins over the frame, and the frame over the gradient.
                picture.Set(x, y, ink ? sample.Ink : IsFrame(sample, x, y) ? sample.Bottom : row);
            }
        }
        return picture;
    }

    private static bool IsFrame(Sample sample, int x, int y)
    {
        // The border is a 24th of the shorter side but at least 2 pixels: 5 for a 128 by 128
        // picture, 2 for 64 by 64.
        var border = Math.Max(2, Math.Min(sample.Width, sample.Height) / 24);
        return x < border || y < border || x >= sample.Width - border || y >= sample.Height - border;
    }

    private static bool IsInk(Sample sample, int x, int y)
    {
        // Offsets from the centre are divided by the shorter side, so shapes keep their
        // proportions at any size. The circle's 0.09 is a radius of 0.3 squared, about 38 pixels
        // at 128. Stripes are diagonal bands, 16 pixels wide along a row when the shorter side is
        // 160. Waves are two sine bands, the lower one thinner. The sun is a disc of radius 0.2
        // with twelve rays, as the absolute sine of six times the angle peaks twelve times per
        // turn.
        var size = Math.Min(sample.Width, sample.Height);
        var dx = (x - sample.Width / 2.0) / size;
        var dy = (y - sample.Height / 2.0) / size;
        return sample.Shape switch
        {
            Shape.Circle => dx * dx + dy * dy < 0.09,
            Shape.Diamond => Math.Abs(dx) + Math.Abs(dy) < 0.32,
            Shape.Stripes => Math.Abs(dy) < 0.3 && ((x + y) / Math.Max(4, size / 10)) % 2 == 0,
            Shape.Waves => Math.Abs(dy - 0.08 * Math.Sin(dx * 18)) < 0.05 || Math.Abs(dy - 0.2 - 0.08 * Math.Sin(dx * 18)) < 0.04,
            Shape.Sun => dx * dx + dy * dy < 0.04 || (dx * dx + dy * dy < 0.12 && Math.Abs(Math.Sin(Math.Atan2(dy, dx) * 6)) > 0.85),
            _ => false,
        };
    }

    /// <summary>
    /// With t from 0 to 1 each channel stays between its two ends and so fits a byte; fractions are
    /// cut off. Halfway from 250 to 200 gives 225.
    /// </summary>
    private static (byte R, byte G, byte B) Mix((byte R, byte G, byte B) a, (byte R, byte G, byte B) b, double t) =>
        ((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t));
}
