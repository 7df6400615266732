using System.Globalization;
using System.Text;

namespace Lanesplit.Platform;

/// <summary>
/// The bounds on what one console line may ask for: a tilt the rider can take, a key by its name, and no more game time
/// than one hour in one wait, so a typo cannot crash the game or run it for days.
/// </summary>
public static class ConsoleArguments
{
    /// <summary>Sideways acceleration in g: a phone's ±1 g and a little beyond.</summary>
    public const float MaxTilt = 2f;

    /// <summary>Game seconds one wait or frames command may run.</summary>
    public const float MaxSeconds = 3600f;

    public static float Tilt(string[] args)
    {
        var tilt = AutomationConsole.FloatArg(args, 0, "a tilt in g");
        if (MathF.Abs(tilt) <= MaxTilt) return tilt;
        throw new ScriptException($"tilt takes -{Number(MaxTilt)} to {Number(MaxTilt)} g, not {args[0]}");
    }

    public static int WaitFrames(string[] args, float step)
    {
        var seconds = AutomationConsole.FloatArg(args, 0, "seconds");
        if (seconds is >= 0 and <= MaxSeconds) return HeadlessHost.FramesFor(seconds, step);
        throw new ScriptException($"wait takes 0 to {Number(MaxSeconds)} seconds, not {args[0]}");
    }

    /// <summary>Wall seconds a settle waits at most: twice the web requests' own time-out.</summary>
    public const float MaxSettleSeconds = 30f;

    public static TimeSpan SettleLimit(string[] args)
    {
        if (args.Length == 0) return WebSession.DefaultTimeout;
        var seconds = AutomationConsole.FloatArg(args, 0, "seconds");
        if (seconds is >= 0 and <= MaxSettleSeconds) return TimeSpan.FromSeconds(seconds);
        throw new ScriptException($"settle takes 0 to {Number(MaxSettleSeconds)} seconds, not {args[0]}");
    }

    public static int FrameCount(string[] args, float step)
    {
        var frames = AutomationConsole.IntArg(args, 0, "a frame count");
        var most = HeadlessHost.FramesFor(MaxSeconds, step);
        if (frames >= 0 && frames <= most) return frames;
        throw new ScriptException($"frames takes 0 to {most.ToString(CultureInfo.InvariantCulture)}, not {args[0]}");
    }

    /// <summary>A key by its name ("back" is Escape); numbers are not names.</summary>
    public static Key KeyName(string[] args)
    {
        var name = AutomationConsole.Arg(args, 0, "a key name");
        if (name.Equals("back", StringComparison.OrdinalIgnoreCase)) return Key.Escape;
        var named = name.Length > 0 && char.IsLetter(name[0]);
        if (named && Enum.TryParse<Key>(name, true, out var key) && key != Key.None && Enum.IsDefined(key)) return key;
        throw new ScriptException($"unknown key \"{name}\"");
    }

    /// <summary>A gamepad button by its name: A, B, Up, Down, Left, Right or Start.</summary>
    public static PadButton PadName(string[] args)
    {
        var name = AutomationConsole.Arg(args, 0, "a gamepad button");
        var named = name.Length > 0 && char.IsLetter(name[0]);
        if (named && Enum.TryParse<PadButton>(name, true, out var button) && Enum.IsDefined(button)) return button;
        throw new ScriptException($"unknown gamepad button \"{name}\" (A, B, Up, Down, Left, Right, Start)");
    }

    /// <summary>Characters one script line may hold; a script is typed, so anything longer is not one.</summary>
    public const int MaxLineLength = 4096;

    /// <summary>Characters of an error message; a longer one keeps its start and its end.</summary>
    public const int MaxMessageLength = 240;

    /// <summary>
    /// The next line without its line break, or null at the end. Reads at most one line's worth past the bound, so a
    /// script that is one endless line (a device, a binary file) ends with an error instead of filling the memory.
    /// </summary>
    public static string? ReadLine(TextReader reader, StringBuilder buffer)
    {
        buffer.Clear();
        while (true)
        {
            var c = reader.Read();
            if (c < 0) return buffer.Length == 0 ? null : buffer.ToString();
            if (c == '\n') return buffer.ToString();
            if (c == '\r')
            {
                if (reader.Peek() == '\n') reader.Read();
                return buffer.ToString();
            }
            if (buffer.Length == MaxLineLength) throw new ScriptException($"line longer than {MaxLineLength.ToString(CultureInfo.InvariantCulture)} characters");
            buffer.Append((char)c);
        }
    }

    /// <summary>A message cut to one readable line: what went wrong stays at the start, the context at the end.</summary>
    public static string Clip(string message)
    {
        if (message.Length <= MaxMessageLength) return message;
        const int tail = 60;
        return message[..(MaxMessageLength - tail - 3)] + " … " + message[^tail..];
    }

    /// <summary>
    /// The text with control characters written as \xNN and invisible ones (bidi overrides, zero-width marks, line
    /// separators) as \uNNNN, so an echoed line can neither drive the terminal nor show other text than it holds.
    /// </summary>
    public static string Printable(string text)
    {
        var clean = true;
        foreach (var c in text) clean &= !Hidden(c);
        if (clean) return text;
        var printable = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            if (char.IsControl(c)) printable.Append(CultureInfo.InvariantCulture, $"\\x{(int)c:X2}");
            else if (Hidden(c)) printable.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            else printable.Append(c);
        }
        return printable.ToString();
    }

    private static bool Hidden(char c) =>
        char.IsControl(c) || char.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;

    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
