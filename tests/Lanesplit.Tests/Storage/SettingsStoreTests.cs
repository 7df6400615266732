/*
 * Exercises the settings store against a real SQLite file in a temporary folder: what survives a
 * reopen, when a flush commits, and what happens when the writer is killed or the file is damaged,
 * locked or out of reach. Tests check the store from outside, by reopening it or through a second
 * plain SQLite connection from Connect. The shared log is evidence too: an empty Recent means the
 * store opened and saved without complaint. The kill tests start StoreChild in its own process,
 * and RunAndKill ends it once it prints an agreed line.
 */
using System.Diagnostics;
using System.Text;
using Lanesplit.Platform;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Lanesplit.Tests.Storage;

[Collection(nameof(SettingsStoreTests))]
public sealed class SettingsStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("lanesplit-store-").FullName;
    private readonly Log log = new(echoToStderr: false);

    private string StorePath => Path.Combine(folder, "settings.db");

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Covers three openings of one file. Keys that change kind keep only the last one: "turned"
    /// goes from 5 to "five", so reading it as a number yields the caller's default of -1.
    /// </summary>
    [Fact]
    public void Values_kinds_and_deletes_survive_a_reopen()
    {
        using (var store = SettingsStore.Open(StorePath, log))
        {
            store.SetInt("coin", 120);
            store.SetString("DateInitialized", "2024-05-01 10:00:00");
            store.SetInt("lowest", int.MinValue);
            store.SetString("empty", "");
            store.SetInt("gone", 1);
            store.SetInt("turned", 5);
            store.SetString("turned", "five");
            store.SetString("flipped", "x");
            store.SetInt("flipped", -3);
            store.Flush();
        }
        using (var store = SettingsStore.Open(StorePath, log))
        {
            Assert.Equal(120, store.GetInt("coin"));
            Assert.Equal("2024-05-01 10:00:00", store.GetString("DateInitialized"));
            Assert.Equal(int.MinValue, store.GetInt("lowest", 7));
            Assert.Equal("", store.GetString("empty", "default"));
            Assert.Equal("five", store.GetRaw("turned"));
            Assert.Equal(-1, store.GetInt("turned", -1));
            Assert.Equal(-3, store.GetRaw("flipped"));
            Assert.Equal(9, store.GetInt("missing", 9));
            store.DeleteKey("gone");
            // No Flush follows, so the deletion and the 121 reach the next opening only through
            // disposal.
            store.SetInt("coin", 121);
        }
        using (var store = SettingsStore.Open(StorePath, log))
        {
            Assert.False(store.HasKey("gone"));
            Assert.Equal(121, store.GetInt("coin"));
            // Seven keys were set and "gone" was deleted, which leaves six; asking for "missing"
            // with a default must not have created it.
            Assert.Equal(6, store.Keys.Count());
        }
        Assert.Empty(log.Recent);
    }

    [Fact]
    public void Flush_without_a_change_commits_nothing()
    {
        using var store = SettingsStore.Open(StorePath, log);
        store.SetInt("coin", 3);
        store.SetString("DateInitialized", "today");
        store.Flush();
        using var observer = Connect();
        // SQLite's data_version changes on a connection when a different connection commits, and
        // values from two connections cannot be compared. The same observer must therefore stay
        // open and take both readings.
        var before = DataVersion(observer);

        store.Flush();
        // Setting a key to the value it has, or deleting one that never existed, counts as no
        // change.
        store.SetInt("coin", 3);
        store.SetString("DateInitialized", "today");
        store.DeleteKey("never set");
        store.Flush();
        Assert.Equal(before, DataVersion(observer));

        // Shows that the observer does notice a real commit, without which the equality above
        // would prove nothing.
        store.SetInt("coin", 4);
        store.Flush();
        Assert.NotEqual(before, DataVersion(observer));
    }

    [Fact]
    public void Failed_flush_writes_nothing_and_keeps_its_changes_for_the_next()
    {
        using var store = SettingsStore.Open(StorePath, log);
        store.SetInt("coin", 1);
        store.Flush();
        using var other = Connect();
        // Makes SQLite refuse just the highscore row. RAISE(ABORT) undoes only the failing
        // statement, so coin stays at 1 on disk only if the store does not commit the rest of the
        // flush.
        Execute(other, "CREATE TRIGGER refuse BEFORE INSERT ON settings WHEN NEW.key = 'highscore' BEGIN SELECT RAISE(ABORT, 'refused'); END");

        store.SetInt("coin", 2);
        store.SetInt("highscore", 9);
        store.Flush();
        Assert.True(log.Contains("could not write 2 changed keys"));
        Assert.Equal("coin=1", Query(other, "SELECT group_concat(key || '=' || int_value) FROM settings"));

        Execute(other, "DROP TRIGGER refuse");
        // No key is set again before this flush, so both values must come from the changes kept
        // after the failure.
        store.Flush();
        Assert.Equal("coin=2,highscore=9", Query(other, "SELECT group_concat(key || '=' || int_value) FROM settings ORDER BY key"));
    }

    [Theory]
    [InlineData(0, "5", 5)] // killed while it goes on flushing, perhaps inside a transaction
    [InlineData(3, "idle", 3)] // killed after its last flush, holding changes it never flushed
    public async Task Killed_writer_leaves_its_last_whole_flush(int generations, string killOn, int atLeast)
    {
        // The child prints a generation only after flushing it, so reading "5" proves that at
        // least five are on disk. It may have got further before the kill, hence the open upper
        // bound; the finite run must be at exactly 3.
        await RunAndKill(StoreChild.StartInfo(StorePath, generations), killOn);

        using var store = SettingsStore.Open(StorePath, log);
        var gen = store.GetInt(StoreChild.LapKey(0));
        Assert.InRange(gen, atLeast, generations == 0 ? int.MaxValue : generations);
        // A flush writes all lap keys and the rider with one generation number, so any mismatch
        // would mean half a flush was kept. In the finite run a leaked unflushed change would show
        // as -1 in the first lap key.
        for (var lap = 1; lap < StoreChild.Laps; lap++) Assert.Equal(gen, store.GetInt(StoreChild.LapKey(lap)));
        Assert.Equal("rider " + gen, store.GetString("rider"));
        Assert.False(store.HasKey("unflushed"));
        Assert.Empty(log.Recent);
        Assert.Empty(Directory.GetFiles(folder, "*corrupt*"));
    }

    [Theory]
    [InlineData("random bytes")]
    [InlineData("text file")]
    [InlineData("foreign table")]
    [InlineData("damaged page")]
    public void Unreadable_file_is_moved_aside_and_the_game_starts_on_defaults(string damage)
    {
        Damage(damage);
        // Taken after the damage and before the store opens, to prove that the file moved aside is
        // byte for byte the one found.
        var damaged = File.ReadAllBytes(StorePath);

        using (var store = SettingsStore.Open(StorePath, log))
        {
            Assert.Empty(store.Keys);
            store.SetInt("coin", 5);
        }

        // The trailing Z in the pattern leaves out companions such as the "-wal" file, which is
        // moved along under the same new name.
        var aside = Assert.Single(Directory.GetFiles(folder, "settings.db.corrupt-*Z"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.True(log.Contains("moved aside to " + aside));
        if (damage == "random bytes") Assert.Equal("stale log", File.ReadAllText(aside + "-wal"));
        using var next = LogWatch.Create();
        // A second opening shows that the replacement is sound: it keeps the value, logs nothing
        // and is not moved aside itself.
        using (var store = SettingsStore.Open(StorePath, next))
        {
            Assert.Equal(5, store.GetInt("coin"));
        }
        Assert.Empty(next.Recent);
        Assert.Single(Directory.GetFiles(folder, "settings.db.corrupt-*Z"));
    }

    [Fact]
    public void File_held_by_another_process_is_left_alone()
    {
        using (var store = SettingsStore.Open(StorePath, log)) store.SetInt("coin", 40);
        using (var holder = Connect())
        {
            Execute(holder, "PRAGMA locking_mode=EXCLUSIVE");
            // In exclusive mode SQLite takes the lock at the first write and holds it until the
            // connection closes, so this update is needed although it alters no value. The
            // connection plays the other process from within this one.
            Execute(holder, "UPDATE settings SET int_value = int_value");
            using var store = SettingsStore.Open(StorePath, log);
            store.SetInt("coin", 41);
            store.Flush();
            Assert.Equal(41, store.GetInt("coin"));
            Assert.True(log.Contains("kept in memory only"));
        }
        // With the holder gone the file still says 40: the 41 lived only in the store's memory.
        using (var store = SettingsStore.Open(StorePath, log)) Assert.Equal(40, store.GetInt("coin"));
        Assert.Empty(Directory.GetFiles(folder, "*corrupt*"));
    }

    [Fact]
    public void Store_without_a_usable_folder_lives_in_memory()
    {
        // A plain file stands where the folder should be, so no database can be created beneath
        // it.
        var notAFolder = Path.Combine(folder, "plain file");
        File.WriteAllText(notAFolder, "");

        using var store = SettingsStore.Open(Path.Combine(notAFolder, "settings.db"), log);
        store.SetInt("coin", 8);
        store.Flush();

        Assert.Equal(8, store.GetInt("coin"));
        Assert.True(log.Contains("kept in memory only"));
    }

    private void Damage(string damage)
    {
        switch (damage)
        {
            case "random bytes":
                var bytes = new byte[8192];
                // The fixed seed gives the same bytes on each run.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(StorePath, bytes);
                File.WriteAllText(StorePath + "-wal", "stale log");
                break;
            case "text file":
                File.WriteAllText(StorePath, "coin=120\nhighscore=9\n");
                break;
            case "foreign table":
                // A valid database with the right table name but the wrong columns, so it opens as
                // SQLite and is unusable only by its schema.
                using (var c = Connect()) Execute(c, "CREATE TABLE settings (name TEXT, value BLOB)");
                break;
            case "damaged page":
                using (var store = SettingsStore.Open(StorePath, log))
                {
                    // Enough rows to fill more than one page. At SQLite's default page size of
                    // 4096 bytes, the overwrite below hits the second page and spares the header,
                    // and OpenWrite does not truncate the rest.
                    for (var i = 0; i < 300; i++) store.SetInt("key " + i, i);
                }
                using (var f = File.OpenWrite(StorePath))
                {
                    f.Position = 4096;
                    f.Write(Encoding.ASCII.GetBytes(new string('#', 4096)));
                }
                break;
        }
    }

    private static async Task RunAndKill(ProcessStartInfo info, string killOn)
    {
        using var child = Process.Start(info)!;
        var errors = new StringBuilder();
        // Draining stderr keeps the child from blocking on a full pipe. The handler runs on
        // another thread, hence the lock.
        child.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        child.BeginErrorReadLine();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            string? line;
            // End of output gives null, which never equals killOn, so an early exit enters the
            // loop and fails with the child's errors; silence is cut off by the 60-second token.
            while ((line = await child.StandardOutput.ReadLineAsync(timeout.Token)) != killOn)
            {
                if (line is null) Assert.Fail("the child ended early: " + errors);
            }
        }
        finally
        {
            child.Kill();
            // The process must be gone before the caller opens the store, or it could still hold
            // the file.
            await child.WaitForExitAsync();
        }
    }

    private SqliteConnection Connect()
    {
        // Without pooling, disposing the connection really closes the file and drops its locks; a
        // pooled one could keep them into the next step.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StorePath, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    private static long DataVersion(SqliteConnection connection) => (long)Command(connection, "PRAGMA data_version").ExecuteScalar()!;

    private static string? Query(SqliteConnection connection, string sql) => Command(connection, sql).ExecuteScalar()?.ToString();

    private static void Execute(SqliteConnection connection, string sql) => Command(connection, sql).ExecuteNonQuery();

    private static SqliteCommand Command(SqliteConnection connection, string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }
}
