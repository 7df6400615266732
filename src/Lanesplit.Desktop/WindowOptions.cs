namespace Lanesplit.Desktop;

/// <summary>Options only the window knows; taken off the command line before the game's options are read.</summary>
internal sealed record WindowOptions
{
    public const string Usage = "window only: [--demo] (a test scene of primitives and labels) [--bench-window] (measure frames, print figures) [--bench-memory] (a long ride with restarts, memory printed)";

    /// <summary>Draw the host's own test scene instead of the game.</summary>
    public bool Demo { get; init; }

    /// <summary>Measure frame times, allocations and start-up, print them and quit.</summary>
    public bool Bench { get; init; }

    /// <summary>Ride with restarts and print resident and managed memory as it goes.</summary>
    public bool BenchMemory { get; init; }

    public static WindowOptions Extract(string[] args, out string[] rest)
    {
        var options = new WindowOptions();
        var kept = new List<string>(args.Length);
        foreach (var arg in args)
        {
            switch (arg)
            {
                case "--demo": options = options with { Demo = true }; break;
                case "--bench-window": options = options with { Bench = true }; break;
                case "--bench-memory": options = options with { BenchMemory = true }; break;
                default: kept.Add(arg); break;
            }
        }
        rest = kept.ToArray();
        return options;
    }
}
