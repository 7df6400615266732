/*
 * Serves picture files by name and applies the promotion failures that make sense for a picture.
 * Resolve turns the requested name into a full path or null, and Answer then picks between a 404,
 * a switched failure and the file's bytes. The failure switch counts only when the PromotionOnly
 * filter lets it reach the pictures service.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Lanesplit.DevServer;

/// <summary>GET /pictures/NAME: one file straight from the pictures folder; a name can never step out of it.</summary>
internal sealed partial class PictureEndpoint(DevServerHost server)
{
    /// <summary>
    /// Inside this class the constant hides System.IO.Path, so file path calls are written with
    /// their full name.
    /// </summary>
    public const string Path = "/pictures/";

    private static readonly byte[] NotAPicture = Encoding.UTF8.GetBytes("this is not a picture, only text that says it is one");

    public void Map(IEndpointRouteBuilder routes) => routes.MapGet(Path + "{name}", context => Answer(context, (string?)context.Request.RouteValues["name"]));

    /// <summary>The full path of a picture file, or null when the name is not a plain picture file name.</summary>
    public static string? Resolve(string picturesRoot, string? name)
    {
        if (name is null || !PictureName().IsMatch(name)) return null;
        // The closing separator makes the prefix test exact: without it a sibling folder such as
        // "pictures2" would also start with the root.
        var root = System.IO.Path.GetFullPath(picturesRoot) + System.IO.Path.DirectorySeparatorChar;
        var path = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, name));
        return path.StartsWith(root, StringComparison.Ordinal) ? path : null;
    }

    private async Task Answer(HttpContext context, string? name)
    {
        var failures = server.Failures;
        var hit = failures.HitsPromotion(Services.Pictures);
        if (hit) await Answers.Delay(context, failures.PictureDelayMs);
        var path = Resolve(server.Data.PicturesRoot, name);
        // Checked before the failure switch, so a missing picture is a 404 even while Error is on.
        if (path is null || !File.Exists(path))
        {
            await Answers.Text(context, StatusCodes.Status404NotFound, "text/plain; charset=utf-8", "no such picture");
            return;
        }
        var type = ContentType(path);
        // Modes without a case below, such as Numbers, leave the picture as it is on disk.
        var failure = hit ? failures.Promotion : PromotionFailure.None;
        switch (failure)
        {
            case PromotionFailure.Error:
                await Answers.Text(context, failures.PromotionStatus, "text/plain; charset=utf-8", "switched failure");
                return;
            case PromotionFailure.Empty:
                await Answers.Bytes(context, StatusCodes.Status200OK, type, []);
                return;
            case PromotionFailure.BadPictures:
                await Answers.Bytes(context, StatusCodes.Status200OK, type, NotAPicture);
                return;
        }
        var bytes = await File.ReadAllBytesAsync(path, context.RequestAborted);
        if (failure == PromotionFailure.Oversized) bytes = Answers.PadTo(bytes, failures.OversizeBytes);
        await Answers.Bytes(context, StatusCodes.Status200OK, type, bytes);
    }

    /// <summary>
    /// Resolve lets only png, jpg and jpeg through, so whatever is not png is a JPEG.
    /// </summary>
    private static string ContentType(string path) =>
        path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? "image/png" : "image/jpeg";

    /// <summary>
    /// One dot is allowed, just before the extension, so "a.b.png", "../a.png" and "A.PNG" are all
    /// refused.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}\\.(png|jpg|jpeg)$")]
    private static partial Regex PictureName();
}
