namespace Lanesplit.Platform;

/// <summary>Integers and texts by key, held in memory and written out on flush.</summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly Log log;

    private SettingsStore(Log log)
    {
        this.log = log;
    }

    public static SettingsStore InMemory(Log log) => new(log);

    public IEnumerable<string> Keys => values.Keys;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => values[key] = value;

    public void SetString(string key, string value) => values[key] = value;

    public void DeleteKey(string key) => values.Remove(key);

    /// <summary>The stored value as it is, an int or a string, or null.</summary>
    public object? GetRaw(string key) => values.TryGetValue(key, out var v) ? v : null;

    public void Flush()
    {
        _ = log;
    }
}
