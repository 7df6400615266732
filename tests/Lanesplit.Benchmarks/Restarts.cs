using System.Diagnostics;
using Lanesplit.Game;
using Lanesplit.Platform;

namespace Lanesplit.Benchmarks;

/// <summary>
/// The play scene restarted many times headless with its store in a file, with a full collection before each reading: what a restart
/// leaves behind without any window, GPU or audio device (resident size and managed heap every 10 restarts).
/// </summary>
internal static class Restarts
{
    public static int Run(string[] args)
    {
        var count = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 50;
        var log = new Log(false);
        var folder = Directory.CreateTempSubdirectory("lanesplit-restarts-").FullName;
        using var store = SettingsStore.Open(Path.Combine(folder, "settings.db"), log);
        var engine = new Engine(new EngineOptions { Seed = 1, Log = log, Store = store });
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
        Directory.Delete(folder, true);
        return 0;
    }
}
