using System.Diagnostics;
using Lanesplit.Platform;
using Lanesplit.Tests.Net;
using Xunit;

namespace Lanesplit.Tests.Media;

public sealed class ImageDecoderTests
{
    [Fact]
    public void A_small_png_decodes_to_rgba_rows_from_the_top()
    {
        var png = ImageFixtures.Png(3, 2, (x, y) => ((byte)(x * 100), (byte)(y * 200), 7, (byte)(255 - x)));

        var decode = ImageDecoder.DecodeAsync(png, "icon", null);
        WebRequestTests.WaitDone(decode);

        Assert.Null(decode.Error);
        var texture = Assert.IsType<Texture>(decode.Texture);
        Assert.Equal(("icon", 3, 2), (texture.Name, texture.Width, texture.Height));
        Assert.Equal(new byte[] { 200, 0, 7, 253 }, texture.Pixels[8..12]);
        Assert.Equal(new byte[] { 0, 200, 7, 255 }, texture.Pixels[12..16]);
        var sprite = Assert.IsType<Sprite>(decode.CreateSprite());
        Assert.Same(texture, sprite.Texture);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.Pivot);
    }

    [Fact]
    public void A_jpeg_decodes_and_a_truncated_one_fails_within_the_time_limit()
    {
        var jpeg = ImageFixtures.GreyJpeg();

        var whole = ImageDecoder.DecodeAsync(jpeg, "grey", null);
        WebRequestTests.WaitDone(whole);
        Assert.Null(whole.Error);
        Assert.Equal(new byte[] { 128, 128, 128, 255 }, whole.Texture!.Pixels[..4]);

        foreach (var cut in new[] { 4, 40, 75, 90, 110, 130, jpeg.Length - 2, jpeg.Length - 1 })
        {
            var clock = Stopwatch.StartNew();
            var truncated = ImageDecoder.DecodeAsync(jpeg[..cut], "cut", null, new ImageLimits { TimeLimit = TimeSpan.FromSeconds(2) });
            WebRequestTests.WaitDone(truncated, seconds: 4);
            Assert.Null(truncated.Texture);
            Assert.NotNull(truncated.Error);
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3), "cut at " + cut);
        }
    }

    [Theory]
    [InlineData(30000, 30000)]
    [InlineData(4097, 1)]
    [InlineData(4096, 4097)]
    public void An_image_claiming_too_many_pixels_is_refused_before_decoding(int width, int height)
    {
        var png = ImageFixtures.Png(1, 1, (_, _) => (0, 0, 0, 255), claimedWidth: width, claimedHeight: height);

        var decode = ImageDecoder.DecodeAsync(png, "bomb", null);
        WebRequestTests.WaitDone(decode);

        Assert.Null(decode.Texture);
        Assert.Contains("too large", decode.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_pixel_cap_counts_width_times_height()
    {
        var png = ImageFixtures.Png(5, 4, (_, _) => (0, 0, 0, 255));

        var decode = ImageDecoder.DecodeAsync(png, "wide", null, new ImageLimits { MaxPixels = 19 });
        WebRequestTests.WaitDone(decode);

        Assert.Contains("too large", decode.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Bytes_without_an_image_signature_fail_at_once()
    {
        var noise = new byte[512];
        new Random(3).NextBytes(noise);
        noise[0] = 0x42;

        var decode = ImageDecoder.DecodeAsync(noise, "noise", null);

        Assert.True(decode.IsDone);
        Assert.Null(decode.Texture);
        Assert.Contains("not a PNG or JPEG", decode.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_decode_past_its_time_limit_fails_and_its_late_result_is_dropped()
    {
        var png = ImageFixtures.Png(2000, 2000, (x, _) => ((byte)x, 0, 0, 255));

        var decode = ImageDecoder.DecodeAsync(png, "slow", null, new ImageLimits { TimeLimit = TimeSpan.FromMilliseconds(1) });
        WebRequestTests.WaitDone(decode);
        Thread.Sleep(1500);

        Assert.True(decode.IsDone);
        Assert.Null(decode.Texture);
        Assert.Contains("too long", decode.Error, StringComparison.Ordinal);
    }
}
