/*
 * Turns a tree of plain values into compact JSON text. Both public methods end in the private
 * WriteValue, which chooses how to write by runtime type and recurses through the object and array
 * helpers. All of them share one Utf8JsonWriter over a memory buffer, and that writer tracks the
 * nesting depth. Values that cannot be written raise ArgumentException, so no partial text is
 * returned.
 */
using System.Buffers;
using System.Collections;
using System.Text;
using System.Text.Json;

namespace Lanesplit.Platform;

/// <summary>Writes plain values (the shapes <see cref="JsonReader"/> yields) as compact JSON text.</summary>
public static class JsonWriter
{
    /// <summary>Values: dictionaries with string keys, lists, strings, numbers, booleans and null.</summary>
    /// <exception cref="ArgumentException">A value of another kind, a non-finite number, or nesting deeper than <see cref="JsonReader.MaxDepth"/>.</exception>
    public static string Write(IReadOnlyDictionary<string, object?> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        return WriteValue(values);
    }

    /// <summary>Any one plain value (a member's value, a list) as JSON text.</summary>
    /// <exception cref="ArgumentException">As for <see cref="Write"/>.</exception>
    public static string WriteValue(object? values)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { MaxDepth = JsonReader.MaxDepth }))
        {
            try
            {
                WriteValue(writer, values);
            }
            catch (InvalidOperationException e)
            {
                // The writer signals excess depth with InvalidOperationException; a list that
                // contains itself ends here too instead of recursing forever.
                throw new ArgumentException("the values nest too deeply", nameof(values), e);
            }
        }
        // Read only after the using block, since disposing the writer flushes its last bytes into
        // the buffer.
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        // Order matters: strings and dictionaries are also IEnumerable, so they must match before
        // the array case or they would be written as lists.
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case string text: writer.WriteStringValue(text); break;
            case bool flag: writer.WriteBooleanValue(flag); break;
            case long or int or short or sbyte or byte or ushort or uint: writer.WriteNumberValue(Convert.ToInt64(value, null)); break;
            // Kept apart from the other integers because Convert.ToInt64 overflows above
            // long.MaxValue.
            case ulong big: writer.WriteNumberValue(big); break;
            case decimal money: writer.WriteNumberValue(money); break;
            // A float is widened first, so 0.1f is written with its double digits,
            // 0.10000000149011612.
            case double or float: WriteReal(writer, Convert.ToDouble(value, null)); break;
            case IReadOnlyDictionary<string, object?> members: WriteObject(writer, members); break;
            // Catches dictionaries with other value types, such as Dictionary<string, int>, which
            // is not an IReadOnlyDictionary<string, object?>.
            case IDictionary members: WriteObject(writer, members); break;
            case IEnumerable items: WriteArray(writer, items); break;
            default: throw new ArgumentException("cannot write a " + value.GetType().Name + " as JSON");
        }
    }

    private static void WriteReal(Utf8JsonWriter writer, double value)
    {
        if (!double.IsFinite(value)) throw new ArgumentException("JSON has no infinite or NaN numbers");
        // A whole double loses its kind on a round trip: 2.0 is written as 2, which JsonReader
        // returns as a long.
        writer.WriteNumberValue(value);
    }

    private static void WriteObject(Utf8JsonWriter writer, IReadOnlyDictionary<string, object?> members)
    {
        writer.WriteStartObject();
        foreach (var pair in members)
        {
            writer.WritePropertyName(pair.Key);
            WriteValue(writer, pair.Value);
        }
        writer.WriteEndObject();
    }

    private static void WriteObject(Utf8JsonWriter writer, IDictionary members)
    {
        writer.WriteStartObject();
        foreach (DictionaryEntry pair in members)
        {
            if (pair.Key is not string name) throw new ArgumentException("JSON object keys are strings");
            writer.WritePropertyName(name);
            WriteValue(writer, pair.Value);
        }
        writer.WriteEndObject();
    }

    private static void WriteArray(Utf8JsonWriter writer, IEnumerable items)
    {
        writer.WriteStartArray();
        foreach (var item in items)
        {
            WriteValue(writer, item);
        }
        writer.WriteEndArray();
    }
}
