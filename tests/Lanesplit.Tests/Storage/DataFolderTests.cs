/*
 * Checks how the game chooses, claims and reads its data folder. Most tests run the game as a
 * child through GameProcess and judge its exit code, stdout and stderr; the last two call
 * DataFolder.Resolve in process with a made-up environment. Each test works under a temporary root
 * of its own, where the data folder does not exist until the game or SettingsStore.Open makes it.
 * Dispose undoes the permissions a test took away and removes the root.
 */
using System.Diagnostics;
using System.Text.Json;
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Storage;

/// <summary>The data folder as real game processes meet it: shared by two, read-only, or not to be found.</summary>
[Collection(nameof(DataFolderTests))]
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// The uid the child is dropped to when the tests run as root, because permission bits do not
    /// stop root from writing.
    /// </summary>
    private const int Nobody = 65534;

    private readonly string root = Directory.CreateTempSubdirectory("lanesplit-folder-").FullName;

    public DataFolderTests()
    {
        // A dropped-privilege child has to reach the folders inside.
        Chmod("755", root);
    }

    private string Data => Path.Combine(root, "data");

    private static bool IsRoot => Environment.UserName == "root";

    public void Dispose()
    {
        // The read-only case leaves the data folder at 555, and an ordinary user could not delete
        // the entries in it without getting write permission back first.
        Chmod("-R", "u+rwx", root);
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public async Task A_second_process_on_the_same_folder_says_so_and_exits_1_until_the_first_dies()
    {
        // Its input stays open, so this process lives on and keeps the folder while the others try
        // it.
        using var first = GameProcess.Start(["--data-dir", Data, "--script", "-"]);
        await first.Send("set coin 990\nstate\n");
        // The state line proves that the first game is up and has the folder; starting the second
        // earlier would be a race.
        await first.WaitForOutput("\"coin\":990");
        var alias = Path.Combine(root, "alias");
        Directory.CreateSymbolicLink(alias, Data);

        // The symbolic link leads to the same folder under another path, so comparing path text
        // would not be enough to refuse it. The message must name the spelling the player typed.
        foreach (var spelling in new[] { Data, alias })
        {
            using var second = await GameProcess.Run("set coin 1\nstate\nquit\n", ["--data-dir", spelling]);
            Assert.Equal(1, second.ExitCode);
            // Empty output means the script never ran, not even its state line.
            Assert.Equal("", second.Output);
            Assert.Contains("already running with the data folder " + spelling, second.Errors, StringComparison.Ordinal);
            Assert.Contains("--data-dir", second.Errors, StringComparison.Ordinal);
        }

        // After SIGKILL the game cannot clean up, so the third start succeeds only if the claim
        // ends with the process itself.
        await first.KillHard();
        using var third = await GameProcess.Run("state\nquit\n", ["--data-dir", Data]);
        Assert.Equal(0, third.ExitCode);
        Assert.DoesNotContain("already running", third.Errors, StringComparison.Ordinal);
    }

    [SkippableTheory]
    [InlineData("folder")]
    [InlineData("file")]
    public async Task A_read_only_store_is_read_and_the_player_is_told_once_that_progress_will_not_be_saved(string readOnly)
    {
        Skip.If(IsRoot && !File.Exists("/usr/bin/setpriv"), "as root, a read-only folder needs setpriv to drop to an ordinary user");
        if (IsRoot && GameProcess.UnreachableFor(Nobody, root) is { } reason) Skip.If(true, reason);
        var store = Path.Combine(Data, "settings.db");
        // The store is filled and closed while the folder is still writable.
        using (var log = new Log(echoToStderr: false))
        using (var writer = SettingsStore.Open(store, log))
        {
            writer.SetInt("coin", 4321);
            writer.SetInt("highscore", 77);
        }
        // The child becomes the owner, so the owner digits of the modes below are the ones that
        // apply to it.
        if (IsRoot) Chown(Nobody, Data);
        // "folder" gives 555 with a 644 file: the file may be written, but SQLite cannot create
        // its journal beside it. "file" gives 755 with a 444 file.
        Chmod(readOnly == "folder" ? "555" : "755", Data);
        Chmod(readOnly == "folder" ? "644" : "444", store);
        var before = File.ReadAllBytes(store);
        var files = Directory.GetFiles(Data);

        using var game = await GameProcess.Run("state\nset coin 1\nstate\nquit\n", ["--data-dir", Data],
            new Dictionary<string, string?> { ["HOME"] = root }, IsRoot ? Nobody : null);

        Assert.Equal(0, game.ExitCode);
        var states = game.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The first state comes before the set and shows the stored values; the second shows that
        // the change still counts in memory.
        using (var first = JsonDocument.Parse(states[0]))
        {
            var settings = first.RootElement.GetProperty("settings");
            Assert.Equal((4321, 77), (settings.GetProperty("coin").GetInt32(), settings.GetProperty("highscore").GetInt32()));
        }
        Assert.Contains("\"coin\":1", states[1], StringComparison.Ordinal);
        Assert.Single(game.Errors.Split('\n'), line => line.Contains("progress will not be saved", StringComparison.Ordinal));
        Assert.Equal(before, File.ReadAllBytes(store));
        // Only a read-only folder guarantees that no file appears beside the store.
        if (readOnly == "folder") Assert.Equal(files, Directory.GetFiles(Data));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/home")]
    public async Task Without_a_home_the_game_names_data_dir_and_exits_1(string? home)
    {
        // A null value removes the variable from the child's environment, so an XDG_DATA_HOME of
        // the machine running the tests cannot supply a folder.
        using var game = await GameProcess.Run("state\n", [], new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null });

        Assert.Equal(1, game.ExitCode);
        Assert.Equal("", game.Output);
        Assert.Contains("--data-dir DIR", game.Errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// A given folder wins, then XDG_DATA_HOME, then HOME with .local/share. A relative variable is
    /// passed over: "xdg" with "/home/r" ends at /home/r/.local/share/Lanesplit, and with "home"
    /// nothing is left, so the result is null.
    /// </summary>
    [Theory]
    [InlineData("/x/data", null, null, "/x/data")]
    [InlineData(null, "/xdg", "/home/r", "/xdg/Lanesplit")]
    [InlineData(null, "xdg", "/home/r", "/home/r/.local/share/Lanesplit")]
    [InlineData(null, null, "/home/r", "/home/r/.local/share/Lanesplit")]
    [InlineData(null, "xdg", "home", null)]
    [InlineData(null, null, null, null)]
    public void The_folder_is_always_absolute_or_refused(string? given, string? xdg, string? home, string? expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };

        var folder = DataFolder.Resolve(given, "Lanesplit", name => env.GetValueOrDefault(name), out var error);

        Assert.Equal(expected, folder);
        Assert.Equal(expected is null, error is not null);
    }

    /// <summary>
    /// Unlike a relative variable, a relative argument is accepted and taken from the current
    /// directory.
    /// </summary>
    [Fact]
    public void A_relative_data_dir_is_made_absolute()
    {
        var folder = DataFolder.Resolve("saves", "Lanesplit", _ => null, out _);

        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), folder);
    }

    private static void Chmod(params string[] args) => Tool("chmod", args);

    private static void Chown(int uid, string path) => Tool("chown", "-R", $"{uid}:{uid}", path);

    /// <summary>
    /// Fails the test on a non-zero exit, since a permission that was not set would leave the test
    /// checking something else.
    /// </summary>
    private static void Tool(string name, params string[] args)
    {
        using var tool = Process.Start(name, args);
        tool.WaitForExit();
        Assert.Equal(0, tool.ExitCode);
    }
}
