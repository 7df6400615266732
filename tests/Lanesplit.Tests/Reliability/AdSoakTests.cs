using System.Text.Json;
using Lanesplit.Platform;
using Lanesplit.Tests.Ads;
using Lanesplit.Tests.Flow;
using Xunit;
using Xunit.Abstractions;

namespace Lanesplit.Tests.Reliability;

/// <summary>
/// A random player from the loading scene on, pressing whatever button is on screen, steering, leaving and coming
/// back and acting inside the ads, while the test networks fail every load, fill late (after the scene that asked has
/// gone) or fill half the time: nothing is thrown, no retry counter passes three, the wallet never goes below zero.
/// </summary>
public sealed class AdSoakTests(ITestOutputHelper output)
{
    public static TheoryData<string, double, int> Networks => new()
    {
        { "fail every load", 0, 100 },
        { "fill late", 1, 6000 },
        { "fill half the time, slowly", 0.5, 2500 },
    };

    private static readonly string[] Moves = ["tilt -1", "tilt 1", "tilt 0", "touch hold", "touch end", "key Escape", "ad close", "ad finish", "ad visit", "wait 0.5", "wait 2", "wait 4"];

    [Theory]
    [MemberData(nameof(Networks))]
    public void A_random_player_meets_failing_and_late_ads_without_a_crash_and_with_the_state_machines_in_bounds(string what, double fill, int latencyMs)
    {
        var steps = Soak.Count(800, 5000);
        var seed = Soak.Seed(16);
        var random = new Random(seed);
        var game = Start(seed, fill, latencyMs);
        var (presses, scenes, starts, shown) = (0, new HashSet<string>(StringComparer.Ordinal), 1, 0);
        var line = "";
        for (var step = 0; step < steps; step++)
        {
            if (game.Engine.App.QuitRequested)
            {
                // A quit button was pressed: the player starts the game again.
                game = Start(seed + step, fill, latencyMs);
                starts++;
            }
            var move = random.Next(0, 3) == 0 ? "press " + PickButton(game.Engine, random) : Moves[random.Next(0, Moves.Length)];
            if (move == "press ") move = "wait 1";
            try
            {
                if (move == "key Escape" && random.Next(0, 4) == 0) LeaveAndComeBack(game.Engine);
                else game.Console.Execute(move);
                presses += move.StartsWith("press", StringComparison.Ordinal) ? 1 : 0;
            }
            catch (ScriptException)
            {
                // Nothing to act on for this move (no ad on screen, a button gone inactive): the player tries another.
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"step {step} (seed {seed}, {what}) \"{move}\" threw {e}\nlast state: {line}");
            }
            var root = game.State();
            line = root.GetRawText();
            scenes.Add(root.GetProperty("scene").GetString() ?? "");
            shown += root.GetProperty("ads").GetProperty("onScreen").ValueKind == JsonValueKind.Object ? 1 : 0;
            AssertRetriesInBounds(root.GetProperty("ads"), $"step {step} (seed {seed}, {what}) after \"{move}\": {line}");
            var coin = root.GetProperty("settings").TryGetProperty("coin", out var c) ? c.GetInt32() : 0;
            Assert.True(coin >= 0, $"the wallet holds {coin} at step {step}: {line}");
        }
        output.WriteLine($"{what}: {steps} moves (seed {seed}), {presses} button presses, {starts} starts, {shown} moves with a full-screen ad on screen, scenes {string.Join(", ", scenes.Order())}");
        Assert.Contains(Constants.PLAY_SCENE, scenes);
    }

    private static AppFixture Start(int seed, double fill, int latencyMs)
    {
        LogWatch.Expect("No fill");
        return new AppFixture(seed: seed, settings: TestAdSettings.With(fill, latencyMs), stored: s => s.SetInt(Constants.IS_HELP, 1));
    }

    private static void LeaveAndComeBack(Platform.Engine engine)
    {
        engine.App.ReportFocus(false);
        engine.Loop.Frame(1f / 60f);
        engine.App.ReportFocus(true);
    }

    /// <summary>The name of a button a tap reaches on the screen as it stands (the scene's or the services'), or "" when none.</summary>
    private static string PickButton(Platform.Engine engine, Random random)
    {
        var hits = new UiHitTest();
        hits.Collect(engine);
        var names = new List<string>();
        foreach (var rect in hits.Stack)
        {
            if (rect.Owner.GetComponent<Button>() is { Interactable: true } button && hits.Unreachable(button) is null) names.Add(rect.Owner.Name);
        }
        return names.Count == 0 ? "" : names[random.Next(0, names.Count)];
    }

    private static void AssertRetriesInBounds(JsonElement ads, string where)
    {
        foreach (var network in new[] { "admob", "facebook" })
        {
            if (ads.GetProperty(network).ValueKind == JsonValueKind.Null) continue;
            foreach (var kind in ads.GetProperty(network).EnumerateObject())
            {
                if (kind.Value.ValueKind != JsonValueKind.Object) continue;
                var retries = kind.Value.GetProperty("retries").GetInt32();
                Assert.True(retries is >= 0 and <= 3, $"{network} {kind.Name} at {retries} retries, {where}");
            }
        }
    }
}
