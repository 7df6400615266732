using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Lanesplit.Platform;

/// <summary>One parameter of an analytics event.</summary>
public readonly record struct Parameter(string Name, string Value);

/// <summary>
/// The analytics service, kept locally: each event is one JSON line (UTC time, name, parameters in order) appended
/// to analytics.jsonl in the data folder and synced at once, so a crash can cost only the line being written.
/// Without a data folder the lines are kept in memory only.
/// </summary>
public sealed class Analytics
{
    public const string FileName = "analytics.jsonl";

    private const int KeptLines = 200;

    private readonly Engine engine;
    private readonly string? path;
    private readonly List<string> recent = new();
    private bool fileFailed;

    internal Analytics(Engine engine)
    {
        this.engine = engine;
        if (engine.Options.DataDirectory is { } dir) path = Path.Combine(dir, FileName);
    }

    /// <summary>The lines written in this run, newest last (the last few hundred).</summary>
    public IReadOnlyList<string> Recent => recent;

    public void LogEvent(string name) => LogEvent(name, Array.Empty<Parameter>());

    /// <exception cref="ArgumentNullException">The name, or a parameter's name or value, is null.</exception>
    public void LogEvent(string name, params Parameter[] parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parameters);
        foreach (var p in parameters)
        {
            if (p.Name is null || p.Value is null) throw new ArgumentNullException(nameof(parameters), "an event parameter has no name or no value");
        }
        var line = Line(name, parameters);
        if (recent.Count == KeptLines) recent.RemoveAt(0);
        recent.Add(line);
        Append(line);
        engine.Log.Info("analytics: " + line);
    }

    private string Line(string name, Parameter[] parameters)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", engine.Clock.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("name", name);
            w.WriteStartObject("parameters");
            foreach (var p in parameters) w.WriteString(p.Name, p.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Opened, written and synced per line; a line torn by an earlier crash is closed off first so it spoils no other.</summary>
    private void Append(string line)
    {
        if (path is null || fileFailed) return;
        try
        {
            using var file = RegularFile.OpenInFolder(path, FileMode.OpenOrCreate, FileAccess.ReadWrite);
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            if (file.Length > 0 && EndsTorn(file)) file.WriteByte((byte)'\n');
            file.Seek(0, SeekOrigin.End);
            file.Write(bytes);
            file.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fileFailed = true;
            engine.Log.Warn("analytics: cannot write " + path + " (" + e.Message + "); events are kept in memory only");
        }
    }

    private static bool EndsTorn(FileStream file)
    {
        file.Seek(-1, SeekOrigin.End);
        return file.ReadByte() != '\n';
    }
}
