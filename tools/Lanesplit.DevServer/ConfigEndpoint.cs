/*
 * Answers the game's remote configuration request, either with the parameters from disk or with a
 * switched failure. Each request takes one snapshot of the host's Failures, waits out the
 * configured delay, and then sends a whole-response failure or goes on to the file. ReadParameters
 * turns the file into text parameters, and Apply spoils ADS_CONFIG afterwards when the switch asks
 * for it.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lanesplit.DevServer;

/// <summary>
/// GET /remote-config: {"parameters":{"ADS_CONFIG":"&lt;document as text&gt;"}}, built from remote-config.json on every
/// request, so an edit shows on the game's next fetch.
/// </summary>
internal sealed class ConfigEndpoint(DevServerHost server)
{
    public const string Path = "/remote-config";

    /// <summary>
    /// This text breaks off early, so parsing the response itself fails. BrokenValue travels inside
    /// a valid response and fails only when the ADS_CONFIG text is parsed.
    /// </summary>
    private const string BrokenBody = "{\"parameters\": {\"ADS_CONFIG\": \"{\\\"banner\\\": \\\"0\\\"";
    private const string BrokenValue = "{\"banner\": \"0\", \"fullscreen\"";

    public void Map(IEndpointRouteBuilder routes) => routes.MapGet(Path, Answer);

    private async Task Answer(HttpContext context)
    {
        var failures = server.Failures;
        await Answers.Delay(context, failures.ConfigDelayMs);
        // None, Empty and MalformedValue have no case here and go on to the file, so they answer
        // 500 without a readable one. The three cases below work without any file.
        switch (failures.Config)
        {
            case ConfigFailure.Error:
                await Answers.Text(context, failures.ConfigStatus, Answers.Json, "{\"error\": \"switched failure\"}");
                return;
            case ConfigFailure.Throttle:
                context.Response.Headers.RetryAfter = Answers.Number(failures.RetryAfterSeconds);
                await Answers.Text(context, StatusCodes.Status429TooManyRequests, Answers.Json, "{\"error\": \"throttled\"}");
                return;
            case ConfigFailure.Malformed:
                await Answers.Text(context, StatusCodes.Status200OK, Answers.Json, BrokenBody);
                return;
        }
        var parameters = ReadParameters();
        if (parameters is null)
        {
            await Answers.Text(context, StatusCodes.Status500InternalServerError, Answers.Json, "{\"error\": \"remote-config.json is missing or broken\"}");
            return;
        }
        Apply(failures.Config, parameters);
        await Answers.Text(context, StatusCodes.Status200OK, Answers.Json, new JsonObject { ["parameters"] = parameters }.ToJsonString(Answers.Plain));
    }

    /// <summary>Each parameter as text: an object in the file is sent as its compact JSON text, a string as it is.</summary>
    private JsonObject? ReadParameters()
    {
        var text = server.Data.ReadConfig();
        if (text is null)
        {
            server.Log("remote-config.json is missing in " + server.DataRoot);
            return null;
        }
        try
        {
            if (JsonNode.Parse(text)?["parameters"] is not JsonObject given)
            {
                server.Log("remote-config.json has no \"parameters\" object");
                return null;
            }
            var parameters = new JsonObject();
            foreach (var (key, value) in given)
            {
                // The string "a" stays a without quotes, the number 5 becomes the text 5, and a
                // JSON null becomes empty text.
                parameters[key] = value is JsonValue plain && plain.TryGetValue<string>(out var s) ? s : value?.ToJsonString(Answers.Plain) ?? "";
            }
            return parameters;
        }
        catch (JsonException e)
        {
            server.Log("remote-config.json is not JSON: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Sets ADS_CONFIG even when the file has no such parameter; the other parameters stay as read.
    /// </summary>
    private static void Apply(ConfigFailure failure, JsonObject parameters)
    {
        if (failure == ConfigFailure.Empty) parameters["ADS_CONFIG"] = "";
        if (failure == ConfigFailure.MalformedValue) parameters["ADS_CONFIG"] = BrokenValue;
    }
}
