using System.Diagnostics;
using System.Globalization;

namespace Lanesplit.Desktop;

/// <summary>
/// A measured run of the window: start-up to the first drawn frame, then, after a warm-up, each frame's whole
/// cost (game step, walk, drawing, buffer swap; no frame-rate wait) and the managed bytes it allocated.
/// </summary>
internal static class BenchRun
{
    public const int DefaultFrames = 600;
    private const int WarmUpFrames = 120;

    public static int Run(GameWindow game, GameSession session, int frames)
    {
        var engine = session.Engine;
        game.Overlay.ShowHint = false;
        game.Uncap();
        game.Step();
        var startup = StartupTime();
        for (var i = 0; i < WarmUpFrames; i++) game.Step();
        var times = new double[Math.Max(1, frames)];
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var collections = GC.CollectionCount(0);
        for (var i = 0; i < times.Length; i++)
        {
            var start = Stopwatch.GetTimestamp();
            game.Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        collections = GC.CollectionCount(0) - collections;
        Report(times, allocated, collections, startup, game, engine.Scenes.ActiveSceneName);
        engine.App.Quit();
        return 0;
    }

    private static TimeSpan StartupTime()
    {
        using var process = Process.GetCurrentProcess();
        return DateTime.Now - process.StartTime;
    }

    private static void Report(double[] times, long allocated, int collections, TimeSpan startup, GameWindow game, string scene)
    {
        Array.Sort(times);
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(c,
            "window bench: scene {0}, {1}x{2}, {3} frames: median {4:F2} ms, p99 {5:F2} ms, max {6:F2} ms; {7:F1} bytes allocated per frame ({8} gen0 collections); start-up to first frame {9:F2} s",
            scene, game.Area.Width, game.Area.Height, times.Length, Percentile(times, 0.5), Percentile(times, 0.99), times[^1],
            (double)allocated / times.Length, collections, startup.TotalSeconds));
        Console.WriteLine(string.Format(c, "window bench: {0} meshes in the scene, {1} of them in view and drawn, {2} labels", game.MeshCount, game.DrawnMeshCount, game.LabelCount));
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
}
