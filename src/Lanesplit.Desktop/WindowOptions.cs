using System.Globalization;

namespace Lanesplit.Desktop;

/// <summary>Options of this host (the window's, and the sound recording both modes know); taken off the command line before the game's options are read.</summary>
internal sealed record WindowOptions
{
    public const string Usage = "window only: [--demo] (a test scene of primitives and labels) [--bench-window] (measure frames, print figures) "
        + "[--bench-memory] (a long ride with restarts, memory printed) "
        + "[--real-time] (a script's steps paced by real time, as in play) [--frame-delay MS] (each drawn frame takes MS longer, as on a busy machine); "
        + "window or headless: [--audio-out FILE.wav] (write what the mixer plays; no sound device needed)";

    /// <summary>Draw the host's own test scene instead of the game.</summary>
    public bool Demo { get; init; }

    /// <summary>Measure frame times, allocations and start-up, print them and quit.</summary>
    public bool Bench { get; init; }

    /// <summary>Ride with restarts and print resident and managed memory as it goes.</summary>
    public bool BenchMemory { get; init; }

    /// <summary>A script's steps run as play runs them: as many per drawn frame as real time owes.</summary>
    public bool RealTime { get; init; }

    /// <summary>Extra time each drawn frame takes.</summary>
    public TimeSpan FrameDelay { get; init; }

    /// <summary>A WAV file the mix is written to, in the window or headless.</summary>
    public string? AudioOut { get; init; }

    public static WindowOptions Extract(string[] args, out string[] rest, out string? error)
    {
        var options = new WindowOptions();
        var kept = new List<string>(args.Length);
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--demo": options = options with { Demo = true }; break;
                case "--bench-window": options = options with { Bench = true }; break;
                case "--bench-memory": options = options with { BenchMemory = true }; break;
                case "--real-time": options = options with { RealTime = true }; break;
                case "--frame-delay":
                    if (i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var ms) && ms <= 1000)
                    {
                        options = options with { FrameDelay = TimeSpan.FromMilliseconds(ms) };
                        i++;
                    }
                    else error = "--frame-delay needs milliseconds from 0 to 1000";
                    break;
                case "--audio-out":
                    if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        options = options with { AudioOut = args[i + 1] };
                        i++;
                    }
                    else error = "--audio-out needs a file name";
                    break;
                default: kept.Add(args[i]); break;
            }
        }
        rest = kept.ToArray();
        return options;
    }
}
