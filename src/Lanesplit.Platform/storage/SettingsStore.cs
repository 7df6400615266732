using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;

namespace Lanesplit.Platform;

/// <summary>Integers and texts by key, held in memory and written to a SQLite file in one transaction on flush.</summary>
public sealed class SettingsStore : IDisposable
{
    private readonly Dictionary<string, Setting> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> changed = new(StringComparer.Ordinal);
    private readonly Log log;
    private SettingsFile? file;

    private SettingsStore(Log log)
    {
        this.log = log;
    }

    public static SettingsStore InMemory(Log log) => new(log);

    /// <summary>Never throws: an unreadable file is moved aside, and where no file can be kept the store lives in memory.</summary>
    public static SettingsStore Open(string path, Log log)
    {
        var store = new SettingsStore(log);
        var opener = new SettingsFileOpener(path, log);
        store.file = opener.Open(store.values);
        store.Unsaved = opener.Unsaved;
        return store;
    }

    /// <summary>Why progress will not be saved this run (a read-only or unusable file), or null when it will be.</summary>
    public string? Unsaved { get; private set; }

    public IEnumerable<string> Keys => values.Keys;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var s) && !s.IsText ? s.Number : defaultValue;

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var s) && s.IsText ? s.Text : defaultValue;

    public void SetInt(string key, int value) => Set(key, Setting.OfInt(value));

    public void SetString(string key, string value) => Set(key, Setting.OfText(value));

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) changed.Add(key);
    }

    /// <summary>The stored value as it is, an int or a string, or null.</summary>
    public object? GetRaw(string key) => values.TryGetValue(key, out var s) ? s.Boxed : null;

    /// <summary>Writes the keys changed since the last flush; a failed write keeps them for the next one.</summary>
    public void Flush()
    {
        if (file is null || changed.Count == 0) return;
        try
        {
            file.Write(values, changed);
            changed.Clear();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            log.Error($"settings: could not write {changed.Count} changed keys ({e.Message}); they stay in memory for the next flush");
        }
    }

    /// <summary>Flushes and releases the file; the values stay readable in memory.</summary>
    public void Dispose()
    {
        Flush();
        try
        {
            file?.Dispose();
        }
        catch (SqliteException e)
        {
            log.Error($"settings: closing the file failed ({e.Message})");
        }
        file = null;
    }

    private void Set(string key, Setting setting)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(values, key, out var existed);
        if (existed && slot == setting) return;
        slot = setting;
        changed.Add(key);
    }
}
