using System.Diagnostics;
using System.Globalization;
using Lanesplit.Game;
using Lanesplit.Platform;

namespace Lanesplit.Desktop;

/// <summary>
/// A long windowed ride, frames uncapped: the rider weaves with the hit box off and restarts every 30 s of play
/// (pre-loading wait included), and the process's resident size and the managed heap are printed every minute
/// of game time, with the peak resident size at the end. Ads that take the screen are closed as soon as they can be.
/// </summary>
internal static class MemoryBench
{
    public const int DefaultFrames = 60 * 600;
    private const int FramesPerRide = 60 * 30;
    private const int FramesPerSample = 60 * 60;

    public static int Run(GameWindow game, GameSession session, int frames)
    {
        var engine = session.Engine;
        var input = new ScriptedInput(engine);
        engine.InputSource = input;
        engine.Store.SetInt(Constants.IS_HELP, 1);
        GameApp.Start(engine, new LaunchOptions { Scene = Constants.PLAY_SCENE });
        game.Overlay.ShowHint = false;
        game.Uncap();
        game.Step();
        var rider = BenchRun.Rider.Start(input);
        var c = CultureInfo.InvariantCulture;
        var restarts = 0;
        var riding = 0;
        for (var frame = 1; frame <= frames; frame++)
        {
            if (rider is null && GameController.controller is { IsAlive: true } && engine.Scenes.ActiveSceneName == Constants.PLAY_SCENE)
            {
                rider = BenchRun.Rider.Start(input);
                riding = 0;
            }
            // A full-screen ad after a restart waits for its close button, as a player would.
            if (engine.AdsIfStarted?.OnScreen is not null) engine.Ads.Close(out _);
            rider?.Steer();
            game.Step();
            if (rider is not null && ++riding == FramesPerRide && ButtonAction.buttonaction is { } buttons)
            {
                buttons.Restart();
                rider = null;
                restarts++;
            }
            if (frame % FramesPerSample == 0)
            {
                Console.WriteLine(string.Format(c, "memory bench: {0:F0} s of game time, {1} restarts: resident {2:F1} MB, managed heap {3:F1} MB ({4:F1} MB committed), collections gen0 {5} gen1 {6} gen2 {7}; {8} textures on the GPU",
                    frame * WindowHost.FixedStep, restarts, Resident() / 1048576.0, GC.GetTotalMemory(false) / 1048576.0, GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0,
                    GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), game.TextureCount));
            }
        }
        using var process = Process.GetCurrentProcess();
        Console.WriteLine(string.Format(c, "memory bench: peak resident {0:F1} MB over {1} restarts", process.PeakWorkingSet64 / 1048576.0, restarts));
        engine.App.Quit();
        return 0;
    }

    private static long Resident()
    {
        using var process = Process.GetCurrentProcess();
        return process.WorkingSet64;
    }
}
