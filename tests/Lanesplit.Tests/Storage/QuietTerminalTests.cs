/*
 * Runs the game as a child process with a fresh data folder per test and compares what reaches
 * stderr with what lands in lanesplit.log. Info lines belong in the file and reach stderr only
 * with --verbose, while warnings reach stderr without it.
 */
using Xunit;

namespace Lanesplit.Tests.Storage;

/// <summary>A normal start leaves the terminal quiet and the log file whole; --verbose shows every line.</summary>
public sealed class QuietTerminalTests : IDisposable
{
    private const string Script = "frames 3\nsettle 5\nwait 3\nquit\n";

    private readonly string root = Directory.CreateTempSubdirectory("lanesplit-quiet-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public async Task A_normal_start_prints_nothing_on_stderr_and_the_log_file_keeps_every_line()
    {
        var data = Path.Combine(root, "quiet");
        using var game = await GameProcess.Run(Script, ["--data-dir", data]);
        Assert.Equal(0, game.ExitCode);
        // Compared with the empty string, so any new stderr line on a normal start breaks this
        // test, harmless or not.
        Assert.Equal("", game.Errors);
        var log = File.ReadAllText(Path.Combine(data, "lanesplit.log"));
        Assert.Contains("remote config: no address set; the stored or built-in configuration is used", log, StringComparison.Ordinal);
        // This failed fetch is expected with no address set, and must be logged without the
        // warning prefix ruled out below.
        Assert.Contains("Fetch encountered an error.", log, StringComparison.Ordinal);
        Assert.Contains("application quit", log, StringComparison.Ordinal);
        Assert.DoesNotContain("warning:", log, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Verbose_shows_the_info_lines_on_stderr_too()
    {
        using var game = await GameProcess.Run(Script, ["--data-dir", Path.Combine(root, "verbose"), "--verbose"]);
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("remote config: no address set", game.Errors, StringComparison.Ordinal);
        Assert.Contains("application quit", game.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_warning_still_reaches_the_terminal()
    {
        using var game = await GameProcess.Run("quit\n", ["--data-dir", Path.Combine(root, "warn"), "--scene", "PlayScene", "--bike", "7"]);
        Assert.Contains("warning: --bike 7 is not a bike", game.Errors, StringComparison.Ordinal);
        // The warning passes alone: without --verbose the info line written at quit must stay off
        // stderr.
        Assert.DoesNotContain("application quit", game.Errors, StringComparison.Ordinal);
    }
}
