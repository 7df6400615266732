/*
 * Record runs the game with its script on standard input and repeats one exchange: ask for a
 * state, let Steer choose a tilt from it, send the tilt with six frames to play. Steer rates the
 * three lanes by the distances Nearest finds. The loop ends when the state says LOSE or after 400
 * steps, and the steering lines sent are the ones kept for the returned script, without the state
 * requests or the quit.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Lanesplit.Tests.Storage;

namespace Lanesplit.Tests.Reliability;

/// <summary>
/// A player for the game's own process that reads each state line and steers: into the clearest lane, toward a
/// weapon while unarmed and toward an enemy while armed, so the ride earns coins before it ends. What it did is
/// returned as a plain script, which plays the same ride again on the same seed.
/// </summary>
internal static class RidePilot
{
    private const int FramesPerStep = 6;
    private const int MaxSteps = 400;
    private static readonly float[] Lanes = [-3.7f, 0, 3.7f];

    public static async Task<string> Record(string[] args, IDictionary<string, string?>? environment = null)
    {
        var script = new StringBuilder("touch hold\n");
        using var game = GameProcess.Start(["--script", "-", .. args], environment);
        await game.Send(script.ToString());
        var seen = 0;
        for (var step = 0; step < MaxSteps; step++)
        {
            await game.Send("state\n");
            // The n-th request waits for the n-th state line, so a decision isn't made on an older
            // state.
            using var state = JsonDocument.Parse(await game.WaitForState(++seen));
            var root = state.RootElement;
            if (root.TryGetProperty("gameState", out var s) && s.GetString() == "LOSE") break;
            var line = Steer(root);
            script.Append(line);
            await game.Send(line);
        }
        await game.Send("quit\n");
        game.CloseInput();
        await game.Exit();
        return script.ToString();
    }

    private static string Steer(JsonElement state)
    {
        // Without a rider the step still plays its frames, so the game moves on.
        if (!state.TryGetProperty("rider", out var rider) || rider.ValueKind != JsonValueKind.Object) return Step(0);
        var x = rider.GetProperty("x").GetSingle();
        var z = rider.GetProperty("z").GetSingle();
        var armed = state.GetProperty("weapon").GetString() != "NONE";
        var (bestScore, bestLane) = (float.MinValue, x);
        foreach (var lane in Lanes)
        {
            // Measuring from 2 behind the rider makes a car alongside block the lane, at distance
            // 2. Once armed, enemies are targets and don't block.
            var block = Nearest(state, "traffic", lane, z - 2, t => !armed || t.GetProperty("tag").GetString() != "enemy");
            var item = Nearest(state, "items", lane, z, _ => true);
            var enemy = Nearest(state, "traffic", lane, z, t => t.GetProperty("tag").GetString() == "enemy");
            // Unarmed at x 0 with no traffic, the middle lane scores 80; the right lane with an
            // item scores 80 - 11.1 + 30 = 98.9 and wins.
            var score = Math.Min(block, 80) - Math.Abs(lane - x) * 3 + (!armed && item < block ? 30 : 0) + (armed && enemy < 60 ? 30 : 0);
            if (score > bestScore) (bestScore, bestLane) = (score, lane);
        }
        // Tilt grows with the distance to the lane and is full from 2.5 away; 3.7 gives 1.48, cut
        // to 1.
        return Step(Math.Clamp((bestLane - x) * 0.4f, -1, 1));
    }

    /// <summary>
    /// Gives 999 when nothing matches, which reads as a clear lane.
    /// </summary>
    private static float Nearest(JsonElement state, string list, float lane, float from, Func<JsonElement, bool> counts)
    {
        var nearest = 999f;
        if (!state.TryGetProperty(list, out var things)) return nearest;
        foreach (var thing in things.EnumerateArray())
        {
            var z = thing.GetProperty("z").GetSingle();
            if (Math.Abs(thing.GetProperty("x").GetSingle() - lane) < 1.5f && z > from && counts(thing)) nearest = Math.Min(nearest, z - from);
        }
        return nearest;
    }

    private static string Step(float tilt) =>
        "tilt " + tilt.ToString("0.00", CultureInfo.InvariantCulture) + "\nframes " + FramesPerStep.ToString(CultureInfo.InvariantCulture) + "\n";
}
