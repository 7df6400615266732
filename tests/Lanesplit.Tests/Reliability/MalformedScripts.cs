using System.Globalization;
using System.Text;

namespace Lanesplit.Tests.Reliability;

/// <summary>
/// Scripts that go wrong on one known line: a few good lines (which run), one malformed line, then lines that must not
/// run. Each maker yields a line the console has to refuse.
/// </summary>
internal static class MalformedScripts
{
    /// <summary>The console's own commands and those the game adds; an unknown word must be none of them.</summary>
    private static readonly HashSet<string> Known = new(StringComparer.Ordinal)
    {
        "wait", "frames", "touch", "tilt", "key", "press", "online", "set", "seed", "state", "quit", "ad", "screenshot",
    };

    private static readonly string[] GoodLines =
    [
        "frames 1", "tilt 0.2", "tilt 0", "touch hold", "touch end", "state", "online off", "online on", "set is_help 1",
        "# a comment", "", "   ", "seed 5", "wait 0.02", "set name \"a b\"", "frames 0",
    ];

    private static readonly string[] BadNumbers =
    [
        "NaN", "Infinity", "-Infinity", "∞", "1e400", "-1e400", "0x10", "1,5", "one", "\"1\"", "1..2", "--1", "+-1", "1e",
        "٣", "1_000", "", "1\u200b", "\ufeff1", "9999999999999999999999",
    ];

    private static readonly Func<Random, string>[] Makers =
    [
        UnknownCommand,
        r => "wait " + Pick(r, [.. BadNumbers, "-1", "-0.001", "3600.5", "1e9", "99999"]),
        r => "frames " + Pick(r, [.. BadNumbers, "1.5", "-3", "216001", "2147483648", "-2147483649", "1e3"]),
        r => "tilt " + Pick(r, [.. BadNumbers, "2.01", "-2.5", "3e38", "-1e10"]),
        r => "touch " + Pick(r, ["", "twist", "BEGIN", "hold-on", "begin x y", "move NaN 1", "begin 1 Infinity", "move 1 1e39", Garbage(r, 12)]),
        r => "key " + Pick(r, ["", "None", "0", "27", "-1", "0x1b", "Hyper", "Escapee", "éscape", Garbage(r, 10)]),
        r => "press " + Pick(r, ["", "Nope" + Garbage(r, 8), "NoSuchButton", "Play\u0007", "\"Pause\""]),
        r => "online " + Pick(r, ["", "yes", "ON", "1", "true", "offline", Garbage(r, 6)]),
        r => "set" + Pick(r, ["", " coin", " coin lots", " coin 1.5", " coin 99999999999", " coin \"open", " coin 0x20", " coin NaN", " coin " + Garbage(r, 6)]),
        r => "seed " + Pick(r, [.. BadNumbers, "1.5", "2147483648", "seven"]),
        r => Pick(r, ["wait", "frames", "tilt", "key", "press", "online", "set", "seed", "touch"]),
        r => new string(Pick(r, ["x", "wait 1", "é", "\u0001"])[0], ConsoleArgumentsLimit + 1 + r.Next(0, 20000)),
        r => Pick(r, [.. Known]) + Garbage(r, 1 + r.Next(0, 4)) + " 1",
        r => Control(r) + "wait 1",
    ];

    private const int ConsoleArgumentsLimit = Platform.ConsoleArguments.MaxLineLength;

    public static int MakerCount => Makers.Length;

    /// <summary>A script whose line <c>BadLine</c> (1-based) is malformed; <c>States</c> state lines come before it.</summary>
    public static (string Script, int BadLine, int States, int Maker) Make(Random random)
    {
        var script = new StringBuilder();
        var lines = random.Next(0, 4);
        var states = 0;
        for (var i = 0; i < lines; i++)
        {
            var good = Pick(random, GoodLines);
            if (good == "state") states++;
            script.Append(good).Append(Pick(random, ["\n", "\r\n"]));
        }
        var maker = random.Next(0, Makers.Length);
        var bad = Makers[maker](random);
        script.Append(bad).Append('\n');
        foreach (var after in new[] { "frames 30", "state", "set after 1", "quit" }) script.Append(after).Append('\n');
        return (script.ToString(), lines + 1, states, maker);
    }

    private static string UnknownCommand(Random random)
    {
        while (true)
        {
            var word = Garbage(random, 1 + random.Next(0, 24), controls: random.Next(0, 4) == 0);
            // A line that is blank or a comment is no command at all.
            if (word.Trim().Length == 0 || word.TrimStart()[0] == '#') continue;
            var first = word.Trim().Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)[0];
            if (!Known.Contains(first)) return word;
        }
    }

    private static string Garbage(Random random, int length, bool controls = false)
    {
        const string plain = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789-_.,;:!?'\"()[]{}<>=+*/\\|@$%^&~`";
        const string other = "éßøΩж中文🙂\u200b\ufeff\ufffd";
        var text = new StringBuilder(length);
        for (var i = 0; i < length; i++)
        {
            var roll = random.Next(0, 10);
            if (controls && roll == 0) text.Append(Control(random));
            else if (roll == 1) text.Append(other[random.Next(0, other.Length)]);
            else text.Append(plain[random.Next(0, plain.Length)]);
        }
        // A lone surrogate half from the emoji is still text the console must refuse cleanly.
        return text.ToString().Replace("\r", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal);
    }

    /// <summary>A control character that is not white space (tabs and separators split words, as they should).</summary>
    private static char Control(Random random)
    {
        while (true)
        {
            var c = (char)random.Next(1, 32);
            if (!char.IsWhiteSpace(c)) return c;
        }
    }

    private static string Pick(Random random, string[] from) => from[random.Next(0, from.Length)];

    public static string Describe(string script) =>
        script.Length > 300 ? script[..200] + $"… ({script.Length.ToString(CultureInfo.InvariantCulture)} characters)" : script;
}
