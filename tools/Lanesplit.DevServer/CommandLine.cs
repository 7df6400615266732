/*
 * Turns the arguments into one immutable record, starting from defaults and replacing the options
 * with a changed copy for each name and value pair. Bad input ends parsing with an
 * ArgumentException whose message names the problem.
 */
using System.Globalization;

namespace Lanesplit.DevServer;

/// <summary>What the command line asks for: a server to run, or the sample pictures to draw.</summary>
internal sealed record CommandLine(DevServerOptions Options, string? PicturesFolder, bool Help)
{
    public const int DefaultPort = 8765;

    public const string Usage =
        "dotnet run --project tools/Lanesplit.DevServer -- [--port N] [--data DIR] [--app-id ID]\n"
        + "    [--config-failure MODE] [--config-delay MS]\n"
        + "    [--promotion-failure MODE] [--promotion-only SERVICE] [--promotion-delay MS] [--picture-delay MS]\n"
        + "  or: dotnet run --project tools/Lanesplit.DevServer -- --make-pictures DIR\n"
        + "Listens on 127.0.0.1 only; --port 0 picks a free port. The address is printed at start.";

    public static CommandLine Parse(string[] args)
    {
        var options = new DevServerOptions { Port = DefaultPort };
        string? pictures = null;
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            // Checked before a value is demanded, since help takes none. It returns at once, so
            // later arguments are not examined.
            if (name is "--help" or "-h") return new CommandLine(options, null, true);
            // Takes the next argument whatever it looks like and steps past it: "--port --data"
            // tries "--data" as the port and fails there. An unknown name in last place is
            // reported as lacking a value.
            var value = i + 1 < args.Length ? args[++i] : throw new ArgumentException(name + " needs a value");
            if (name == "--make-pictures")
            {
                pictures = value;
                continue;
            }
            // A repeated option overrides its earlier value, while the failure switches build on
            // the Failures gathered so far, so different ones add up.
            options = name switch
            {
                "--port" => options with { Port = Port(value) },
                "--data" => options with { DataFolder = value },
                "--app-id" => options with { AppId = value.Length > 0 ? value : throw new ArgumentException("--app-id must not be empty") },
                "--config-failure" => options with { Failures = options.Failures.WithConfig(value) },
                "--config-delay" => options with { Failures = options.Failures with { ConfigDelayMs = Failures.Delay(value) } },
                "--promotion-failure" => options with { Failures = options.Failures.WithPromotion(value) },
                "--promotion-only" => options with { Failures = options.Failures.WithPromotionOnly(value) },
                "--promotion-delay" => options with { Failures = options.Failures with { PromotionDelayMs = Failures.Delay(value) } },
                "--picture-delay" => options with { Failures = options.Failures with { PictureDelayMs = Failures.Delay(value) } },
                _ => throw new ArgumentException("unknown option " + name),
            };
        }
        return new CommandLine(options, pictures, false);
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "-1", "+80" and " 80" are refused along with 65536;
    /// 0 and 65535 pass.
    /// </summary>
    private static int Port(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port <= 65535
            ? port
            : throw new ArgumentException("--port takes 0 to 65535, not \"" + text + "\"");
}
