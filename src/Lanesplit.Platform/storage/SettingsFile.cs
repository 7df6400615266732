using Microsoft.Data.Sqlite;

namespace Lanesplit.Platform;

/// <summary>A store file that was read but cannot be written; its values were loaded.</summary>
internal sealed class SettingsReadOnlyException(string message) : Exception(message);

/// <summary>The SQLite file behind the settings store: one table, one connection held while the game runs.</summary>
internal sealed class SettingsFile : IDisposable
{
    private const int IntKind = 0;
    private const int TextKind = 1;

    // The game waits on a flush, so a file held by another process fails fast rather than freezing a frame for long.
    private const int BusySeconds = 1;

    private const string CreateTable =
        "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, text_value TEXT)";

    private const string ExpectedShape = "table settings " + CreateTable + "; index sqlite_autoindex_settings_1 -";

    private static ReadOnlySpan<byte> Header => "SQLite format 3\0"u8;

    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly SqliteCommand delete;
    private readonly SqliteParameter upsertKey;
    private readonly SqliteParameter upsertKind;
    private readonly SqliteParameter upsertInt;
    private readonly SqliteParameter upsertText;
    private readonly SqliteParameter deleteKey;

    private SettingsFile(SqliteConnection connection)
    {
        this.connection = connection;
        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO settings (key, kind, int_value, text_value) VALUES ($key, $kind, $int, $text) "
            + "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, text_value = excluded.text_value";
        upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        upsertKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        upsertInt = upsert.Parameters.Add("$int", SqliteType.Integer);
        upsertText = upsert.Parameters.Add("$text", SqliteType.Text);
        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM settings WHERE key = $key";
        deleteKey = delete.Parameters.Add("$key", SqliteType.Text);
    }

    /// <summary>
    /// Opens the file and reads every row into values; throws when the file cannot be opened or read, and
    /// <see cref="SettingsReadOnlyException"/> (values kept) when it reads but cannot be written.
    /// </summary>
    public static SettingsFile Open(string path, Dictionary<string, Setting> values, Log log)
    {
        Judge(path);
        var connection = new SqliteConnection(ConnectionString(path));
        var fresh = false;
        try
        {
            connection.Open();
            // The name is judged again once the file is open, in case it was swapped for a link in between.
            Judge(path);
            // Everything is judged and read before the first write, so a file moved aside stays exactly as it was.
            fresh = CheckShape(connection);
            if (!fresh) Load(connection, values, log);
        }
        catch (SqliteException e) when (IsReadOnlyFault(e))
        {
            connection.Dispose();
            ReadUnchanging(path, values, log);
            throw new SettingsReadOnlyException(e.Message);
        }
        catch
        {
            values.Clear();
            connection.Dispose();
            throw;
        }
        return Prepare(connection, fresh, values, log);
    }

    /// <summary>
    /// A seam for the reliability tests, which stop the process here: called with each key after its row is written
    /// and with null after the commit.
    /// </summary>
    internal static Action<string?>? Written;

    public void Write(Dictionary<string, Setting> values, HashSet<string> keys)
    {
        using var transaction = connection.BeginTransaction();
        upsert.Transaction = transaction;
        delete.Transaction = transaction;
        foreach (var key in keys)
        {
            if (values.TryGetValue(key, out var setting)) Upsert(key, setting);
            else Delete(key);
            Written?.Invoke(key);
        }
        transaction.Commit();
        Written?.Invoke(null);
    }

    public void Dispose()
    {
        upsert.Dispose();
        delete.Dispose();
        connection.Dispose();
    }

    private static string ConnectionString(string path) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = false,
        DefaultTimeout = BusySeconds,
    }.ToString();

    // A read-only folder cannot hold the shared-memory file a write-ahead-log reader needs; nobody can change the file then.
    private static string UnchangingConnectionString(string path) => new SqliteConnectionStringBuilder
    {
        DataSource = new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1",
        Mode = SqliteOpenMode.ReadOnly,
        Pooling = false,
    }.ToString();

    private static void Judge(string path)
    {
        // SQLite itself would follow a link at the store's name and write the file it points at, past the folder lock.
        var problem = RegularFile.Problem(path, followLinks: false);
        if (problem is not null) throw new SqliteException(problem, SQLitePCL.raw.SQLITE_NOTADB);
        // SQLite would open, checkpoint and then delete the write-ahead log beside a file it cannot read.
        if (!LooksLikeSqlite(path)) throw new SqliteException("not a SQLite file", SQLitePCL.raw.SQLITE_NOTADB);
    }

    private static bool IsReadOnlyFault(SqliteException e) =>
        e.SqliteErrorCode is SQLitePCL.raw.SQLITE_READONLY or SQLitePCL.raw.SQLITE_CANTOPEN or SQLitePCL.raw.SQLITE_PERM;

    /// <summary>Reads the rows without writing anything beside the file, not even the write-ahead log's shared memory.</summary>
    internal static void ReadUnchanging(string path, Dictionary<string, Setting> values, Log log)
    {
        values.Clear();
        if (!File.Exists(path)) return;
        using var connection = new SqliteConnection(UnchangingConnectionString(path));
        try
        {
            connection.Open();
            if (!CheckShape(connection)) Load(connection, values, log);
        }
        catch
        {
            values.Clear();
            throw;
        }
    }

    private static bool LooksLikeSqlite(string path)
    {
        if (!File.Exists(path)) return true;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length == 0) return true;
        Span<byte> header = stackalloc byte[Header.Length];
        return stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) == header.Length && header.SequenceEqual(Header);
    }

    /// <summary>True for an empty file; throws unless the file holds our table and nothing else.</summary>
    private static bool CheckShape(SqliteConnection connection)
    {
        // A damaged page that the one query below happens not to touch would otherwise fail every later flush.
        var check = Scalar(connection, "PRAGMA quick_check");
        if (check != "ok") throw new SqliteException($"integrity check says {check}", SQLitePCL.raw.SQLITE_CORRUPT);
        var shape = Scalar(connection, "SELECT group_concat(type || ' ' || name || ' ' || ifnull(sql, '-'), '; ') "
            + "FROM (SELECT * FROM sqlite_schema ORDER BY name)");
        if (shape is null or "") return true;
        // Another key, an extra NOT NULL column, a view or a trigger would load fine and then fail every flush.
        if (shape != ExpectedShape) throw new SqliteException($"the file holds other tables than ours ({shape})", SQLitePCL.raw.SQLITE_SCHEMA);
        return false;
    }

    private static SettingsFile Prepare(SqliteConnection connection, bool fresh, Dictionary<string, Setting> values, Log log)
    {
        try
        {
            var mode = Scalar(connection, "PRAGMA journal_mode=WAL");
            Scalar(connection, "PRAGMA synchronous=FULL");
            if (fresh) Scalar(connection, CreateTable);
            Probe(connection);
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase)) log.Warn($"settings: journal mode stays {mode}");
            return new SettingsFile(connection);
        }
        catch (SqliteException e) when (IsReadOnlyFault(e))
        {
            connection.Dispose();
            throw new SettingsReadOnlyException(e.Message);
        }
        catch
        {
            values.Clear();
            connection.Dispose();
            throw;
        }
    }

    // A write that is rolled back: a file that reads but cannot take a write is found now, not at the first flush.
    private static void Probe(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "INSERT INTO settings (key, kind, int_value, text_value) VALUES ('', 0, 0, NULL) "
            + "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind";
        command.ExecuteNonQuery();
        transaction.Rollback();
    }

    private static void Load(SqliteConnection connection, Dictionary<string, Setting> values, Log log)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, int_value, text_value FROM settings";
        using var reader = command.ExecuteReader();
        var skipped = 0;
        while (reader.Read())
        {
            if (TryRead(reader, out var key, out var setting)) values[key] = setting;
            else skipped++;
        }
        if (skipped > 0) log.Warn($"settings: skipped {skipped} unreadable rows");
    }

    private static bool TryRead(SqliteDataReader reader, out string key, out Setting setting)
    {
        key = "";
        setting = default;
        if (reader.IsDBNull(0) || reader.IsDBNull(1)) return false;
        key = reader.GetString(0);
        var kind = reader.GetInt64(1);
        if (kind == TextKind && !reader.IsDBNull(3)) setting = Setting.OfText(reader.GetString(3));
        else if (kind == IntKind && !reader.IsDBNull(2) && FitsInt(reader.GetInt64(2))) setting = Setting.OfInt(reader.GetInt32(2));
        else return false;
        return true;
    }

    private static bool FitsInt(long value) => value is >= int.MinValue and <= int.MaxValue;

    private static string? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar()?.ToString();
    }

    private void Upsert(string key, Setting setting)
    {
        upsertKey.Value = key;
        upsertKind.Value = setting.IsText ? TextKind : IntKind;
        upsertInt.Value = setting.IsText ? DBNull.Value : setting.Number;
        upsertText.Value = setting.IsText ? setting.Text : DBNull.Value;
        upsert.ExecuteNonQuery();
    }

    private void Delete(string key)
    {
        deleteKey.Value = key;
        delete.ExecuteNonQuery();
    }
}
