/*
 * Checks the channel tolerance and the pixel share that ImageDifference allows, on flat grey
 * pictures built in memory.
 */
using StbImageSharp;
using Xunit;

namespace Lanesplit.Tests.Desktop;

/// <summary>The reference-image tolerance: rasterizer noise passes, a real change does not.</summary>
[Collection(nameof(ImageDifferenceTests))]
public sealed class ImageDifferenceTests
{
    /// <summary>
    /// 100 x 100 gives 10,000 pixels, so the allowed fraction of 0.002 is exactly 20 pixels: 20
    /// still match and 21 do not.
    /// </summary>
    private const int Side = 100;

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(40, 10_000, true)]
    [InlineData(41, 20, true)]
    [InlineData(41, 21, false)]
    [InlineData(150, 400, false)]
    public void Pixels_off_by_more_than_the_channel_tolerance_count_and_a_few_of_them_still_match(int offBy, int pixels, bool matches)
    {
        var reference = Grey(Side, Side);
        var drawn = Grey(Side, Side);
        // Only green moves, which shows that one channel is enough. The largest offset gives 250
        // and still fits a byte.
        for (var p = 0; p < pixels; p++) drawn.Data[p * 4 + 1] = (byte)(100 + offBy);

        var difference = ImageDifference.Of(reference, drawn)!;

        Assert.Equal((offBy > ImageDifference.ChannelTolerance ? pixels : 0, matches), (difference.Differing, difference.Matches));
    }

    [Fact]
    public void Pictures_of_different_sizes_do_not_compare()
    {
        Assert.Null(ImageDifference.Of(Grey(Side, Side), Grey(Side, Side + 1)));
    }

    private static ImageResult Grey(int width, int height)
    {
        var data = new byte[width * height * 4];
        // Alpha becomes 100 as well, which has no effect because the comparison reads only the
        // three colour channels.
        Array.Fill(data, (byte)100);
        return new ImageResult { Width = width, Height = height, Data = data, Comp = ColorComponents.RedGreenBlueAlpha, SourceComp = ColorComponents.RedGreenBlueAlpha };
    }
}
