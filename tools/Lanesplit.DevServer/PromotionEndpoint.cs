/*
 * Answers the promotion services, one POST route per entry in Services.Paths, all through the same
 * Answer method. A request is first delayed if the switch hits its service, then checked by
 * Refusal, which also records it, and only then given a document or a failure. AnswerDocument
 * sends the failures that need no document, then loads the text from the host, lets Shape alter it
 * and pads it when Oversized is on.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lanesplit.DevServer;

/// <summary>The four promotion services: a form POST whose one field "appId" must name this server's app.</summary>
internal sealed class PromotionEndpoint(DevServerHost server)
{
    private const string FormType = "application/x-www-form-urlencoded";

    public void Map(IEndpointRouteBuilder routes)
    {
        foreach (var (service, path) in Services.Paths) routes.MapPost(path, context => Answer(context, service));
    }

    private async Task Answer(HttpContext context, string service)
    {
        var failures = server.Failures;
        var hit = failures.HitsPromotion(service);
        if (hit) await Answers.Delay(context, failures.PromotionDelayMs);
        // The check comes before the switched failures, so a wrong form or app gets its 400 or 403
        // in every mode.
        var refusal = await Refusal(context);
        if (refusal is not null)
        {
            await Answers.Text(context, refusal.Value.Status, Answers.Json, ErrorBody(refusal.Value.Status, refusal.Value.Message));
            return;
        }
        // When the filter names another service, a fresh Failures with mode None stands in, and
        // this service answers normally.
        await AnswerDocument(context, service, hit ? failures : new Failures());
    }

    /// <summary>An unknown or missing app gets an error status: the game then stores nothing, as with a dead server.</summary>
    private async Task<(int Status, string Message)?> Refusal(HttpContext context)
    {
        var contentType = context.Request.ContentType;
        // A prefix test, because clients may add a parameter such as "; charset=utf-8" after the
        // type.
        if (contentType is null || !contentType.StartsWith(FormType, StringComparison.OrdinalIgnoreCase))
        {
            // Refused requests are recorded too, here with no fields because the body was not read
            // as a form.
            server.Record(new ReceivedRequest(context.Request.Method, context.Request.Path, contentType, []));
            return (StatusCodes.Status400BadRequest, "the body must be a form of content type " + FormType);
        }
        IFormCollection form;
        try
        {
            form = await context.Request.ReadFormAsync(context.RequestAborted);
        }
        catch (InvalidDataException e)
        {
            // A form the decoder refuses, such as one holding %00, is the client's fault like any other malformed form.
            server.Record(new ReceivedRequest(context.Request.Method, context.Request.Path, contentType, []));
            return (StatusCodes.Status400BadRequest, "the form cannot be read: " + e.Message);
        }
        var fields = new List<KeyValuePair<string, string>>();
        foreach (var (key, values) in form)
        {
            // A repeated field becomes one entry per value, so appId sent twice counts as two
            // fields and is refused below.
            foreach (var value in values) fields.Add(new(key, value ?? ""));
        }
        // Recorded before the field checks, so a test can see what was sent even when the answer
        // is 400 or 403.
        server.Record(new ReceivedRequest(context.Request.Method, context.Request.Path, contentType, fields));
        if (fields.Count != 1 || fields[0].Key != "appId") return (StatusCodes.Status400BadRequest, "the form must hold exactly one field, appId");
        if (fields[0].Value != server.AppId) return (StatusCodes.Status403Forbidden, "unknown appId");
        return null;
    }

    private async Task AnswerDocument(HttpContext context, string service, Failures failures)
    {
        // These three modes never look at the document, so they work even when its file is
        // missing.
        switch (failures.Promotion)
        {
            case PromotionFailure.Error:
                await Answers.Text(context, failures.PromotionStatus, Answers.Json, ErrorBody(failures.PromotionStatus, "switched failure"));
                return;
            case PromotionFailure.Empty:
                await Answers.Text(context, StatusCodes.Status200OK, Answers.Json, "");
                return;
            case PromotionFailure.NotJson:
                await Answers.Text(context, StatusCodes.Status200OK, "text/html; charset=utf-8", "<html><body>Service temporarily unavailable</body></html>");
                return;
        }
        var text = server.Document(service);
        if (text is null)
        {
            server.Log("no document for " + service + " in " + server.DataRoot);
            await Answers.Text(context, StatusCodes.Status500InternalServerError, Answers.Json, ErrorBody(500, "no document for " + service));
            return;
        }
        var body = Shape(service, text, failures.Promotion);
        if (body is null)
        {
            await Answers.Text(context, StatusCodes.Status500InternalServerError, Answers.Json, ErrorBody(500, "the " + service + " document is not JSON"));
            return;
        }
        var bytes = Encoding.UTF8.GetBytes(body);
        // Padding is done on the encoded bytes because OversizeBytes counts bytes, and a character
        // outside ASCII takes more than one in UTF-8.
        if (failures.Promotion == PromotionFailure.Oversized) bytes = Oversize(bytes, failures.OversizeBytes);
        await Answers.Bytes(context, StatusCodes.Status200OK, Answers.Json, bytes);
    }

    /// <summary>The document as served: untouched unless a switch reshapes it; null when a reshape finds no JSON.</summary>
    private string? Shape(string service, string text, PromotionFailure failure)
    {
        // Without a reshaping mode the text is not parsed at all, so a file that is not valid JSON
        // goes out exactly as written.
        if (!DocumentFaults.Reshapes(failure)) return text;
        try
        {
            var document = JsonNode.Parse(text);
            // A document that is the JSON literal null parses to a null node, which is written
            // back as "null".
            return DocumentFaults.Apply(service, document, failure)?.ToJsonString(Answers.Plain) ?? "null";
        }
        catch (JsonException e)
        {
            server.Log("the " + service + " document is not JSON, so \"" + Failures.Name(failure) + "\" cannot reshape it: " + e.Message);
            return null;
        }
    }

    /// <summary>Still a valid document: blanks after it carry it past the size a client should accept.</summary>
    private static byte[] Oversize(byte[] body, int size)
    {
        var padded = Answers.PadTo(body, size);
        // Overwrites everything behind the body: with a 300 byte body in an array of 1000, the
        // indexes 300 to 999 become blanks, which JSON permits after the document.
        Array.Fill(padded, (byte)' ', body.Length, padded.Length - body.Length);
        return padded;
    }

    /// <summary>
    /// The status is repeated in the body as text, so a 403 carries "ErrorCode": "403".
    /// </summary>
    private static string ErrorBody(int status, string message) =>
        new JsonObject { ["ErrorCode"] = Answers.Number(status), ["message"] = message }.ToJsonString(Answers.Plain);
}
