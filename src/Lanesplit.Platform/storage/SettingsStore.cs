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
    private string? openFault;
    private string? writeFault;
    private SettingsFileOpener? reopen;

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
        store.openFault = opener.Unsaved;
        if (opener.Retry) store.reopen = opener;
        return store;
    }

    /// <summary>
    /// Why progress is not being saved (a read-only or unusable file, or the last flush failed), or null when it is.
    /// A failed flush is tried again at the next one, and a flush that gets through clears its reason.
    /// </summary>
    public string? Unsaved => openFault ?? writeFault;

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

    /// <summary>
    /// Sets the integers and writes them in the same transaction as every other pending change, so after a crash
    /// either all of them are in the file or none; true when they reached the file.
    /// </summary>
    public bool SetTogether(params ReadOnlySpan<(string Key, int Value)> group)
    {
        foreach (var (key, value) in group) SetInt(key, value);
        return Flush();
    }

    /// <summary>Writes the keys changed since the last flush; a failed write keeps them for the next one. True when all are in the file.</summary>
    public bool Flush()
    {
        file ??= Reopened();
        if (file is null) return false;
        if (changed.Count == 0) return writeFault is null;
        try
        {
            file.Write(values, changed);
            changed.Clear();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            WriteFailed(e);
            return false;
        }
        if (writeFault is not null) log.Info("settings: written again; progress is being saved");
        writeFault = null;
        return true;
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

    // The values in memory are the newer ones: every one of them is written once the file opens again.
    private SettingsFile? Reopened()
    {
        if (reopen is null || changed.Count == 0) return null;
        var opened = reopen.OpenAgain();
        if (opened is null) return null;
        reopen = null;
        openFault = null;
        foreach (var key in values.Keys) changed.Add(key);
        log.Info("settings: the file opens again; progress is being saved");
        return opened;
    }

    private void WriteFailed(Exception e)
    {
        var full = e is SqliteException { SqliteErrorCode: SQLitePCL.raw.SQLITE_FULL };
        var reason = full ? "the disk is full" : "the settings file cannot be written";
        // One line per spell of failures, not one per flush while the disk stays full.
        if (writeFault is null) log.Error($"settings: could not write {changed.Count} changed keys ({e.Message}); progress is not being saved, they stay in memory for the next flush");
        writeFault = reason;
    }

    private void Set(string key, Setting setting)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(values, key, out var existed);
        if (existed && slot == setting) return;
        slot = setting;
        changed.Add(key);
    }
}
