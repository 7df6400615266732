using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Lanesplit.Platform;

/// <summary>Opens the settings file, moving an unreadable one aside (kept, never deleted) for a fresh one.</summary>
internal sealed class SettingsFileOpener(string path, Log log)
{
    private static readonly string[] Sidecars = ["-wal", "-shm"];
    private static readonly string[] Journals = ["-wal", "-shm", "-journal"];

    /// <summary>Set when <see cref="Open"/> left the store in memory: why nothing will be saved.</summary>
    public string? Unsaved { get; private set; }

    /// <summary>Set when the store is in memory for a fault of the disk, not of the file: a later flush opens it again.</summary>
    public bool Retry { get; private set; }

    /// <summary>The open file with its rows in values, or null when the store has to live in memory.</summary>
    public SettingsFile? Open(Dictionary<string, Setting> values)
    {
        if (!SetAsideOddJournals()) return null;
        var file = TryOpen(values, out var fault);
        if (file is not null) return file;
        if (fault is SettingsReadOnlyException) return ReadOnly(fault);
        if (IsDiskFault(fault)) return DiskFault(fault!, values);
        if (!IsFileFault(fault)) return InMemory(fault);
        if (!TryMoveAside(fault)) return null;
        file = TryOpen(values, out fault);
        if (file is not null) return file;
        return fault is SettingsReadOnlyException ? ReadOnly(fault) : InMemory(fault);
    }

    /// <summary>The file opened again after a disk fault, its rows read into a scratch table; null while the fault lasts.</summary>
    public SettingsFile? OpenAgain() => TryOpen(new Dictionary<string, Setting>(StringComparer.Ordinal), out _);

    private SettingsFile? TryOpen(Dictionary<string, Setting> values, out Exception? fault)
    {
        fault = null;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            return SettingsFile.Open(path, values, log);
        }
        catch (Exception e)
        {
            fault = e;
            return null;
        }
    }

    // A busy, full, failing or read-only disk says nothing about the file, so such a file stays where it is.
    private bool IsFileFault(Exception? fault) =>
        fault is SqliteException e
        && Present(path)
        && e.SqliteErrorCode is not (SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED or SQLitePCL.raw.SQLITE_NOMEM
            or SQLitePCL.raw.SQLITE_FULL or SQLitePCL.raw.SQLITE_IOERR or SQLitePCL.raw.SQLITE_READONLY or SQLitePCL.raw.SQLITE_INTERRUPT);

    private static bool IsDiskFault(Exception? fault) =>
        fault is SqliteException { SqliteErrorCode: SQLitePCL.raw.SQLITE_FULL or SQLitePCL.raw.SQLITE_IOERR };

    /// <summary>
    /// A full disk cannot even take the shared memory SQLite opens beside the file: the values are read without it,
    /// the game plays on them in memory, and each flush tries the file again.
    /// </summary>
    private SettingsFile? DiskFault(Exception fault, Dictionary<string, Setting> values)
    {
        try
        {
            SettingsFile.ReadUnchanging(path, values, log);
        }
        catch (SqliteException e)
        {
            log.Error($"settings: {path} cannot be read while the disk fails ({e.Message}); starting on defaults in memory");
        }
        log.Error($"settings: cannot open {path} for writing ({fault.Message}); progress is not being saved, each flush tries again");
        Unsaved = fault is SqliteException { SqliteErrorCode: SQLitePCL.raw.SQLITE_FULL } ? "the disk is full" : "the disk is full or failing";
        Retry = true;
        return null;
    }

    /// <summary>
    /// A journal name that is a link or no plain file is moved aside on its own: SQLite would refuse to open it (a link)
    /// or block on it, and the store beside it is still good.
    /// </summary>
    private bool SetAsideOddJournals()
    {
        foreach (var journal in Journals)
        {
            var name = path + journal;
            var problem = RegularFile.Problem(name, followLinks: false);
            if (problem is null) continue;
            var aside = FreeAsideName(name);
            try
            {
                File.Move(name, aside);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"settings: {name} is not used ({problem}) and cannot be moved aside ({e.Message}); settings are kept in memory only");
                Unsaved = "the settings file's journal is not a plain file";
                return false;
            }
            log.Error($"settings: {name} is not used ({problem}); moved aside to {aside}");
        }
        return true;
    }

    private bool TryMoveAside(Exception? fault)
    {
        var aside = FreeAsideName(path);
        try
        {
            File.Move(path, aside);
            // A fresh file beside the old write-ahead log would replay its pages.
            foreach (var sidecar in Sidecars)
            {
                if (File.Exists(path + sidecar)) File.Move(path + sidecar, aside + sidecar);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"settings: {path} cannot be read ({fault?.Message}) nor moved aside ({e.Message}); settings are kept in memory only");
            Unsaved = "the settings file cannot be read";
            return false;
        }
        log.Error($"settings: {path} cannot be read ({fault?.Message}); moved aside to {aside}, starting on defaults");
        return true;
    }

    private static string FreeAsideName(string of)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var name = of + ".corrupt-" + stamp;
        for (var n = 2; Taken(name); n++) name = of + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        return name;
    }

    // A link counts as there whatever it points at, so a link to a folder or to nothing is moved aside too.
    private static bool Present(string name) => File.Exists(name) || Directory.Exists(name) || new FileInfo(name).LinkTarget is not null;

    private static bool Taken(string name)
    {
        foreach (var sidecar in Sidecars)
        {
            if (File.Exists(name + sidecar)) return true;
        }
        return File.Exists(name);
    }

    private SettingsFile? InMemory(Exception? fault)
    {
        log.Error($"settings: cannot open {path} ({fault?.Message}); settings are kept in memory only");
        Unsaved = "the settings file cannot be opened";
        return null;
    }

    private SettingsFile? ReadOnly(Exception fault)
    {
        log.Error($"settings: {path} cannot be written ({fault.Message}); progress will not be saved, settings are kept in memory only");
        Unsaved = "the data folder or its settings file is read-only";
        return null;
    }
}
