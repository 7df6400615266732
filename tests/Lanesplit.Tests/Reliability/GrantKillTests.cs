/*
 * Plays one paying or spending action in a separate game process, once to a normal quit and then
 * once per kill point, and compares the stored numbers. The clean run supplies the expected
 * result, so no amounts are written into the test. Each run gets its own seeded folder under one
 * temporary root, while the promotion server and settings file are shared and must be ready before
 * the first run. Results are read from a copy of the folder after the process has ended.
 */
using System.Text.Json.Nodes;
using Lanesplit.Platform;
using Lanesplit.Tests.Promotion;
using Lanesplit.Tests.Storage;
using Xunit;
using Xunit.Abstractions;

namespace Lanesplit.Tests.Reliability;

/// <summary>
/// The game's own process stopped with SIGKILL at each store write of an action that pays or spends coins for
/// something: afterwards the store holds the coins and what they paid for together, or neither.
/// </summary>
public sealed class GrantKillTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Used both in the served offer and in the mark key of the install case; if the two differed,
    /// the watched key would stay 0 even in the clean run.
    /// </summary>
    private const string OfferUrl = "https://store.example/alpha";

    private readonly string root = Directory.CreateTempSubdirectory("lanesplit-grant-kill-").FullName;
    private readonly PromotionServer server = new();

    public void Dispose()
    {
        server.Dispose();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// The last value is the store key that must move together with the coins. An empty script
    /// makes the test record one with the pilot, under the same arguments as the runs that follow.
    /// </summary>
    public static TheoryData<string, string, string[], string> Actions => new()
    {
        { "rate reward", "online on\nwait 3\nsettle\npress Play\nwait 1.5\npress OpenGetFreeCoin\nwait 1.5\npress GetRewardRateApp\n", [], "rate" },
        { "install offer", "online on\nwait 3\nsettle\npress Play\nwait 1.5\npress OpenGetFreeCoin\nwait 1.5\npress InstallNow\n", [], "More App" + OfferUrl },
        { "purchase", "wait 3\npress Play\nwait 1.5\npress Next\nwait 1\npress BuyModel\n", [], "moto_owned_1" },
        // The ride is steered by the pilot first; its script then plays the same ride in each run.
        { "game-over banking", "", ["--scene", "PlayScene", "--seed", "3"], "highscore" },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public async Task A_kill_at_any_write_leaves_the_coins_and_their_mark_both_or_neither(string action, string script, string[] args, string mark)
    {
        ServeFreeCoins();
        var settings = Settings();
        if (script.Length == 0) script = await RidePilot.Record(["--data-dir", Seeded("pilot"), "--settings", settings, .. args]) + "wait 5\n";
        string[] keys = ["coin", mark];
        var clean = await Play(action + " clean", script, args, settings, null);
        var after = Values(clean, keys);
        // Guards the comparison below: a key that ended where it began would fit both before and
        // after, and a half-done write could then pass.
        Assert.All(keys, key => Assert.NotEqual(Before(key), after[key]));

        string[] points = [WriteKill.Row("coin"), WriteKill.Commit("coin"), WriteKill.Row(mark), WriteKill.Commit(mark)];
        // The killed runs go side by side; the point is part of each run's name, which keeps their
        // folders apart.
        var folders = await Task.WhenAll(points.Select(point => Play(action + " " + point, script, args, settings, point)));
        var notes = new List<string>();
        for (var i = 0; i < points.Length; i++)
        {
            var values = Values(folders[i], keys);
            // If the clean run ended with coin 1020 and mark 1, a killed store holding 1020 and 1
            // is kept, 1000 and 0 is none, and 1020 with 0 is neither and fails.
            var kept = keys.All(key => values[key] == after[key]);
            var none = keys.All(key => values[key] == Before(key));
            Assert.True(kept || none, $"killed at {points[i]} during the {action}: the store holds {Show(values)}, before {Show(keys.ToDictionary(k => k, Before))}, after {Show(after)}");
            notes.Add(points[i] + ": " + (kept ? "both" : "neither"));
        }
        output.WriteLine($"{action}: {string.Join("; ", notes)}");
    }

    /// <summary>
    /// Mirrors what Seeded writes: 1000 coins, and 0 for a mark not yet set. Change the two
    /// together.
    /// </summary>
    private static int Before(string key) => key == "coin" ? 1000 : 0;

    private static string Show(Dictionary<string, int> values) => string.Join(", ", values.Select(v => v.Key + "=" + v.Value));

    private void ServeFreeCoins() =>
        server.Serve(PromotionServer.FreeCoin, "{ \"rating\": { \"coin\": \"20\", \"url\": \"https://store.example/rate\" }, \"watch_video\": {}, "
            + "\"install_apps\": [{ \"name\": \"alpha\", \"icon\": \"\", \"url\": \"" + OfferUrl + "\", \"coin\": \"50\", \"description\": \"\" }] }");

    /// <summary>Test ads that never fill, so nothing stands between a crash and the game-over screen, and the test's promotion server.</summary>
    private string Settings()
    {
        var path = Path.Combine(root, "settings.json");
        // Builds a new object per call because a JsonNode can have only one parent.
        static JsonObject Kind() => new() { ["fill"] = 0 };
        var settings = new JsonObject
        {
            ["promotionServer"] = server.Address,
            ["ads"] = new JsonObject
            {
                ["admob"] = new JsonObject { ["banner"] = Kind(), ["interstitial"] = Kind(), ["rewarded"] = Kind() },
                ["facebook"] = new JsonObject { ["banner"] = Kind(), ["interstitial"] = Kind() },
            },
        };
        File.WriteAllText(path, settings.ToJsonString());
        return path;
    }

    /// <summary>One run on a fresh seeded folder; killed at the write when one is named, else played to its quit.</summary>
    private async Task<string> Play(string name, string script, string[] args, string settings, string? killAt)
    {
        var folder = Seeded(name);
        // The runtime loads this assembly before the game's entry point. The clean run loads it
        // too, so only the kill variable differs.
        var environment = new Dictionary<string, string?> { ["DOTNET_STARTUP_HOOKS"] = typeof(WriteKill).Assembly.Location };
        if (killAt is not null) environment[WriteKill.Variable] = killAt;
        using var game = await GameProcess.Run(script + "state\nquit\n", ["--data-dir", folder, "--settings", settings, .. args], environment);
        // The other branch expects 137, which is 128 plus 9, the number of SIGKILL. A run that
        // misses its write point therefore fails instead of passing as an untouched store.
        if (killAt is null) Assert.True(game.ExitCode == 0, $"{name}: status {game.ExitCode}: {game.Errors}");
        else Assert.True(game.ExitCode == 137, $"{name}: the write was never reached (status {game.ExitCode}): {game.Errors}");
        return folder;
    }

    /// <summary>A fresh data folder whose store holds 1000 coins, the help seen and the rating prompt answered.</summary>
    private string Seeded(string name)
    {
        var folder = Path.Combine(root, name.Replace(' ', '-'));
        Directory.CreateDirectory(folder);
        // Disposed on return, so the store is closed before the game process opens the same file.
        using var store = SettingsStore.Open(Path.Combine(folder, "settings.db"), new Log(false));
        store.SetInt("coin", 1000);
        store.SetInt(Constants.IS_HELP, 1);
        store.SetInt(Constants.KEY_RATE_APP, 1);
        return folder;
    }

    private static Dictionary<string, int> Values(string folder, string[] keys)
    {
        var copy = Path.Combine(folder, "reopened");
        Directory.CreateDirectory(copy);
        // The pattern also takes files beside the database that share its name, so whatever the
        // killed process left there is read with it.
        foreach (var file in Directory.GetFiles(folder, "settings.db*")) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)), true);
        using var log = new Log(false);
        using var store = SettingsStore.Open(Path.Combine(copy, "settings.db"), log);
        Assert.Null(store.Unsaved);
        Assert.Equal(0, log.Count(LogLevel.Warning) + log.Count(LogLevel.Error));
        // A lost coin entry reads as -1, which is not the seeded amount, while an unset mark reads
        // as its starting 0.
        return keys.ToDictionary(key => key, key => store.GetInt(key, key == "coin" ? -1 : 0));
    }
}
