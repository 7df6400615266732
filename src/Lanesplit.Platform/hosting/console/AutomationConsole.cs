using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Lanesplit.Platform;

/// <summary>Thrown for an unknown command or a bad argument; the console exits with status 2.</summary>
public sealed class ScriptException(string message) : Exception(message);

/// <summary>
/// Plays a script, one command a line ('#' starts a comment). Time only moves when a command moves it.
/// Features add their own commands and state fields.
/// </summary>
public sealed class AutomationConsole
{
    private readonly IFrameDriver driver;
    private readonly ScriptedInput input;
    private readonly TextWriter output;
    private readonly Dictionary<string, Action<string[]>> extraCommands = new(StringComparer.Ordinal);
    private readonly List<Action<Utf8JsonWriter>> stateWriters = new();
    private readonly HashSet<string> inputCommands = new(StringComparer.Ordinal) { "touch", "tilt", "key", "pad", "press", "online", "set", "seed" };
    private readonly UiHitTest hits = new();
    private string? inputRefusal;

    public AutomationConsole(IFrameDriver driver, ScriptedInput input, TextWriter output)
    {
        this.driver = driver;
        this.input = input;
        this.output = output;
        if (driver is HeadlessHost headless) headless.Describe = StateLine;
    }

    private Engine Engine => driver.Engine;

    /// <summary>Set once the script has said quit, or the game has.</summary>
    public bool Quit { get; private set; }

    /// <summary>Adds a command; its handler throws <see cref="ScriptException"/> for bad arguments.</summary>
    /// <param name="isInput">The command acts as the player or the device would, so a replay refuses it.</param>
    public void AddCommand(string name, Action<string[]> handler, bool isInput = false)
    {
        extraCommands[name] = handler;
        if (isInput) inputCommands.Add(name);
    }

    /// <summary>From now on every input command fails with this reason (a replay plays its own input).</summary>
    public void RefuseInput(string reason) => inputRefusal = reason;

    /// <summary>Adds fields to every state line (written inside the state object).</summary>
    public void AddStateFields(Action<Utf8JsonWriter> writer) => stateWriters.Add(writer);

    /// <summary>Runs every line; returns the exit status (0, or 2 for a script error).</summary>
    public int Run(TextReader script, TextWriter errors)
    {
        var lineNumber = 0;
        var buffer = new System.Text.StringBuilder();
        while (!Quit)
        {
            lineNumber++;
            try
            {
                if (ConsoleArguments.ReadLine(script, buffer) is not { } line) break;
                Execute(line);
            }
            catch (ScriptException e)
            {
                errors.WriteLine($"script line {lineNumber}: {ConsoleArguments.Clip(ConsoleArguments.Printable(e.Message))}");
                return 2;
            }
            if (Engine.App.QuitRequested) Quit = true;
        }
        output.Flush();
        return 0;
    }

    public void Execute(string line)
    {
        var hash = CommentStart(line);
        if (hash >= 0) line = line[..hash];
        var words = Split(line);
        if (words.Length == 0) return;
        var args = words[1..];
        if (inputRefusal is not null && inputCommands.Contains(words[0])) throw new ScriptException($"{words[0]}: {inputRefusal}");
        switch (words[0])
        {
            case "wait": Frames(ConsoleArguments.WaitFrames(args, driver.Step)); break;
            case "frames": Frames(ConsoleArguments.FrameCount(args, driver.Step)); break;
            case "touch": Touch(args); break;
            case "tilt": input.Acceleration = new Vector3(ConsoleArguments.Tilt(args), 0, 0); break;
            case "key": input.Press(ConsoleArguments.KeyName(args)); break;
            case "pad": input.Press(Gamepad.KeyOf(ConsoleArguments.PadName(args))); break;
            case "press": Press(Arg(args, 0, "a button name")); break;
            case "online": Online(Arg(args, 0, "on or off")); break;
            case "set": Set(args); break;
            case "seed": Seed(IntArg(args, 0, "a seed")); break;
            case "state": WriteState(); break;
            case "settle": Settle(ConsoleArguments.SettleLimit(args)); break;
            case "quit": Quit = true; break;
            default:
                if (!extraCommands.TryGetValue(words[0], out var handler)) throw new ScriptException($"unknown command \"{words[0]}\"");
                handler(args);
                break;
        }
    }

    private void Frames(int count)
    {
        if (count < 0) throw new ScriptException("frame count must not be negative");
        for (var i = 0; i < count && !Engine.App.QuitRequested; i++) driver.RunFrame();
    }

    /// <summary>Lets the engine's web requests in flight get their answers, in wall time; no frame runs, the next one delivers them.</summary>
    private void Settle(TimeSpan limit)
    {
        var web = Engine.Web;
        if (web.WaitForAnswers(limit)) return;
        var seconds = limit.TotalSeconds.ToString(CultureInfo.InvariantCulture);
        Engine.Log.Warn($"settle: {web.InFlightCount.ToString(CultureInfo.InvariantCulture)} web request(s) still without an answer after {seconds} s");
    }

    private void Touch(string[] args)
    {
        var verb = Arg(args, 0, "begin, hold, move or end");
        Vector2? at = args.Length >= 3 ? new Vector2(FloatArg(args, 1, "x"), FloatArg(args, 2, "y")) : null;
        switch (verb)
        {
            case "begin": input.Begin(at); break;
            case "hold": input.Hold(); break;
            case "move": input.Move(at); break;
            case "end": input.End(); break;
            default: throw new ScriptException($"touch takes begin, hold, move or end, not \"{verb}\"");
        }
    }

    /// <summary>
    /// Clicks the button on the active object of that name in the active scene (or the survivors), as a tap at its
    /// centre would: a button under a popup's panel or off screen is refused, as no player can reach it.
    /// </summary>
    private void Press(string name)
    {
        if (Engine.AdsIfStarted is { } ads && ads.HasScreen)
            throw new ScriptException($"press {name}: an ad has the screen; the game gets no input until it is closed");
        var button = FindButton(Engine.ActiveScene, name) ?? FindButton(Engine.Survivors, name);
        if (button is null) throw new ScriptException($"no active button \"{name}\" in {Engine.Scenes.ActiveSceneName}");
        if (!button.Interactable) throw new ScriptException($"button \"{name}\" is not interactable");
        hits.Collect(Engine);
        if (hits.Unreachable(button) is { } why) throw new ScriptException($"button \"{name}\" in {Engine.Scenes.ActiveSceneName} {why}; a tap cannot reach it");
        button.Click();
    }

    private static Button? FindButton(Scene? scene, string name) => scene is null ? null : FindActiveButton(scene.Roots, name);

    private static Button? FindActiveButton(IReadOnlyList<SceneObject> objects, string name)
    {
        foreach (var obj in objects)
        {
            var hit = FindActiveButton(obj, name);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static Button? FindActiveButton(SceneObject obj, string name)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return null;
        if (obj.Name == name && obj.GetComponent<Button>() is { IsActiveAndEnabled: true } b) return b;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            var hit = FindActiveButton(obj.Transform.GetChild(i).Owner, name);
            if (hit is not null) return hit;
        }
        return null;
    }

    private void Online(string value)
    {
        Engine.Reachability.Override = value switch
        {
            "on" => true,
            "off" => false,
            _ => throw new ScriptException($"online takes on or off, not \"{value}\""),
        };
    }

    private void Seed(int seed)
    {
        Engine.Recorder.Reseeded(seed);
        Engine.Random.Reseed(seed);
    }

    private void Set(string[] args)
    {
        var key = Arg(args, 0, "a key");
        var raw = string.Join(' ', args[1..]);
        if (raw.Length >= 2 && raw[0] == '"' && raw[^1] == '"')
        {
            Engine.Recorder.Stored(key, raw[1..^1]);
            Engine.Store.SetString(key, raw[1..^1]);
        }
        else if (int.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
        {
            Engine.Recorder.Stored(key, n);
            Engine.Store.SetInt(key, n);
        }
        else throw new ScriptException($"set {key} takes a whole number or a \"quoted text\"");
    }

    public void WriteState()
    {
        output.WriteLine(StateLine());
        output.Flush();
    }

    /// <summary>The state object as one JSON line.</summary>
    public string StateLine()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("scene", Engine.Scenes.ActiveSceneName);
            w.WriteNumber("frame", Engine.Time.FrameCount);
            w.WriteNumber("time", Math.Round(Engine.Time.Time, 4));
            w.WriteNumber("timeScale", Engine.Time.TimeScale);
            w.WriteBoolean("online", Engine.Reachability.IsReachable);
            if (Engine.Focus.Focused is { } focused) w.WriteString("focus", focused.Owner.Name);
            else w.WriteNull("focus");
            w.WriteStartObject("settings");
            var keys = new List<string>(Engine.Store.Keys);
            keys.Sort(StringComparer.Ordinal);
            foreach (var key in keys)
            {
                switch (Engine.Store.GetRaw(key))
                {
                    case int i: w.WriteNumber(key, i); break;
                    case string s: w.WriteString(key, s); break;
                    default: w.WriteNull(key); break;
                }
            }
            w.WriteEndObject();
            // Only while progress is not being saved, so a script sees what the window's notice says.
            if (Engine.Store.Unsaved is { } unsaved) w.WriteString("unsaved", unsaved);
            foreach (var writer in stateWriters) writer(w);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    public static string Arg(string[] args, int index, string what) =>
        index < args.Length ? args[index] : throw new ScriptException($"missing {what}");

    public static int IntArg(string[] args, int index, string what) =>
        int.TryParse(Arg(args, index, what), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw new ScriptException($"expected {what}, got \"{args[index]}\"");

    public static float FloatArg(string[] args, int index, string what)
    {
        var text = Arg(args, index, what);
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : throw new ScriptException($"expected {what}, got \"{text}\"");
    }

    /// <summary>A '#' at the start of a word begins a comment; inside a word it is part of a name ("Restart#2").</summary>
    private static int CommentStart(string line)
    {
        for (var i = 0; i < line.Length; i++)
        {
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1])) && !InQuotes(line, i)) return i;
        }
        return -1;
    }

    private static bool InQuotes(string line, int index)
    {
        var quotes = 0;
        for (var i = 0; i < index; i++)
        {
            if (line[i] == '"') quotes++;
        }
        return quotes % 2 == 1;
    }

    private static string[] Split(string line)
    {
        var words = new List<string>();
        var i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i]))
            {
                i++;
                continue;
            }
            var start = i;
            if (line[i] == '"')
            {
                var close = line.IndexOf('"', i + 1);
                i = close < 0 ? line.Length : close + 1;
            }
            else
            {
                while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
            }
            words.Add(line[start..i]);
        }
        return words.ToArray();
    }
}
