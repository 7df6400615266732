using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lanesplit.Platform;
using Lanesplit.Tests.Desktop;
using Lanesplit.Tests.Storage;
using Xunit;
using Xunit.Abstractions;

namespace Lanesplit.Tests.Reliability;

/// <summary>
/// Processes that write the store killed with SIGKILL at random moments, again and again on the same folder: every
/// value they reported flushed is there afterwards, and the store always opens whole.
/// </summary>
[Collection(GameProcesses.Collection)]
public sealed class StoreKillTests(ITestOutputHelper output) : IDisposable
{
    private const int Workers = 3;

    private readonly string root = Directory.CreateTempSubdirectory("lanesplit-kill-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public async Task A_writer_killed_at_random_moments_keeps_every_flush_it_reported()
    {
        var kills = Soak.Count(30, 200);
        await OnWorkers(kills, "writer", async (folder, random) =>
        {
            var store = Path.Combine(folder, "settings.db");
            var reported = await RunAndKill(StoreChild.StartInfo(store, 0), random.Next(0, 1200));
            var gen = 0;
            foreach (var line in reported) gen = int.TryParse(line, CultureInfo.InvariantCulture, out var g) ? g : gen;
            return Stage(gen > 0) + Reopen(store, s =>
            {
                var stored = s.GetInt(StoreChild.LapKey(0));
                Assert.True(stored >= gen, $"generation {gen} was reported flushed, the store holds {stored}");
                for (var lap = 1; lap < StoreChild.Laps; lap++) Assert.Equal(stored, s.GetInt(StoreChild.LapKey(lap)));
                Assert.Equal("rider " + stored, s.GetString("rider"));
            });
        });
    }

    [Fact]
    public async Task The_game_killed_at_random_moments_while_riding_keeps_every_flushed_coin_balance_and_high_score()
    {
        var kills = Soak.Count(30, 200);
        var round = 0;
        var settings = NoAdsSettings();
        await OnWorkers(kills, "game", async (folder, random) =>
        {
            var first = Interlocked.Add(ref round, Rounds);
            var script = RideScript(first, random);
            var states = await PlayAndKill(folder, settings, script, random.Next(0, 3000));
            var (coin, best) = LastFlushed(states);
            return Stage(coin > 0) + Reopen(Path.Combine(folder, "settings.db"), s =>
            {
                var storedCoin = s.GetInt("coin", 1000);
                Assert.True(storedCoin >= coin, $"a balance of {coin} was flushed, the store holds {storedCoin}");
                Assert.True(storedCoin == 1000 || storedCoin % CoinStep == 0, $"the store holds a balance no one wrote: {storedCoin}");
                Assert.True(s.GetInt("highscore") >= best, $"a high score of {best} was flushed, the store holds {s.GetInt("highscore")}");
            });
        });
    }

    private const int Rounds = 30;

    private static string Stage(bool reported) => reported ? "after a reported flush, " : "before any reported flush, ";
    private const int CoinStep = 7;

    /// <summary>
    /// Rounds of riding into the barrier after a growing stretch: the game-over screen banks the balance and the best
    /// distance with a flush, the state line after it shows what was flushed, and restart (through the pre-loading
    /// scene) flushes on scene load.
    /// </summary>
    private static string RideScript(int firstRound, Random random)
    {
        // The rating prompt is answered already, so each crash leads to the game-over screen.
        var script = new StringBuilder("set is_help 1\nset rate_app 1\n");
        for (var i = 0; i < Rounds; i++)
        {
            var coin = (firstRound + i) * CoinStep;
            var ride = (1 + random.Next(0, 12) * 0.5).ToString(CultureInfo.InvariantCulture);
            script.Append(CultureInfo.InvariantCulture, $"set coin {coin}\ntilt 0\ntouch hold\nwait {ride}\ntilt -1\nwait 4\nstate\npress Restart#2\nwait 2.5\n");
        }
        return script.Append("quit\n").ToString();
    }

    private static (int Coin, int Best) LastFlushed(IEnumerable<string> lines)
    {
        var (coin, best) = (0, 0);
        foreach (var line in lines)
        {
            if (!TryParse(line, out var state)) continue;
            if (state.GetProperty("popup").GetInt32() != ButtonAction.GAME_OVER) continue;
            var settings = state.GetProperty("settings");
            coin = settings.GetProperty("coin").GetInt32();
            best = settings.TryGetProperty("highscore", out var h) ? h.GetInt32() : 0;
        }
        return (coin, best);
    }

    private static bool TryParse(string line, out JsonElement state)
    {
        state = default;
        if (!line.StartsWith('{')) return false;
        try
        {
            state = JsonDocument.Parse(line).RootElement;
            return true;
        }
        catch (JsonException)
        {
            // The kill cut this line short; the lines before it still count.
            return false;
        }
    }

    /// <summary>Runs the kills spread over a few folders at once; each folder is killed over and over.</summary>
    private async Task OnWorkers(int kills, string what, Func<string, Random, Task<string>> killOnce)
    {
        var seed = Soak.Seed(16);
        var clock = Stopwatch.StartNew();
        var killed = 0;
        var results = new List<string>();
        await Parallel.ForEachAsync(Enumerable.Range(0, Workers), async (worker, _) =>
        {
            var folder = Path.Combine(root, what + worker.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            var random = new Random(seed * 31 + worker);
            while (Interlocked.Increment(ref killed) <= kills)
            {
                var note = await killOnce(folder, random);
                lock (results) results.Add(note);
            }
        });
        output.WriteLine($"{kills} kills of the {what} (seed {seed}) in {clock.Elapsed.TotalSeconds:F1} s; killed: {Tally(results)}");
        // Kills that all land before the first flush would prove nothing: most must come after one.
        var afterFlush = results.Count(note => note.StartsWith("after", StringComparison.Ordinal));
        Assert.True(afterFlush * 2 >= kills, $"only {afterFlush} of {kills} kills came after a reported flush: {Tally(results)}");
    }

    private static string Tally(List<string> notes)
    {
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var note in notes) counts[note] = counts.GetValueOrDefault(note) + 1;
        return string.Join("; ", counts.Select(c => $"{c.Value} {c.Key}"));
    }

    private static async Task<List<string>> RunAndKill(ProcessStartInfo info, int afterMs)
    {
        using var child = Process.Start(info)!;
        var lines = new List<string>();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (lines) lines.Add(e.Data);
        };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        await Task.Delay(afterMs);
        child.Kill();
        await child.WaitForExitAsync();
        lock (lines) return new List<string>(lines);
    }

    private static async Task<List<string>> PlayAndKill(string folder, string settings, string script, int afterMs)
    {
        using var game = GameProcess.Start(["--data-dir", folder, "--scene", "PlayScene", "--settings", settings, "--seed", afterMs.ToString(CultureInfo.InvariantCulture), "--script", "-"]);
        try
        {
            await game.Send(script);
            game.CloseInput();
        }
        catch (IOException)
        {
            // The game finished the script already.
        }
        await Task.Delay(afterMs);
        await game.KillHard();
        Assert.DoesNotContain("already running", game.Errors, StringComparison.Ordinal);
        return [.. game.Output.Split('\n')];
    }

    /// <summary>
    /// The game's settings with test ads that never fill (no video offer between a crash and the game-over screen) and a
    /// promotion server where nothing listens.
    /// </summary>
    private string NoAdsSettings()
    {
        var path = Path.Combine(root, "no-ads.json");
        static JsonObject Kind() => new() { ["fill"] = 0 };
        var settings = new JsonObject
        {
            ["promotionServer"] = TestServices.DeadServer,
            ["ads"] = new JsonObject
            {
                ["admob"] = new JsonObject { ["banner"] = Kind(), ["interstitial"] = Kind(), ["rewarded"] = Kind() },
                ["facebook"] = new JsonObject { ["banner"] = Kind(), ["interstitial"] = Kind() },
            },
        };
        File.WriteAllText(path, settings.ToJsonString());
        return path;
    }

    /// <summary>
    /// Opens a copy of the killed files as the next start would: whole, nothing moved aside, not one warning. The copy
    /// leaves the folder as the kill left it (a write-ahead log not yet folded in), for the next process to meet.
    /// </summary>
    private static string Reopen(string path, Action<SettingsStore> check)
    {
        var copy = Path.Combine(Path.GetDirectoryName(path)!, "reopened");
        if (Directory.Exists(copy)) Directory.Delete(copy, true);
        Directory.CreateDirectory(copy);
        var copied = Path.Combine(copy, "settings.db");
        var hadLog = File.Exists(path + "-wal");
        if (File.Exists(path)) File.Copy(path, copied);
        if (hadLog) File.Copy(path + "-wal", copied + "-wal");
        using var log = new Log(false);
        using (var store = SettingsStore.Open(copied, log))
        {
            Assert.Null(store.Unsaved);
            check(store);
        }
        Assert.True(log.Count(LogLevel.Warning) + log.Count(LogLevel.Error) == 0, string.Join("\n", log.Recent));
        Assert.Empty(Directory.GetFiles(copy, "*corrupt*"));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*corrupt*"));
        return hadLog ? "a write-ahead log left" : "no write-ahead log left";
    }
}
