/*
 * Layers a user's JSON settings over built-in defaults and hands out typed values. Both Load
 * methods parse the defaults, merge in an override if it can be used, and return a root
 * SettingsSection. Merge checks only that keys exist and kinds match; ranges and formats are
 * checked later, when Text or Number is called. Because Merge keeps the defaults' keys and kinds,
 * a section can look up and cast the same key in both of its dictionaries.
 */
using System.Globalization;

namespace Lanesplit.Platform;

/// <summary>
/// A game's settings file: built-in defaults (a JSON object), each key overridable by an optional JSON file.
/// A bad file or a bad value is logged and the default stands.
/// </summary>
public static class ConfigurationFile
{
    /// <summary>The defaults overridden by the file at <paramref name="path"/>, when one is given.</summary>
    public static SettingsSection Load(byte[] defaults, string? path, Log log)
    {
        var values = ReadDefaults(defaults);
        if (path is not null && ReadOverride(path, log) is { } overrides) Merge(values, overrides, "", log);
        // The defaults are parsed a second time because Merge changes the first copy in place,
        // nested sections included; sharing one copy would lose the values to fall back on.
        return new SettingsSection(values, ReadDefaults(defaults), "", log);
    }

    /// <summary>The defaults overridden by a settings document held in memory (a replay's), named by its source.</summary>
    public static SettingsSection Load(byte[] defaults, byte[] document, string source, Log log)
    {
        var values = ReadDefaults(defaults);
        if (ParseOverride(document, source, log) is { } overrides) Merge(values, overrides, "", log);
        return new SettingsSection(values, ReadDefaults(defaults), "", log);
    }

    /// <summary>The file's bytes as a settings document, or null when it cannot be read (its load says why).</summary>
    public static byte[]? ReadDocument(string path)
    {
        try
        {
            return RegularFile.ReadCapped(path, JsonReader.MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>
    /// Defaults that are not a JSON object throw here, whereas a user's file of that shape is only
    /// refused with a warning.
    /// </summary>
    private static Dictionary<string, object?> ReadDefaults(byte[] defaults) =>
        JsonReader.Parse(defaults) as Dictionary<string, object?> ?? throw new InvalidOperationException("the built-in settings are not a JSON object");

    private static Dictionary<string, object?>? ReadOverride(string path, Log log)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadCapped(path, JsonReader.MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Refuse(log, path, e.Message);
        }
        return ParseOverride(bytes, path, log);
    }

    /// <summary>
    /// Shared by the file and in-memory loads; the source only names the document in warnings.
    /// Valid JSON such as [1] is still refused, as the top level must be an object.
    /// </summary>
    private static Dictionary<string, object?>? ParseOverride(byte[] bytes, string source, Log log)
    {
        if (!JsonReader.TryParse(bytes, out var document, out var error)) return Refuse(log, source, "not valid JSON: " + error);
        if (document is not Dictionary<string, object?> members) return Refuse(log, source, "it does not hold a JSON object");
        return members;
    }

    /// <summary>
    /// The result is always null, so a caller can log and give up in one return; Load takes null as
    /// no overrides.
    /// </summary>
    private static Dictionary<string, object?>? Refuse(Log log, string path, string why)
    {
        log.Warn("game settings: cannot use " + path + " (" + why + "); using the defaults");
        return null;
    }

    /// <summary>
    /// Walks the overrides, so keys they leave out keep their defaults: {"a":{"b":2}} over
    /// {"a":{"b":1,"c":3}} leaves c at 3. The prefix gives warnings the full name, here "a.b".
    /// </summary>
    private static void Merge(Dictionary<string, object?> values, Dictionary<string, object?> overrides, string prefix, Log log)
    {
        foreach (var (key, value) in overrides)
        {
            var name = prefix + key;
            if (!values.TryGetValue(key, out var current))
            {
                log.Warn("game settings: unknown key \"" + name + "\" ignored");
            }
            else if (current is Dictionary<string, object?> section && value is Dictionary<string, object?> given)
            {
                // Two objects are merged key by key. This case must come before the kind
                // comparison, which would replace the whole section and drop the defaults it does
                // not mention.
                Merge(section, given, name + ".", log);
            }
            else if (KindOf(current) == KindOf(value))
            {
                // A list is replaced whole, not joined with the default list.
                values[key] = value;
            }
            else
            {
                log.Warn("game settings: \"" + name + "\" must be " + KindOf(current) + "; keeping the default");
            }
        }
    }

    /// <summary>
    /// Serves both as the test for matching kinds and as the wording of the warning. Whole and
    /// fractional numbers count as one kind, so 1 may override 0.5.
    /// </summary>
    private static string KindOf(object? value) => value switch
    {
        string => "a text",
        long or double => "a number",
        bool => "true or false",
        Dictionary<string, object?> => "an object",
        List<object?> => "a list",
        _ => "null",
    };
}

/// <summary>One section of the merged settings beside the same section of the defaults: a bad value reads as the default.</summary>
public sealed class SettingsSection
{
    private readonly Dictionary<string, object?> values;
    private readonly Dictionary<string, object?> defaults;
    /// <summary>
    /// The path of this section for warnings: empty at the root, otherwise ending in a dot.
    /// </summary>
    private readonly string prefix;
    private readonly Log log;

    internal SettingsSection(Dictionary<string, object?> values, Dictionary<string, object?> defaults, string prefix, Log log)
    {
        this.values = values;
        this.defaults = defaults;
        this.prefix = prefix;
        this.log = log;
    }

    /// <summary>
    /// The key must name an object in the defaults, or the lookup or cast throws; a user's file
    /// cannot cause that, since Merge keeps keys and kinds.
    /// </summary>
    public SettingsSection Section(string key) =>
        new((Dictionary<string, object?>)values[key]!, (Dictionary<string, object?>)defaults[key]!, prefix + key + ".", log);

    /// <summary>
    /// Without a check, any text is accepted. The default returned for a refused value is not
    /// checked itself.
    /// </summary>
    public string Text(string key, Func<string, bool>? isValid = null)
    {
        var text = (string)values[key]!;
        if (isValid is null || isValid(text)) return text;
        Warn(key, "is not a valid value");
        return (string)defaults[key]!;
    }

    /// <summary>
    /// Both limits are inclusive: from 0 to 1, the value 1 passes and 1.5 logs a warning and gives
    /// the default. With whole set, the value must be held as a long, so 2.5 is refused even within
    /// the range.
    /// </summary>
    public double Number(string key, double min, double max, bool whole = false)
    {
        var value = values[key];
        var number = Convert.ToDouble(value, CultureInfo.InvariantCulture);
        if ((!whole || value is long) && number >= min && number <= max) return number;
        Warn(key, "must be " + (whole ? "a whole number" : "a number") + " from " + min.ToString(CultureInfo.InvariantCulture)
            + " to " + max.ToString(CultureInfo.InvariantCulture));
        return Convert.ToDouble(defaults[key], CultureInfo.InvariantCulture);
    }

    private void Warn(string key, string why) =>
        log.Warn("game settings: \"" + prefix + key + "\" " + why + "; keeping the default");
}
