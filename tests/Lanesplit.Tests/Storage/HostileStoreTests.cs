/*
 * Puts things the game cannot use where its store or settings file belongs, and checks that it
 * starts anyway. A bad store is moved aside under a "corrupt" name and a fresh one takes its
 * place, while a bad settings file is left unused in favour of the defaults. The tests call
 * SettingsStore.Open and GameSettings.Load in process, and read the outcome from the folder and
 * the log. Opens that could block run on another task with a time limit.
 */
using System.Diagnostics;
using Lanesplit.Platform;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Lanesplit.Tests.Storage;

/// <summary>Store files that read but would never take a write, and paths that are not files at all.</summary>
[Collection(nameof(HostileStoreTests))]
public sealed class HostileStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("lanesplit-hostile-").FullName;
    private readonly Log log = new(echoToStderr: false);

    private string StorePath => Path.Combine(folder, "settings.db");

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The four schemas are a table without a unique key, one with an extra mandatory column, a
    /// view in place of the table, and a trigger that aborts updates. A SELECT works on each, so
    /// reading alone would not show the trouble.
    /// </summary>
    [Theory]
    [InlineData("CREATE TABLE settings (key TEXT NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, text_value TEXT)")]
    [InlineData("CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, text_value TEXT, owner TEXT NOT NULL)")]
    [InlineData("CREATE TABLE stored (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, text_value TEXT); "
        + "CREATE VIEW settings AS SELECT * FROM stored")]
    [InlineData("CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, text_value TEXT); "
        + "CREATE TRIGGER keep BEFORE UPDATE ON settings BEGIN SELECT RAISE(ABORT, 'kept'); END")]
    public void A_store_that_reads_but_cannot_be_written_is_moved_aside_byte_for_byte(string schema)
    {
        using (var c = Connect())
        {
            Execute(c, schema);
            // The row must go in by a way the schema allows: into the table behind the view, and
            // with a value for the mandatory column. The second schema gives (key, kind,
            // int_value, text_value, owner) VALUES ('coin', 0, 4321, NULL, 'me').
            var table = schema.Contains("VIEW", StringComparison.Ordinal) ? "stored" : "settings";
            var owner = schema.Contains("owner", StringComparison.Ordinal) ? ", owner" : "";
            var ownerValue = owner.Length > 0 ? ", 'me'" : "";
            Execute(c, $"INSERT INTO {table} (key, kind, int_value, text_value{owner}) VALUES ('coin', 0, 4321, NULL{ownerValue})");
        }
        // Taken after the connection has closed, so the file is complete and can be compared with
        // the one moved aside.
        var original = File.ReadAllBytes(StorePath);

        using (var store = SettingsStore.Open(StorePath, log))
        {
            // The replacement starts empty; the 4321 is not carried over, even though it could be
            // read.
            Assert.False(store.HasKey("coin"));
            store.SetInt("coin", 1000);
        }

        var aside = Assert.Single(Directory.GetFiles(folder, "settings.db.corrupt-*Z"));
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.True(log.Contains("other tables than ours"));
        Assert.True(log.Contains("moved aside to " + aside));
        // A fresh log, because the first already holds the messages about the move. It must stay
        // empty, which shows that the replacement is accepted as a sound store.
        using var next = LogWatch.Create();
        using (var store = SettingsStore.Open(StorePath, next)) Assert.Equal(1000, store.GetInt("coin"));
        Assert.Empty(next.Recent);
    }

    [Fact]
    public void A_store_of_an_older_run_keeps_its_values_and_gives_no_warning()
    {
        using (var store = SettingsStore.Open(StorePath, log))
        {
            store.SetInt("coin", 4321);
            store.SetInt("highscore", 77);
        }
        // The second opening meets an existing file with the game's own schema. Both openings
        // share one log, so the final check covers creating as well as reopening.
        using (var store = SettingsStore.Open(StorePath, log))
        {
            Assert.Equal((4321, 77), (store.GetInt("coin"), store.GetInt("highscore")));
            Assert.Null(store.Unsaved);
        }
        Assert.Empty(log.Recent);
    }

    [Fact]
    public async Task A_fifo_in_place_of_the_store_is_moved_aside_without_opening_it()
    {
        MakeFifo(StorePath);

        // A blocked open fails the test by timing out instead of hanging the run.
        using (var store = await Task.Run(() => SettingsStore.Open(StorePath, log)).WaitAsync(TimeSpan.FromSeconds(30)))
        {
            store.SetInt("coin", 3);
        }

        var aside = Assert.Single(Directory.GetFiles(folder, "settings.db.corrupt-*Z"));
        // What was moved is still the FIFO itself, not a file made from its contents.
        Assert.Equal("it is a FIFO, not a file", RegularFile.Problem(aside));
        Assert.True(log.Contains("FIFO"));
        // The value was written to a regular file that took the FIFO's place, and it survives
        // reopening.
        using var store2 = SettingsStore.Open(StorePath, LogWatch.Create());
        Assert.Equal(3, store2.GetInt("coin"));
    }

    /// <summary>
    /// Each kind is paired with a word that the logged reason must contain, so being refused for
    /// some other reason fails the test.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero", "device")]
    [InlineData("fifo", "FIFO")]
    [InlineData("folder", "folder")]
    [InlineData("huge", "larger than")]
    public async Task A_settings_file_that_is_not_a_plain_small_file_falls_back_to_the_defaults(string kind, string reason)
    {
        var path = kind switch
        {
            "/dev/zero" => kind,
            "fifo" => MakeFifo(Path.Combine(folder, "settings.json")),
            "folder" => Directory.CreateDirectory(Path.Combine(folder, "settings.json")).FullName,
            _ => Path.Combine(folder, "settings.json"),
        };
        // Valid JSON whose text value alone fills the limit; the 19 characters around it push the
        // file over, so only its size can be the reason to refuse it.
        if (kind == "huge") File.WriteAllText(path, "{\"packageName\": \"" + new string('x', JsonReader.MaxBytes) + "\"}");

        // Reading /dev/zero never reaches an end and opening a FIFO waits for a writer, so either
        // mistake shows up as a timeout.
        var loaded = await Task.Run(() => GameSettings.Load(path, log)).WaitAsync(TimeSpan.FromSeconds(30));

        // Loading with no path gives the settings to compare with.
        Assert.Equal(GameSettings.Load(null, log), loaded);
        Assert.True(log.Contains("cannot use " + path));
        Assert.True(log.Contains(reason), string.Join("\n", log.Recent));
    }

    /// <summary>
    /// Uses the mkfifo tool because System.IO has no call that makes a FIFO. It returns the path so
    /// that it fits into the switch above.
    /// </summary>
    private static string MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
        return path;
    }

    private SqliteConnection Connect()
    {
        // Without pooling, disposing the connection really closes the file; a pooled one would
        // keep it open while the test reads it and the store moves it.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StorePath, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
