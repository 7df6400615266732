/*
 * Both tests kill a process again and again over one folder, so each round starts from what the
 * last kill left. The first aims at a write: KillInsideAWrite counts the child's marks, kills it
 * and returns the last generation printed, which is then compared with what the reopened folder
 * holds. The second kills the game at a random time and reads the replays only after the last
 * round.
 */
using System.Diagnostics;
using System.Globalization;
using Lanesplit.Platform;
using Xunit;
using Xunit.Abstractions;

namespace Lanesplit.Tests.Reliability;

/// <summary>
/// Replay files written by processes killed with SIGKILL at random moments: a file is always whole (the old one or
/// the new one), and what a killed write left half done is gone when the folder is next opened.
/// </summary>
public sealed class ReplayKillTests(ITestOutputHelper output) : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("lanesplit-replay-kill-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public async Task A_writer_killed_mid_write_leaves_the_whole_old_file_or_the_whole_new_one()
    {
        var kills = Soak.Count(12, 100);
        var random = new Random(Soak.Seed(24));
        var folder = Path.Combine(root, ReplayLibrary.FolderName);
        var partials = 0;
        for (var i = 0; i < kills; i++)
        {
            // The kill is aimed at write 1, 2 or 3 of this child, 0 to 29 ms after its mark is
            // seen.
            var reported = await KillInsideAWrite(ReplayWriterChild.StartInfo(folder), random.Next(1, 4), random.Next(0, 30));
            // Counted before FileFolder.Open, because opening removes the half-written files this
            // looks for.
            partials += Directory.Exists(folder) ? Directory.GetFiles(folder, "*.partial").Length : 0;
            using var log = LogWatch.Create();
            var reopened = FileFolder.Open(folder, log);
            var held = ReplayWriterChild.Generation(reopened);
            // The file may be ahead of the report: with 4 reported, a kill after write 5 finished
            // but before its number was printed leaves 5. A child killed in its first write
            // reports 0, whatever earlier rounds stored.
            Assert.True(held >= reported, $"generation {reported} was reported written, the file holds {held}");
            Assert.Equal(held == 0 ? [] : [ReplayWriterChild.FileName], reopened.List(""));
        }
        output.WriteLine($"{kills} kills; {partials} left a half-written file behind, removed on the next open");
        Assert.True(partials > 0, "no kill landed inside a write; the test proved nothing");
    }

    [Fact]
    public async Task The_game_killed_while_restarting_runs_leaves_only_whole_replays()
    {
        var kills = Soak.Count(6, 60);
        var random = new Random(Soak.Seed(25));
        var restarts = string.Concat(Enumerable.Repeat("touch hold\nwait 1\npress Pause\nwait 0.5\npress Restart\nwait 1.6\n", 200));
        var folder = Path.Combine(root, "game");
        for (var i = 0; i < kills; i++)
        {
            using var game = Storage.GameProcess.Start(["--data-dir", folder, "--scene", "PlayScene", "--seed", i.ToString(CultureInfo.InvariantCulture), "--script", "-"]);
            await game.Send("set is_help 1\n" + restarts);
            await Task.Delay(random.Next(400, 2500));
            await game.KillHard();
            // Each round starts on the folder of a game just killed, so a leftover claim on it
            // would show up here.
            Assert.DoesNotContain("already running", game.Errors, StringComparison.Ordinal);
        }
        var replays = Directory.GetFiles(Path.Combine(folder, ReplayLibrary.FolderName), "*" + ReplayLibrary.Extension);
        output.WriteLine($"{kills} kills; {replays.Length} replays kept");
        Assert.NotEmpty(replays);
        Assert.InRange(replays.Length, 1, ReplayLibrary.Kept + 1);
        foreach (var file in replays) Assert.True(ReplayFile.Read(file).StepCount > 0, file);
    }

    /// <summary>Kills the child a few milliseconds after the start of its n-th write; returns the last generation it reported written.</summary>
    private static async Task<int> KillInsideAWrite(ProcessStartInfo info, int write, int afterMs)
    {
        using var child = Process.Start(info)!;
        var last = 0;
        var writes = 0;
        var aimed = new TaskCompletionSource();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            if (line.StartsWith(ReplayWriterChild.WritingMark, StringComparison.Ordinal))
            {
                // The equality lets just the n-th mark start the countdown; the child keeps
                // writing meanwhile.
                if (Interlocked.Increment(ref writes) == write) aimed.TrySetResult();
            }
            else if (int.TryParse(line, CultureInfo.InvariantCulture, out var gen)) Interlocked.Exchange(ref last, gen);
        };
        child.BeginOutputReadLine();
        // Reading the error stream too keeps the child from blocking on a full pipe.
        child.BeginErrorReadLine();
        await aimed.Task.WaitAsync(TimeSpan.FromSeconds(30));
        await Task.Delay(afterMs);
        child.Kill();
        // This also waits until the redirected output is read to its end, so last includes a
        // number printed just before the kill.
        await child.WaitForExitAsync();
        return last;
    }
}
