using System.Globalization;

namespace Lanesplit.Platform;

/// <summary>The command line: the host's own options and the values of the options the game registered.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }

    /// <summary>A script file, or "-" for standard input.</summary>
    public string? Script { get; init; }

    public int? Seed { get; init; }

    public string? DataDirectory { get; init; }

    public string? Scene { get; init; }

    public string? SettingsFile { get; init; }

    /// <summary>A recorded run to play instead of the game's own start.</summary>
    public string? Replay { get; init; }

    /// <summary>Window only: draw this many frames, save <see cref="Screenshot"/> and quit.</summary>
    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    public bool Help { get; init; }

    /// <summary>Every log line on stderr, not only warnings and errors.</summary>
    public bool Verbose { get; init; }

    /// <summary>Values of the game's own options, by option name ("--bike").</summary>
    public IReadOnlyDictionary<string, int> GameValues { get; init; } = new Dictionary<string, int>();

    /// <summary>The value given for one of the game's options, or null when it was not given.</summary>
    public int? Number(string option) => GameValues.TryGetValue(option, out var n) ? n : null;

    /// <summary>These options with one of the game's options set.</summary>
    public LaunchOptions With(string option, int value) =>
        this with { GameValues = new Dictionary<string, int>(GameValues) { [option] = value } };

    public static string Usage(GameRegistration game)
    {
        var usage = "usage: " + game.Name + " [--headless] [--script FILE|-] [--seed N] [--data-dir DIR] [--scene NAME]";
        foreach (var option in game.Options) usage += $" [{option.Name} {option.ValueName}]";
        return usage + " [--settings FILE] [--replay FILE] [--frames N --screenshot FILE] [--verbose]";
    }

    /// <summary>Parses the arguments; an unknown or malformed one gives an error text.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args, GameRegistration game, out string? error)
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
                    "--settings" => o with { SettingsFile = Next() },
                    "--replay" => o with { Replay = Next() },
                    "--frames" => o with { Frames = ParseInt(arg, Next()) },
                    "--screenshot" => o with { Screenshot = Next() },
                    "--help" or "-h" => o with { Help = true },
                    "--verbose" => o with { Verbose = true },
                    _ when game.FindOption(arg) is not null => o.With(arg, ParseInt(arg, Next())),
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

    /// <summary>The per-user data folder (XDG's data home on Linux) in the folder the game registered, or null with the reason when there is none.</summary>
    public string? ResolveDataDirectory(GameRegistration game, out string? error) => DataFolder.Resolve(DataDirectory, game.DataFolderName, out error);
}
