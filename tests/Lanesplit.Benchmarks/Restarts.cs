using System.Diagnostics;
using Lanesplit.Game;
using Lanesplit.Platform;

namespace Lanesplit.Benchmarks;

/// <summary>
/// The play scene restarted many times headless, with a full collection before each reading: what a restart
/// leaves behind without any window, GPU or audio device (resident size and managed heap every 10 restarts).
/// </summary>
internal static class Restarts
{
    public static int Run(string[] args)
    {
        var count = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 50;
        GameApp.ResetClassWideState();
        var engine = new Engine(new EngineOptions { Seed = 1, Log = new Log(false) });
        GameApp.RegisterScenes(engine);
        engine.Store.SetInt(Constants.IS_HELP, 1);
        var host = new HeadlessHost(engine);
        GameApp.Start(engine, new LaunchOptions { Scene = Constants.PLAY_SCENE });
        host.Input.Hold();
        host.Frames(120);
        for (var i = 1; i <= count; i++)
        {
            ButtonAction.buttonaction!.Restart();
            host.Frames(200);
            if (i % 10 != 0) continue;
            GC.Collect(2, GCCollectionMode.Forced, true, true);
            using var process = Process.GetCurrentProcess();
            Console.WriteLine($"restarts: {i}: resident {process.WorkingSet64 / 1048576.0:0.0} MB, managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB");
        }
        return 0;
    }
}
