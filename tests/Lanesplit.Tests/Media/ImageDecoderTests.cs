/*
 * Exercises ImageDecoder with images that ImageFixtures builds byte by byte. Most tests start
 * DecodeAsync, wait for the returned decode to finish, then read its Texture or its Error; a
 * failed decode has an error and no texture. Two tests call the synchronous Decode, where
 * allocation and cancellation can be observed directly. The limits on pixels, time and inflated
 * data are each tested with an image made to cross that one, and PngDataBound's arithmetic is
 * checked on its own.
 */
using System.Diagnostics;
using Lanesplit.Platform;
using Lanesplit.Tests.Net;
using Xunit;

namespace Lanesplit.Tests.Media;

[Collection(nameof(ImageDecoderTests))]
public sealed class ImageDecoderTests
{
    [Fact]
    public void A_small_png_decodes_to_rgba_rows_from_the_top()
    {
        // Colours are computed from the coordinates, so swapped rows, columns or channels would
        // show up in the bytes below.
        var png = ImageFixtures.Png(3, 2, (x, y) => ((byte)(x * 100), (byte)(y * 200), 7, (byte)(255 - x)));

        var decode = ImageDecoder.DecodeAsync(png, "icon", null);
        WebRequestTests.WaitDone(decode);

        Assert.Null(decode.Error);
        var texture = Assert.IsType<Texture>(decode.Texture);
        Assert.Equal(("icon", 3, 2), (texture.Name, texture.Width, texture.Height));
        // A row is 3 pixels of 4 bytes. Bytes 8 to 11 are therefore x = 2 in the top row, giving
        // 200, 0, 7, 253, and byte 12 starts the second row.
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

        // The file is 141 bytes long. The cuts fall in the quantisation table (4 and 40), the
        // frame header (75), the two Huffman tables (90 and 110) and the scan header (130), then
        // just before and in the middle of the end marker.
        foreach (var cut in new[] { 4, 40, 75, 90, 110, 130, jpeg.Length - 2, jpeg.Length - 1 })
        {
            var clock = Stopwatch.StartNew();
            var truncated = ImageDecoder.DecodeAsync(jpeg[..cut], "cut", null, new ImageLimits { TimeLimit = TimeSpan.FromSeconds(2) });
            WebRequestTests.WaitDone(truncated, seconds: 4);
            Assert.Null(truncated.Texture);
            Assert.NotNull(truncated.Error);
            // The time limit is 2 seconds, so a decoder stuck on missing data must be given up
            // within one more second.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3), "cut at " + cut);
        }
    }

    /// <summary>
    /// 4097 x 1 is very few pixels, so its refusal shows that a single side is limited as well as
    /// the area.
    /// </summary>
    [Theory]
    [InlineData(30000, 30000)]
    [InlineData(4097, 1)]
    [InlineData(4096, 4097)]
    public void An_image_claiming_too_many_pixels_is_refused_before_decoding(int width, int height)
    {
        // The file holds data for one pixel and only its header claims more, so the refusal has to
        // come from the header.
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

        // 5 x 4 is 20 pixels, one over the cap, though neither side is near 19.
        var decode = ImageDecoder.DecodeAsync(png, "wide", null, new ImageLimits { MaxPixels = 19 });
        WebRequestTests.WaitDone(decode);

        Assert.Contains("too large", decode.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Bytes_without_an_image_signature_fail_at_once()
    {
        var noise = new byte[512];
        new Random(3).NextBytes(noise);
        // Keeps the noise from starting with the first byte of a PNG (0x89) or of a JPEG (0xFF).
        noise[0] = 0x42;

        var decode = ImageDecoder.DecodeAsync(noise, "noise", null);

        // There is no wait before this: the signature check must have finished the decode by the
        // time DecodeAsync returns.
        Assert.True(decode.IsDone);
        Assert.Null(decode.Texture);
        Assert.Contains("not a PNG or JPEG", decode.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_decode_past_its_time_limit_fails_and_its_late_result_is_dropped()
    {
        // Four million pixels are 16 MB of RGBA data, meant to take far longer than the 1 ms
        // limit.
        var png = ImageFixtures.Png(2000, 2000, (x, _) => ((byte)x, 0, 0, 255));

        var decode = ImageDecoder.DecodeAsync(png, "slow", null, new ImageLimits { TimeLimit = TimeSpan.FromMilliseconds(1) });
        WebRequestTests.WaitDone(decode);
        // Leaves the worker time to finish after the failure, so that a late result would show up
        // in the assertions below.
        Thread.Sleep(1500);

        Assert.True(decode.IsDone);
        Assert.Null(decode.Texture);
        Assert.Contains("too long", decode.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_bomb_fixture_really_inflates_to_what_it_claims()
    {
        var bomb = ImageFixtures.InflateBomb(16, 16, 24);

        // Skips to the zlib data: 8 bytes of signature, 25 of IHDR chunk and 8 of IDAT length and
        // type make 41. The 16 at the end are the IDAT checksum and the 12-byte IEND chunk.
        using var data = new MemoryStream(bomb, 41, bomb.Length - 41 - 16);
        using var inflater = new System.IO.Compression.ZLibStream(data, System.IO.Compression.CompressionMode.Decompress);
        var buffer = new byte[1 << 16];
        long total = 0;
        int read;
        while ((read = inflater.Read(buffer)) > 0) total += read;

        Assert.Equal(24L << 20, total);
    }

    [Fact]
    public void A_png_whose_data_inflates_to_2_gib_fails_fast_before_the_decoder_allocates()
    {
        // About 2 MB on the wire: under the download cap, and 1000 x 1000 is under the pixel cap; it needs 4 MB inflated.
        var bomb = ImageFixtures.InflateBomb(1000, 1000, 2048);
        Assert.InRange(bomb.Length, 1 << 20, 3 << 20);

        // This counter covers managed allocations of the current thread only, so the test calls
        // the synchronous Decode rather than DecodeAsync.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var result = ImageDecoder.Decode(bomb, new ImageLimits(), CancellationToken.None);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Contains("inflates to more than its size needs", result.Error, StringComparison.Ordinal);
        Assert.Empty(result.Pixels);
        Assert.InRange(allocated, 0, 16L << 20);

        // Three decodes of the same bytes are started before any is awaited, and each must end
        // with the same error.
        var decodes = Enumerable.Range(1, 3).Select(n => ImageDecoder.DecodeAsync(bomb, "bomb " + n, null)).ToArray();
        foreach (var decode in decodes) WebRequestTests.WaitDone(decode);
        Assert.All(decodes, d => Assert.Contains("inflates to more than its size needs", d.Error, StringComparison.Ordinal));
    }

    [Fact]
    public void A_decode_given_up_stops_its_worker()
    {
        // 4096 x 4096 RGBA needs slightly over 64 MiB, so 63 MiB does not exceed the inflated-size
        // bound, and the cancelled token is what must end the decode.
        var bomb = ImageFixtures.InflateBomb(4096, 4096, 63);
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();

        var result = ImageDecoder.Decode(bomb, new ImageLimits(), cancel.Token);

        Assert.Equal("the decode was given up", result.Error);
    }

    /// <summary>
    /// Each row costs one filter byte plus its pixels rounded up to whole bytes: 3 x 2 at 24 bits
    /// is 2 x (1 + 9) = 20, and five 1-bit pixels fit in 1 + 1 = 2. Interlacing counts the rows of
    /// every pass: 8 x 8 at 32 bits has 256 pixel bytes and 15 rows over seven passes, 271 in all.
    /// Passes without pixels add nothing, so 1 x 1 stays at 2.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 32, false, 5)]
    [InlineData(3, 2, 24, false, 20)]
    [InlineData(5, 1, 1, false, 2)]
    [InlineData(8, 8, 32, true, 271)]
    [InlineData(1, 1, 8, true, 2)]
    public void The_inflated_size_a_header_needs_counts_each_row_and_its_filter_byte(int width, int height, int bits, bool interlaced, long need)
    {
        Assert.Equal(need, PngDataBound.Needed(width, height, bits, interlaced));
    }
}
