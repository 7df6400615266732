using System.Globalization;

namespace Lanesplit.Platform;

/// <summary>
/// The answer of the configuration address: {"parameters": {KEY: VALUE, ...}}. A text value is the parameter's value
/// as it stands; any other value is kept as its JSON text.
/// </summary>
internal static class RemoteConfigDocument
{
    public static bool TryRead(byte[] body, out Dictionary<string, string> values, out string error)
    {
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!JsonReader.TryParse(body, out var document, out error))
        {
            error = "the configuration is not valid JSON: " + error;
            return false;
        }
        if (document is not Dictionary<string, object?> top || !top.TryGetValue("parameters", out var inner)
            || inner is not Dictionary<string, object?> members)
        {
            error = "the configuration is not a JSON object with a \"parameters\" object";
            return false;
        }
        foreach (var (key, value) in members) values[key] = TextOf(value);
        return true;
    }

    private static string TextOf(object? value) => value switch
    {
        null => "",
        string s => s,
        long n => n.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        Dictionary<string, object?> or List<object?> => JsonWriter.WriteValue(value),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };
}
