using System.Diagnostics;
using System.Globalization;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Storage;

/// <summary>The writer that the kill tests run in a process of its own: this test assembly, started with a startup hook.</summary>
internal static class StoreChild
{
    public const string PathVariable = "LANESPLIT_STORE_CHILD";
    public const string GenerationsVariable = "LANESPLIT_STORE_CHILD_GENERATIONS";
    public const int Laps = 32;

    public static string LapKey(int lap) => "lap" + lap.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Generations 0 writes on until killed; a finite run then changes keys without a flush and prints "idle".
    /// Each run goes on from the generation the store holds, so a folder can be killed over and over.
    /// </summary>
    public static ProcessStartInfo StartInfo(string storePath, int generations)
    {
        var info = StartupHook.Child(PathVariable, storePath);
        info.Environment[GenerationsVariable] = generations.ToString(CultureInfo.InvariantCulture);
        return info;
    }

    public static void Run(string path, int generations)
    {
        using var log = LogWatch.Create();
        var store = SettingsStore.Open(path, log);
        var clock = Stopwatch.StartNew();
        for (var gen = store.GetInt(LapKey(0)) + 1; generations == 0 ? clock.Elapsed.TotalSeconds < 30 : gen <= generations; gen++)
        {
            for (var lap = 0; lap < Laps; lap++) store.SetInt(LapKey(lap), gen);
            store.SetString("rider", "rider " + gen.ToString(CultureInfo.InvariantCulture));
            store.Flush();
            Console.WriteLine(gen);
        }
        if (generations == 0) return;
        store.SetInt("unflushed", 1);
        store.SetInt(LapKey(0), -1);
        Console.WriteLine("idle");
        Thread.Sleep(TimeSpan.FromSeconds(30));
    }
}
