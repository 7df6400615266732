using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Lanesplit.EmptyWindow;

/// <summary>
/// The floor the game's window is measured against: a window of the game's size and flags that only clears and
/// swaps, uncapped. Prints the time from process start to its first swapped frame, the median and p99 of its
/// frames, and its peak resident memory.
/// </summary>
internal static class Program
{
    private const int Width = 540;
    private const int Height = 960;
    private const int WarmUpFrames = 120;

    private static int Main(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 3600;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(Width, Height, "empty");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.SetTargetFPS(0);
        Frame();
        var firstFrame = SinceProcessStart();
        for (var i = 0; i < WarmUpFrames; i++) Frame();
        var times = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Raylib.CloseWindow();
        Array.Sort(times);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "empty window: {0}x{1}, {2} frames: median {3:F2} ms, p99 {4:F2} ms; start-up to first frame {5:F3} s; peak resident {6:F1} MiB",
            Width, Height, frames, Percentile(times, 0.5), Percentile(times, 0.99), firstFrame.TotalSeconds, PeakResidentMiB()));
        return 0;
    }

    private static void Frame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(90, 120, 160, 255));
        Raylib.EndDrawing();
    }

    private static TimeSpan SinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return DateTime.Now - process.StartTime;
    }

    /// <summary>The kernel's high-water mark of this process's resident set.</summary>
    private static double PeakResidentMiB()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
            var kb = line.AsSpan(6).Trim().TrimEnd("kB").Trim();
            return long.Parse(kb, CultureInfo.InvariantCulture) / 1024.0;
        }
        return double.NaN;
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
}
