/*
 * Plants a symbolic link or a FIFO under a name the game uses in its data folder (log, analytics
 * file, settings store or SQLite journal), then lets the game or the store meet it. Most tests run
 * the game as a child process and judge it by exit code, stderr and printed state; the journal
 * test opens the store in this process. The link's target is a sibling of the data folder or
 * another game's store, and its content is checked afterwards. Planting must come before the game
 * or store under test starts, since the refusal happens on opening.
 */
using System.Diagnostics;
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Storage;

/// <summary>
/// Links and special files placed in the data folder: the game never follows a link out of it nor waits on a FIFO;
/// each is refused with one clear line and the game plays on.
/// </summary>
public sealed class LinkedFileTests : IDisposable
{
    private const string Ride = "wait 1\nstate\nquit\n";

    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so no two cases share a
    /// folder and a planted link cannot leak into the next one.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("lanesplit-links-").FullName;

    private string Data => Path.Combine(root, "data");

    /// <summary>
    /// Lies beside the data folder, not inside it, so a link to it really leaves the folder the
    /// game was given.
    /// </summary>
    private string Elsewhere => Path.Combine(root, "elsewhere");

    public LinkedFileTests()
    {
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Elsewhere);
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private static Task<GameProcess> Play(string folder) =>
        GameProcess.Run(Ride, ["--data-dir", folder, "--scene", "PlayScene"]);

    /// <summary>
    /// Creates the FIFO with the mkfifo tool, which must be on the PATH. The exit code check stops
    /// a test from passing merely because no FIFO was there.
    /// </summary>
    private static void Fifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    [Theory]
    [InlineData("lanesplit.log", "log: ", "is not used (it is a symbolic link, not a file)")]
    [InlineData(Analytics.FileName, "analytics: cannot write", "(it is a symbolic link, not a file)")]
    public async Task A_log_linked_elsewhere_is_skipped_and_the_file_it_points_at_is_left_alone(string name, string line, string reason)
    {
        var target = Path.Combine(Elsewhere, "victim");
        File.WriteAllText(target, "keep\n");
        File.CreateSymbolicLink(Path.Combine(Data, name), target);

        using var game = await Play(Data);

        Assert.Equal(0, game.ExitCode);
        Assert.Equal("keep\n", File.ReadAllText(target));
        // Both fragments must stand on the same stderr line, and exactly one line may match, so a
        // refusal repeated at each write fails the test as surely as a missing one.
        Assert.Single(game.Errors.Split('\n'), l => l.Contains(line, StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
        Assert.Contains("\"scene\":\"PlayScene\"", game.Output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_dangling_analytics_link_creates_no_file_elsewhere()
    {
        // The target is never created: opening a dangling link in a creating mode would make this
        // file, so its absence afterwards shows the link was not followed.
        var target = Path.Combine(Elsewhere, "made");
        File.CreateSymbolicLink(Path.Combine(Data, Analytics.FileName), target);

        using var game = await Play(Data);

        Assert.Equal(0, game.ExitCode);
        Assert.False(File.Exists(target));
        Assert.Single(game.Errors.Split('\n'), l => l.Contains("analytics: cannot write", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_store_linked_to_an_empty_file_elsewhere_is_moved_aside_and_the_file_stays_empty()
    {
        var target = Path.Combine(Elsewhere, "empty");
        // SQLite takes an empty file for a new, valid database, so a store that followed the link
        // would meet no error and simply write here. That is why the target's bytes are checked as
        // well as the message.
        File.WriteAllBytes(target, []);
        var store = Path.Combine(Data, "settings.db");
        File.CreateSymbolicLink(store, target);

        using var game = await Play(Data);

        Assert.Equal(0, game.ExitCode);
        Assert.Empty(File.ReadAllBytes(target));
        Assert.Contains("it is a symbolic link, not a file", game.Errors, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetFiles(Data, "settings.db.corrupt-*"));
        // The moved entry is still a link to the same target, so the link itself was renamed and
        // its content was not copied.
        Assert.Equal(target, new FileInfo(aside).LinkTarget);
        Assert.Null(new FileInfo(store).LinkTarget);
        using var reopened = SettingsStore.Open(store, new Log(false));
        Assert.Equal(1000, reopened.GetInt("coin"));
    }

    [Fact]
    public async Task A_second_folder_whose_store_links_into_the_first_cannot_touch_the_first_games_wallet()
    {
        var first = Path.Combine(Data, "settings.db");
        using var running = GameProcess.Start(["--data-dir", Data, "--script", "-"]);
        await running.Send("set coin 4321\nstate\n");
        // Waits until the first game reports the new amount, so it is up and has taken the value
        // before the second folder's link is made.
        await running.WaitForOutput("\"coin\":4321");
        var second = Path.Combine(root, "second");
        Directory.CreateDirectory(second);
        File.CreateSymbolicLink(Path.Combine(second, "settings.db"), first);

        using var intruder = await GameProcess.Run("set coin 5\nwait 1\nquit\n", ["--data-dir", second]);
        // The first game quits only after the second has ended, so the two overlap. Its exit is
        // awaited before the stores are opened, so what is read below is what it left on disk.
        await running.Send("quit\n");
        running.CloseInput();
        await running.Exit();

        Assert.Equal(0, intruder.ExitCode);
        Assert.Contains("it is a symbolic link, not a file", intruder.Errors, StringComparison.Ordinal);
        // Two separate wallets must result: 4321 in the first folder and 5 in the second, whose
        // link has given way to a store of its own.
        using (var store = SettingsStore.Open(first, new Log(false))) Assert.Equal(4321, store.GetInt("coin"));
        using (var own = SettingsStore.Open(Path.Combine(second, "settings.db"), new Log(false))) Assert.Equal(5, own.GetInt("coin"));
    }

    [Theory]
    [InlineData("-wal")]
    [InlineData("-shm")]
    [InlineData("-journal")]
    public void A_journal_linked_elsewhere_is_moved_aside_and_the_store_beside_it_keeps_its_values(string journal)
    {
        var store = Path.Combine(Data, "settings.db");
        // Nothing calls Flush here, so the 777 expected below depends on disposal saving it.
        using (var log = new Log(false))
        using (var writer = SettingsStore.Open(store, log)) writer.SetInt("coin", 777);
        // Clears the name for the link, which cannot be created over an existing file; File.Delete
        // accepts a file that is not there.
        File.Delete(store + journal);
        var target = Path.Combine(Elsewhere, "journal");
        File.WriteAllText(target, "keep");
        File.CreateSymbolicLink(store + journal, target);

        using var watched = LogWatch.Create();
        LogWatch.Expect("is not used (it is a symbolic link, not a file); moved aside to");
        using (var reopened = SettingsStore.Open(store, watched))
        {
            Assert.Equal(777, reopened.GetInt("coin"));
            Assert.Null(reopened.Unsaved);
            reopened.SetInt("coin", 778);
        }

        Assert.Equal("keep", File.ReadAllText(target));
        Assert.Single(Directory.GetFiles(Data, "settings.db" + journal + ".corrupt-*"));
        Assert.Equal(1, LogWatch.Count(watched, "it is a symbolic link"));
        // Opens the store afresh, so 778 must come from disk: the store went on saving after the
        // journal link was moved.
        using var again = SettingsStore.Open(store, new Log(false));
        Assert.Equal(778, again.GetInt("coin"));
    }

    [Fact]
    public async Task A_fifo_named_as_the_log_is_skipped_with_a_line_and_the_game_starts()
    {
        // Opening a FIFO for writing normally blocks until a reader comes, and none ever does
        // here, so a game that opened it plainly would hang instead of reaching its scene.
        Fifo(Path.Combine(Data, "lanesplit.log"));

        using var game = await Play(Data);

        Assert.Equal(0, game.ExitCode);
        Assert.Single(game.Errors.Split('\n'), l => l.Contains("lanesplit.log is not used (it is a FIFO, not a file)", StringComparison.Ordinal));
        Assert.Contains("\"scene\":\"PlayScene\"", game.Output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_fifo_named_as_the_analytics_file_is_logged_once_without_a_stack()
    {
        Fifo(Path.Combine(Data, Analytics.FileName));

        // A longer ride than the shared script, ending in a printed state that must hold a popup;
        // even so the refusal may appear only once.
        using var game = await GameProcess.Run("set is_help 1\nwait 1\ntouch hold\nwait 3\ntilt -1\nwait 5\nstate\nquit\n", ["--data-dir", Data, "--scene", "PlayScene"]);

        Assert.Equal(0, game.ExitCode);
        Assert.Single(game.Errors.Split('\n'), l => l.Contains("analytics: cannot write", StringComparison.Ordinal) && l.Contains("it is a FIFO, not a file", StringComparison.Ordinal));
        // Lines of a .NET stack trace begin with this text, so its absence means the failure was
        // reported as a plain message.
        Assert.DoesNotContain("   at ", game.Errors, StringComparison.Ordinal);
        Assert.Contains("\"popup\":", game.Output, StringComparison.Ordinal);
    }
}
