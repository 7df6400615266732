/*
 * Gives the development server one way to send a complete response, as text or bytes, plus small
 * helpers for delays, padding and numbers. Text encodes to UTF-8 and hands over to Bytes.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Lanesplit.DevServer;

/// <summary>Writing answers and waiting out a switched delay.</summary>
internal static class Answers
{
    public const string Json = "application/json; charset=utf-8";

    /// <summary>Writes quotes as \" and keeps other characters readable, so a document reads as it was written.</summary>
    public static readonly JsonSerializerOptions Plain = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static Task Text(HttpContext context, int status, string contentType, string body) =>
        Bytes(context, status, contentType, Encoding.UTF8.GetBytes(body));

    public static async Task Bytes(HttpContext context, int status, string contentType, byte[] body)
    {
        // Status and headers must be set before the body is written, because the first write sends
        // them. The length counts bytes, not characters.
        context.Response.StatusCode = status;
        context.Response.ContentType = contentType;
        context.Response.ContentLength = body.Length;
        await context.Response.Body.WriteAsync(body, context.RequestAborted);
    }

    /// <summary>
    /// Zero or less completes at once; a longer wait is cancelled if the client disconnects.
    /// </summary>
    public static Task Delay(HttpContext context, int milliseconds) =>
        milliseconds > 0 ? Task.Delay(milliseconds, context.RequestAborted) : Task.CompletedTask;

    /// <summary>
    /// Fills up with zero bytes and never truncates: a body already long enough comes back as the
    /// same array.
    /// </summary>
    public static byte[] PadTo(byte[] body, int size)
    {
        if (body.Length >= size) return body;
        var padded = new byte[size];
        body.CopyTo(padded, 0);
        return padded;
    }

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
