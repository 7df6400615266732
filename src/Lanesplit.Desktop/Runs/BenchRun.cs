using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Lanesplit.Platform;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>
/// A measured run of the window: start-up to the first drawn frame, then, after a warm-up, each frame's whole
/// cost (game step, walk, drawing, buffer swap, which uncapped is the frame before's; no frame-rate wait) and the
/// managed bytes it allocated, then the floor: as many empty frames (clear and swap) in the same window.
/// In the play scene the rider holds the throttle and weaves across the lanes with the hit box off, so the ride
/// never ends.
/// </summary>
internal static class BenchRun
{
    public const int DefaultFrames = 3600;
    private const int WarmUpFrames = 120;

    public static int Run(GameWindow game, GameSession session, LaunchOptions options, WindowOptions window, int frames)
    {
        var engine = session.Engine;
        var input = new ScriptedInput(engine);
        engine.InputSource = input;
        if (!window.Demo && options.Scene is null) return StartBench.Run(game, session, input);
        var riding = !window.Demo && options.Scene == Constants.PLAY_SCENE;
        if (riding) engine.Store.SetInt(Constants.IS_HELP, 1);
        WindowHost.StartScene(engine, options, window);
        game.Overlay.ShowHint = false;
        game.Uncap();
        game.Step();
        var startup = SinceProcessStart();
        var rider = riding ? Rider.Start(input) : null;
        for (var i = 0; i < WarmUpFrames; i++) Frame(game, rider);
        var times = new double[Math.Max(1, frames)];
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var collections = GC.CollectionCount(0);
        for (var i = 0; i < times.Length; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Frame(game, rider);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        collections = GC.CollectionCount(0) - collections;
        game.Present();
        var floor = Floor(times.Length);
        Report(times, floor, allocated, collections, startup, game, engine.Scenes.ActiveSceneName);
        engine.App.Quit();
        return 0;
    }

    private static void Frame(GameWindow game, Rider? rider)
    {
        rider?.Steer();
        game.Step();
    }

    /// <summary>
    /// An empty frame in the same window (clear and swap): what the drawing is measured against. The standalone empty
    /// window (tests/Lanesplit.EmptyWindow) gives the same floor from a process of its own.
    /// </summary>
    private static double[] Floor(int frames)
    {
        var times = new double[frames];
        for (var i = -WarmUpFrames; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(90, 120, 160, 255));
            Raylib.EndDrawing();
            if (i >= 0) times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return times;
    }

    /// <summary>Real time since the process started, start-up included.</summary>
    internal static TimeSpan SinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return DateTime.Now - process.StartTime;
    }

    private static void Report(double[] times, double[] floor, long allocated, int collections, TimeSpan startup, GameWindow game, string scene)
    {
        Array.Sort(times);
        Array.Sort(floor);
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(c,
            "window bench: scene {0}, {1}x{2}, {3} frames: median {4:F2} ms, p99 {5:F2} ms, max {6:F2} ms; {7:F1} bytes allocated per frame ({8} gen0 collections); start-up to first frame {9:F2} s",
            scene, game.Area.Width, game.Area.Height, times.Length, Percentile(times, 0.5), Percentile(times, 0.99), times[^1],
            (double)allocated / times.Length, collections, startup.TotalSeconds));
        Console.WriteLine(string.Format(c,
            "window bench: floor (an empty frame: clear and swap) median {0:F2} ms, p99 {1:F2} ms; game / floor: median {2:F2}, p99 {3:F2}",
            Percentile(floor, 0.5), Percentile(floor, 0.99), Percentile(times, 0.5) / Percentile(floor, 0.5), Percentile(times, 0.99) / Percentile(floor, 0.99)));
        Console.WriteLine(string.Format(c, "window bench: {0} meshes in the scene, {1} of them in view and drawn, {2} labels", game.MeshCount, game.DrawnMeshCount, game.LabelCount));
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    /// <summary>The player's bike with its hit box off, throttle held, weaving across the lanes by tilt.</summary>
    internal sealed class Rider(ScriptedInput input, GameController controller)
    {
        private int frame;

        public static Rider? Start(ScriptedInput input)
        {
            var controller = GameController.controller;
            if (controller is null) return null;
            var moto = controller.motoModels[GameController.motoId].Transform.Find(Constants.MOTO_TAG)?.Owner;
            var hitBox = moto?.GetComponentInChildren<BoxCollider>();
            if (hitBox is not null) hitBox.Enabled = false;
            input.Hold();
            return new Rider(input, controller);
        }

        public void Steer()
        {
            var target = 3f * MathF.Sin(frame++ * 0.01f);
            var x = controller.thisTransform?.Position.X ?? 0;
            input.Acceleration = new Vector3(Math.Clamp((target - x) * 0.1f, -0.3f, 0.3f), 0, 0);
        }
    }
}
