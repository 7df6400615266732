namespace Lanesplit.Platform;

/// <summary>Plain log lines to stderr and, once a data folder is known, to a file in it.</summary>
public sealed class Log : IDisposable
{
    private readonly Lock gate = new();
    private StreamWriter? file;

    public Log(bool echoToStderr = true)
    {
        EchoToStderr = echoToStderr;
    }

    public bool EchoToStderr { get; set; }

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
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                Console.Error.WriteLine($"log: cannot write {path}: {e.Message}");
            }
        }
    }

    public void Info(string line) => Write(line);

    public void Warn(string line) => Write("warning: " + line);

    public void Error(string line) => Write("error: " + line);

    private void Write(string line)
    {
        lock (gate)
        {
            if (recent.Count == 200) recent.RemoveAt(0);
            recent.Add(line);
            if (EchoToStderr) Console.Error.WriteLine(line);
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
