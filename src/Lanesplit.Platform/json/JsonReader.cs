/*
 * Turns JSON text or UTF-8 bytes into a tree of plain values. Text is encoded to bytes first, so
 * both forms go through the byte overload of Parse, which runs one Utf8JsonReader over the input.
 * ReadValue picks a branch by the current token, and ReadObject and ReadArray call it again for
 * what they contain. The reader is a struct passed by ref, so every helper advances the same
 * position; a copy would leave the caller behind. Failures of the document surface as
 * JsonParseException, which the TryParse overloads turn into a message.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Lanesplit.Platform;

/// <summary>A document that is not JSON, too deep, too large, or holds text that is not valid Unicode.</summary>
public sealed class JsonParseException : Exception
{
    public JsonParseException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}

/// <summary>
/// Reads JSON into plain values: objects as string-keyed dictionaries, arrays as lists, strings, numbers
/// (<see cref="long"/> for integer literals that fit, <see cref="double"/> otherwise), booleans and null.
/// </summary>
public static class JsonReader
{
    /// <summary>
    /// Also bounds the recursion of ReadValue: the reader throws a JsonException on deeper nesting
    /// before the stack can grow further.
    /// </summary>
    public const int MaxDepth = 64;

    public const int MaxBytes = 8 * 1024 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static object? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Each UTF-16 unit needs at least one UTF-8 byte, so text with more units than MaxBytes
        // cannot fit and is refused before encoding; the byte overload checks the exact size.
        if (text.Length > MaxBytes) throw TooLarge();
        byte[] utf8;
        try
        {
            utf8 = StrictUtf8.GetBytes(text);
        }
        catch (EncoderFallbackException e)
        {
            throw new JsonParseException("the text holds a lone surrogate", e);
        }
        return Parse(utf8);
    }

    public static object? Parse(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length > MaxBytes) throw TooLarge();
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = MaxDepth });
        try
        {
            if (!reader.Read()) throw new JsonParseException("the document is empty");
            var value = ReadValue(ref reader);
            if (reader.Read()) throw new JsonParseException(At("text after the document", reader.TokenStartIndex));
            return value;
        }
        catch (JsonException e)
        {
            throw new JsonParseException(e.Message, e);
        }
        catch (InvalidOperationException e)
        {
            // Strings are decoded only when read, so bad UTF-8 and lone surrogate escapes show up here.
            throw new JsonParseException(At("a string is not valid Unicode", reader.TokenStartIndex), e);
        }
    }

    /// <summary>
    /// A null text still throws ArgumentNullException, because only JsonParseException is caught.
    /// </summary>
    public static bool TryParse(string text, out object? value, out string error)
    {
        try
        {
            value = Parse(text);
            error = "";
            return true;
        }
        catch (JsonParseException e)
        {
            value = null;
            error = e.Message;
            return false;
        }
    }

    public static bool TryParse(ReadOnlySpan<byte> utf8, out object? value, out string error)
    {
        try
        {
            value = Parse(utf8);
            error = "";
            return true;
        }
        catch (JsonParseException e)
        {
            value = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Expects the reader on the value's first token and leaves it on the last, so callers step on
    /// with Next.
    /// </summary>
    private static object? ReadValue(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject: return ReadObject(ref reader);
            case JsonTokenType.StartArray: return ReadArray(ref reader);
            case JsonTokenType.String: return reader.GetString();
            case JsonTokenType.Number: return ReadNumber(ref reader);
            case JsonTokenType.True: return true;
            case JsonTokenType.False: return false;
            case JsonTokenType.Null: return null;
            default: throw new JsonParseException(At("unexpected " + reader.TokenType, reader.TokenStartIndex));
        }
    }

    private static Dictionary<string, object?> ReadObject(ref Utf8JsonReader reader)
    {
        var members = new Dictionary<string, object?>(StringComparer.Ordinal);
        while (Next(ref reader) != JsonTokenType.EndObject)
        {
            var name = reader.GetString()!;
            Next(ref reader);
            // The indexer lets a repeated name overwrite the earlier value: {"a":1,"a":2} yields
            // 2, where Add would throw.
            members[name] = ReadValue(ref reader);
        }
        return members;
    }

    private static List<object?> ReadArray(ref Utf8JsonReader reader)
    {
        var items = new List<object?>();
        while (Next(ref reader) != JsonTokenType.EndArray)
        {
            items.Add(ReadValue(ref reader));
        }
        return items;
    }

    private static object ReadNumber(ref Utf8JsonReader reader)
    {
        // The integer attempt comes first to keep all 64 bits: 12 becomes a long, while 1.5 and
        // 9223372036854775808, one past the largest long, become doubles.
        if (reader.TryGetInt64(out var whole)) return whole;
        // A literal such as 1e400 can parse to infinity, so the finite check sends it to the error
        // below.
        if (reader.TryGetDouble(out var real) && double.IsFinite(real)) return real;
        throw new JsonParseException(At("a number is out of range", reader.TokenStartIndex));
    }

    private static JsonTokenType Next(ref Utf8JsonReader reader)
    {
        if (!reader.Read()) throw new JsonParseException("the document ends too early");
        return reader.TokenType;
    }

    private static string At(string what, long offset) =>
        what + " (at byte " + offset.ToString(CultureInfo.InvariantCulture) + ")";

    private static JsonParseException TooLarge() =>
        new("the document is larger than " + MaxBytes.ToString(CultureInfo.InvariantCulture) + " bytes");
}
