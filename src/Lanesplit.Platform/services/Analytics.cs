using System.Text.Json;

namespace Lanesplit.Platform;

/// <summary>The analytics service on this machine: each event is a log line and one JSON line in analytics.jsonl in the data folder.</summary>
public sealed class Analytics
{
    public const string FileName = "analytics.jsonl";

    private readonly Engine engine;

    internal Analytics(Engine engine)
    {
        this.engine = engine;
    }

    /// <summary>Events sent so far, oldest first, for tests.</summary>
    public List<(string Name, (string Key, string Value)[] Parameters)> Sent { get; } = new();

    public void LogEvent(string name) => LogEvent(name, []);

    public void LogEvent(string name, (string Key, string Value)[] parameters)
    {
        Sent.Add((name, parameters));
        engine.Log.Info("analytics: " + name);
        if (engine.App.DataDirectory is not { } folder) return;
        try
        {
            File.AppendAllText(Path.Combine(folder, FileName), Line(name, parameters) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warn("analytics: cannot write " + FileName + ": " + e.Message);
        }
    }

    private string Line(string name, (string Key, string Value)[] parameters)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", engine.Clock.UtcNow.ToString("O"));
            w.WriteString("event", name);
            w.WriteStartObject("parameters");
            foreach (var (key, value) in parameters) w.WriteString(key, value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
