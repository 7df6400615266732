using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lanesplit.DevServer;

/// <summary>
/// GET /admin/failures shows the switches, POST sets some of them from a JSON object, POST /admin/reset clears them.
/// Only a loopback peer naming this server by its loopback host may use it, and only with a JSON body, so a web page
/// in the maker's browser cannot flip switches through a form or a rebound host name.
/// </summary>
internal sealed class AdminEndpoint(DevServerHost server)
{
    public const string FailuresPath = "/admin/failures";
    public const string ResetPath = "/admin/reset";

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet(FailuresPath, context => Guarded(context, () => Show(context)));
        routes.MapPost(FailuresPath, context => Guarded(context, () => Change(context)));
        routes.MapPost(ResetPath, context => Guarded(context, () => Reset(context)));
    }

    public static JsonObject Describe(Failures failures) => new()
    {
        ["config"] = failures.ConfigText,
        ["configDelayMs"] = failures.ConfigDelayMs,
        ["promotion"] = failures.PromotionText,
        ["promotionDelayMs"] = failures.PromotionDelayMs,
        ["pictureDelayMs"] = failures.PictureDelayMs,
        ["promotionOnly"] = failures.PromotionOnly ?? "all",
    };

    private static async Task Guarded(HttpContext context, Func<Task> act)
    {
        if (!IsLoopback(context))
        {
            await Answers.Text(context, StatusCodes.Status403Forbidden, Answers.Json, "{\"error\": \"loopback only\"}");
            return;
        }
        await act();
    }

    private static bool IsLoopback(HttpContext context)
    {
        var peer = context.Connection.RemoteIpAddress;
        if (peer is null || !IPAddress.IsLoopback(peer)) return false;
        var host = context.Request.Host.Host;
        return host is "127.0.0.1" or "localhost" or "[::1]";
    }

    private static bool IsJson(string? contentType) =>
        contentType is not null && contentType.StartsWith("application/json", StringComparison.OrdinalIgnoreCase);

    private Task Show(HttpContext context) =>
        Answers.Text(context, StatusCodes.Status200OK, Answers.Json, Describe(server.Failures).ToJsonString(Answers.Plain));

    // A form post needs no permission from the browser, a JSON one does: that keeps web pages out of both.
    private static async Task<bool> RefusedUnlessJson(HttpContext context)
    {
        if (IsJson(context.Request.ContentType)) return false;
        await Answers.Text(context, StatusCodes.Status415UnsupportedMediaType, Answers.Json, "{\"error\": \"send application/json\"}");
        return true;
    }

    private async Task Reset(HttpContext context)
    {
        if (await RefusedUnlessJson(context)) return;
        server.Failures = new Failures();
        await Show(context);
    }

    private async Task Change(HttpContext context)
    {
        if (await RefusedUnlessJson(context)) return;
        try
        {
            var body = await JsonNode.ParseAsync(context.Request.Body, cancellationToken: context.RequestAborted);
            if (body is not JsonObject given) throw new ArgumentException("send a JSON object");
            server.Failures = Apply(server.Failures, given);
            server.Log("failures now " + Describe(server.Failures).ToJsonString(Answers.Plain));
            await Show(context);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            await Answers.Text(context, StatusCodes.Status400BadRequest, Answers.Json, new JsonObject { ["error"] = e.Message }.ToJsonString(Answers.Plain));
        }
    }

    /// <summary>Every key is optional and leaves the others as they were.</summary>
    public static Failures Apply(Failures failures, JsonObject given)
    {
        foreach (var (key, value) in given)
        {
            failures = key switch
            {
                "config" => failures.WithConfig(Text(value, key)),
                "promotion" => failures.WithPromotion(Text(value, key)),
                "promotionOnly" => failures.WithPromotionOnly(value is null ? null : Text(value, key)),
                "configDelayMs" => failures with { ConfigDelayMs = Failures.Delay(Text(value, key)) },
                "promotionDelayMs" => failures with { PromotionDelayMs = Failures.Delay(Text(value, key)) },
                "pictureDelayMs" => failures with { PictureDelayMs = Failures.Delay(Text(value, key)) },
                _ => throw new ArgumentException("unknown key \"" + key + "\""),
            };
        }
        return failures;
    }

    /// <summary>A switch given as a string or, for the delays, as a number.</summary>
    private static string Text(JsonNode? value, string key) => value switch
    {
        JsonValue v when v.TryGetValue<string>(out var s) => s,
        JsonValue v when v.TryGetValue<int>(out var n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => throw new ArgumentException("\"" + key + "\" must be a text or a whole number"),
    };
}
