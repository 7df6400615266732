/*
 * Checks the sample pictures at three levels: the committed files themselves, the code that draws
 * them, and the endpoint that serves them. The file tests read the copies beside the test
 * assembly, and the serving tests start a RunningDevServer each and compare its answers with those
 * same copies. Failures passed at start-up make the server spoil or delay pictures, and the tests
 * then look at what a client receives.
 */
using Lanesplit.DevServer;
using StbImageSharp;
using Xunit;

namespace Lanesplit.Tests.DevServer;

[Collection(nameof(PictureServiceTests))]
public sealed class PictureServiceTests
{
    private static string SamplePictures => Path.Combine(AppContext.BaseDirectory, "devserver-data", "pictures");

    [Theory]
    [InlineData("more_sky_ferry.png", 128, 128, 255, 255, 255)]
    [InlineData("level_night_courier.jpg", 256, 384, 250, 220, 90)]
    [InlineData("icon_moss_garden.png", 64, 64, 240, 250, 200)]
    [InlineData("icon_pixel_kiln.jpg", 64, 64, 255, 210, 120)]
    [InlineData("lantern_lake.jpeg", 64, 64, 255, 200, 120)]
    public void The_sample_pictures_decode_to_their_size_with_the_ink_colour_in_the_middle(string name, int width, int height, int r, int g, int b)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(SamplePictures, name)), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((width, height), (image.Width, image.Height));
        // Rows follow each other with four bytes a pixel, so this is the red byte of the middle
        // pixel: for 64 by 64, (32 * 64 + 32) * 4 = 8320, with green and blue in the next two.
        var i = ((height / 2) * width + width / 2) * 4;
        // PNG is lossless and must match exactly; JPEG shifts colours a little, so each channel
        // may be off by up to 12.
        var tolerance = name.EndsWith(".png", StringComparison.Ordinal) ? 0 : 12;
        Assert.InRange(image.Data[i] - r, -tolerance, tolerance);
        Assert.InRange(image.Data[i + 1] - g, -tolerance, tolerance);
        Assert.InRange(image.Data[i + 2] - b, -tolerance, tolerance);
    }

    [Fact]
    public void Drawing_the_samples_again_writes_the_committed_files_and_each_decodes_as_the_game_decodes_it()
    {
        var folder = Directory.CreateTempSubdirectory("lanesplit-pictures-").FullName;
        try
        {
            // The type is written with its namespace because the property of the same name in this
            // class would win otherwise.
            var names = Lanesplit.DevServer.Pictures.SamplePictures.WriteAll(folder);

            // Both sides are sorted since a directory listing promises no order. Comparing whole
            // lists also catches a committed file that the drawing code no longer writes.
            Assert.Equal(Directory.GetFiles(SamplePictures).Select(Path.GetFileName).Order(), names.Order());
            foreach (var name in names)
            {
                var bytes = File.ReadAllBytes(Path.Combine(folder, name));
                Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(SamplePictures, name))), name + " differs from the committed sample");
                var decoded = Platform.ImageDecoder.Decode(bytes, new Platform.ImageLimits(), CancellationToken.None);
                Assert.True(decoded.Error is null, name + ": " + decoded.Error);
                // The decoder has to return four bytes for each pixel, whatever the file format.
                Assert.Equal(decoded.Width * decoded.Height * 4, decoded.Pixels.Length);
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData("big_tiny_rally.png", "image/png")]
    [InlineData("level_night_courier.jpg", "image/jpeg")]
    public async Task A_picture_is_served_as_the_file_with_its_type(string name, string type)
    {
        await using var run = await RunningDevServer.StartAsync();
        using var answer = await run.Client.GetAsync("/pictures/" + name);
        Assert.Equal(type, answer.Content.Headers.ContentType?.MediaType);
        Assert.Equal(File.ReadAllBytes(Path.Combine(SamplePictures, name)), await answer.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// HttpClient folds a plain "../" away before sending, so that row asks for a path outside
    /// /pictures/, while "%2F" and "%5C" stay escaped and put the separator inside the requested
    /// name.
    /// </summary>
    [Theory]
    [InlineData("../remote-config.json")]
    [InlineData("..%2Fremote-config.json")]
    [InlineData("..%2F..%2Fpictures%2Fbig_tiny_rally.png")]
    [InlineData("%2e%2e%2fremote-config.json")]
    [InlineData("..%5Cremote-config.json")]
    [InlineData("big_tiny_rally.txt")]
    [InlineData("nothing_here.png")]
    [InlineData(".png")]
    public async Task A_name_that_is_not_a_picture_in_the_folder_is_not_found(string name)
    {
        await using var run = await RunningDevServer.StartAsync();
        var (status, body) = await run.Get("/pictures/" + name);
        Assert.Equal(404, status);
        // "parameters" is a key of the remote configuration, so finding it would mean that the
        // neighbouring file had leaked into the answer.
        Assert.DoesNotContain("parameters", body, StringComparison.Ordinal);
    }

    /// <summary>
    /// The names go in without a URL in between, so the backslash, the NUL and the empty name
    /// arrive at Resolve unchanged.
    /// </summary>
    [Theory]
    [InlineData("a/../b.png")]
    [InlineData("../b.png")]
    [InlineData("..\\b.png")]
    [InlineData("b.png\0")]
    [InlineData("")]
    public void Resolving_refuses_anything_but_a_plain_file_name(string name)
    {
        Assert.Null(PictureEndpoint.Resolve("/srv/pictures", name));
    }

    /// <summary>
    /// Pairs a switch with a check on status and body; a check discards the value its row does not
    /// pin down. "numbers" concerns JSON documents, so its row expects the picture at its full
    /// length.
    /// </summary>
    public static TheoryData<string, Action<int, byte[]>> Switches => new()
    {
        { "error=503", (status, _) => Assert.Equal(503, status) },
        { "empty", (status, body) => Assert.Equal((200, 0), (status, body.Length)) },
        { "oversized=5000000", (_, body) => Assert.Equal(5_000_000, body.Length) },
        { "bad-pictures", (_, body) => Assert.ThrowsAny<Exception>(() => ImageResult.FromMemory(body, ColorComponents.RedGreenBlueAlpha)) },
        { "numbers", (status, body) => Assert.Equal((200, File.ReadAllBytes(Path.Combine(SamplePictures, "big_tiny_rally.png")).Length), (status, body.Length)) },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public async Task A_switch_spoils_the_picture(string mode, Action<int, byte[]> check)
    {
        await using var run = await RunningDevServer.StartAsync(new Failures().WithPromotion(mode));
        using var answer = await run.Client.GetAsync("/pictures/big_tiny_rally.png");
        // GetAsync does not throw on an error status, so the 503 row gets here with its status and
        // body as well.
        check((int)answer.StatusCode, await answer.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Bad_pictures_leave_the_documents_alone()
    {
        await using var run = await RunningDevServer.StartAsync(new Failures().WithPromotion("bad-pictures"));
        Assert.Equal(200, (await run.AskText(Services.PromotionDocument)).Status);
    }

    [Fact]
    public async Task A_slow_picture_outlasts_a_short_client_wait()
    {
        await using var run = await RunningDevServer.StartAsync(new Failures { PictureDelayMs = 30_000 });
        using var impatient = new HttpClient { BaseAddress = run.Client.BaseAddress, Timeout = TimeSpan.FromMilliseconds(300) };
        // The 30 second delay far exceeds the 300 ms timeout. HttpClient reports a timeout as
        // TaskCanceledException, a subclass, hence ThrowsAny.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => impatient.GetAsync("/pictures/big_tiny_rally.png"));
    }
}
