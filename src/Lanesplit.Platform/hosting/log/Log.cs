namespace Lanesplit.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// Plain log lines to a file in the data folder once one is known (every line) and to stderr (warnings and errors,
/// or every line when verbose); counted per level.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly Lock gate = new();
    private readonly int[] counts = new int[3];
    private StreamWriter? file;

    public Log(bool echoToStderr = true)
    {
        EchoToStderr = echoToStderr;
    }

    public bool EchoToStderr { get; set; }

    /// <summary>Info lines go to stderr too, not only to the file.</summary>
    public bool Verbose { get; set; }

    /// <summary>Lines written so far, newest last; kept short so tests can look at them.</summary>
    public IReadOnlyList<string> Recent => recent;

    private readonly List<string> recent = new();

    public void OpenFile(string path)
    {
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                file?.Dispose();
                // A FIFO here would hold the start for good and a link would write outside the folder: such a name is skipped.
                file = new StreamWriter(RegularFile.OpenInFolder(path, FileMode.Append, FileAccess.Write)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                Console.Error.WriteLine($"log: {path} is not used ({e.Message}); log lines go to stderr only");
            }
        }
    }

    public void Info(string line) => Write(LogLevel.Info, line);

    public void Warn(string line) => Write(LogLevel.Warning, "warning: " + line);

    public void Error(string line) => Write(LogLevel.Error, "error: " + line);

    /// <summary>Lines written at that level since the log was made, however many have left <see cref="Recent"/>.</summary>
    public int Count(LogLevel level)
    {
        lock (gate) return counts[(int)level];
    }

    private void Write(LogLevel level, string line)
    {
        lock (gate)
        {
            counts[(int)level]++;
            if (recent.Count == 200) recent.RemoveAt(0);
            recent.Add(line);
            if (EchoToStderr && (Verbose || level != LogLevel.Info)) Console.Error.WriteLine(line);
            try
            {
                file?.WriteLine($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {line}");
            }
            catch (IOException)
            {
                file = null;
            }
        }
    }

    public bool Contains(string fragment)
    {
        lock (gate)
        {
            foreach (var line in recent)
            {
                if (line.Contains(fragment, StringComparison.Ordinal)) return true;
            }
            return false;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
