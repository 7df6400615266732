using System.Globalization;

namespace Lanesplit.Platform;

/// <summary>The command line of the game.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }

    /// <summary>A script file, or "-" for standard input.</summary>
    public string? Script { get; init; }

    public int? Seed { get; init; }

    public string? DataDirectory { get; init; }

    public string? Scene { get; init; }

    public int? Bike { get; init; }

    public string? SettingsFile { get; init; }

    /// <summary>Window only: draw this many frames, save <see cref="Screenshot"/> and quit.</summary>
    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    public bool Help { get; init; }

    public const string Usage =
        "usage: Lanesplit [--headless] [--script FILE|-] [--seed N] [--data-dir DIR] [--scene NAME] [--bike N] " +
        "[--settings FILE] [--frames N --screenshot FILE]";

    /// <summary>Parses the arguments; an unknown or malformed one gives an error text.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Next()
            {
                if (i + 1 >= args.Count) throw new FormatException($"{arg} needs a value");
                return args[++i];
            }
            try
            {
                o = arg switch
                {
                    "--headless" => o with { Headless = true },
                    "--script" => o with { Script = Next() },
                    "--seed" => o with { Seed = ParseInt(arg, Next()) },
                    "--data-dir" => o with { DataDirectory = Next() },
                    "--scene" => o with { Scene = Next() },
                    "--bike" => o with { Bike = ParseInt(arg, Next()) },
                    "--settings" => o with { SettingsFile = Next() },
                    "--frames" => o with { Frames = ParseInt(arg, Next()) },
                    "--screenshot" => o with { Screenshot = Next() },
                    "--help" or "-h" => o with { Help = true },
                    _ => throw new FormatException($"unknown option {arg}"),
                };
            }
            catch (FormatException e)
            {
                error = e.Message;
                return o;
            }
        }
        return o;
    }

    private static int ParseInt(string option, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw new FormatException($"{option} takes a whole number, not \"{value}\"");

    /// <summary>The per-user data folder (XDG's data home on Linux), or null with the reason when there is none.</summary>
    public string? ResolveDataDirectory(out string? error) => DataFolder.Resolve(DataDirectory, "Lanesplit", out error);
}
