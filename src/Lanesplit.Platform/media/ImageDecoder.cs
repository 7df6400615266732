using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using StbImageSharp;

namespace Lanesplit.Platform;

/// <summary>Caps on what a downloaded picture may cost: a tiny file can claim a huge image.</summary>
public sealed record ImageLimits
{
    public int MaxWidth { get; init; } = 4096;

    public int MaxHeight { get; init; } = 4096;

    public long MaxPixels { get; init; } = 16L * 1024 * 1024;

    /// <summary>A damaged file can keep a decoder busy without end; after this the decode counts as failed.</summary>
    public TimeSpan TimeLimit { get; init; } = TimeSpan.FromSeconds(5);
}

/// <summary>Turns PNG or JPEG bytes into a texture off the main thread.</summary>
public static class ImageDecoder
{
    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private static readonly byte[] JpegSignature = [0xFF, 0xD8, 0xFF];

    private static readonly ImageLimits DefaultLimits = new();

    public static ImageDecode DecodeAsync(byte[] bytes, string name, Scene? scene, ImageLimits? limits = null)
    {
        limits ??= DefaultLimits;
        if (bytes is null || !HasImageSignature(bytes)) return ImageDecode.Failed(name, "not a PNG or JPEG image");
        var copy = (byte[])bytes.Clone();
        var cancel = new CancellationTokenSource();
        var work = Task.Factory.StartNew(() => Decode(copy, limits, cancel.Token), CancellationToken.None,
            TaskCreationOptions.LongRunning, TaskScheduler.Default);
        return new ImageDecode(name, scene, work, limits.TimeLimit, cancel);
    }

    /// <summary>A sprite over the whole texture, pivot at its centre.</summary>
    public static Sprite CreateSprite(Texture texture) => new(texture, new Vector2(0.5f, 0.5f));

    internal static bool HasImageSignature(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith(PngSignature) || bytes.StartsWith(JpegSignature);

    /// <summary>Decodes on the calling thread; a cancelled decode stops before the decoder runs.</summary>
    internal static DecodedPixels Decode(byte[] bytes, ImageLimits limits, CancellationToken cancel)
    {
        try
        {
            var refusal = CheckSize(bytes, limits);
            if (refusal is null && bytes[0] == 0x89) refusal = PngDataBound.Check(bytes, cancel);
            if (refusal is not null) return DecodedPixels.Failure(refusal);
            if (cancel.IsCancellationRequested) return DecodedPixels.Failure("the decode was given up");
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image.Data.Length != image.Width * image.Height * 4) return DecodedPixels.Failure("the image decoded to the wrong size");
            return new DecodedPixels(image.Width, image.Height, image.Data, null);
        }
        catch (Exception e)
        {
            return DecodedPixels.Failure("the image cannot be decoded: " + e.Message);
        }
    }

    private static string? CheckSize(byte[] bytes, ImageLimits limits)
    {
        var unreadable = ImageHeader.Read(bytes, out var width, out var height);
        if (unreadable is not null) return unreadable;
        if (width <= 0 || height <= 0) return "the image has no pixels";
        if (width <= limits.MaxWidth && height <= limits.MaxHeight && width * height <= limits.MaxPixels) return null;
        return "the image is too large: " + width.ToString(CultureInfo.InvariantCulture) + " x "
            + height.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Pixels from the worker; they become a texture only on the main thread.</summary>
internal sealed record DecodedPixels(int Width, int Height, byte[] Pixels, string? Error)
{
    public static DecodedPixels Failure(string error) => new(0, 0, Array.Empty<byte>(), error);
}

/// <summary>
/// A running decode. Its result is taken over when the main thread reads <see cref="IsDone"/>; past the time
/// limit it fails, and whatever the worker still produces is dropped.
/// </summary>
public sealed class ImageDecode : IWaitable
{
    private readonly Scene? scene;
    private readonly Task<DecodedPixels>? work;
    private readonly TimeSpan timeLimit;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly CancellationTokenSource? cancel;
    private bool done;

    internal ImageDecode(string name, Scene? scene, Task<DecodedPixels>? work, TimeSpan timeLimit, CancellationTokenSource? cancel = null)
    {
        Name = name;
        this.scene = scene;
        this.work = work;
        this.timeLimit = timeLimit;
        this.cancel = cancel;
    }

    public string Name { get; }

    public Texture? Texture { get; private set; }

    /// <summary>Null while running and on success.</summary>
    public string? Error { get; private set; }

    public bool IsSuccess => IsDone && Texture is not null;

    public bool IsDone
    {
        get
        {
            if (done) return true;
            if (work is not null && work.IsCompleted) return Finish(work.IsCompletedSuccessfully ? work.Result : DecodedPixels.Failure("the image cannot be decoded"));
            if (clock.Elapsed < timeLimit) return false;
            // The worker is told to stop, so a decode given up does not go on burning a core.
            cancel?.Cancel();
            return Finish(DecodedPixels.Failure("the image took too long to decode"));
        }
    }

    /// <summary>A sprite over the decoded texture, or null when the decode failed or is still running.</summary>
    public Sprite? CreateSprite() => IsDone && Texture is not null ? ImageDecoder.CreateSprite(Texture) : null;

    internal static ImageDecode Failed(string name, string error)
    {
        var decode = new ImageDecode(name, null, null, TimeSpan.Zero);
        decode.Finish(DecodedPixels.Failure(error));
        return decode;
    }

    private bool Finish(DecodedPixels result)
    {
        done = true;
        if (result.Error is not null)
        {
            Error = result.Error;
            return true;
        }
        Texture = new Texture(Name, result.Width, result.Height, result.Pixels, scene);
        return true;
    }
}
