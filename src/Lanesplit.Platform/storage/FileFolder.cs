namespace Lanesplit.Platform;

/// <summary>
/// A folder of whole files in the data folder. A file is written under a temporary name, flushed to the disk and
/// renamed over its name, so a process killed at any moment leaves the old file or the new one, never part of one;
/// the temporary files such a kill leaves behind are removed the next time the folder is opened.
/// </summary>
public sealed class FileFolder
{
    private const string Unfinished = ".partial";

    private readonly Log log;

    private FileFolder(string path, Log log)
    {
        FullPath = path;
        this.log = log;
    }

    public string FullPath { get; }

    /// <summary>The folder of that name in the engine's data folder, or null when the engine keeps no files.</summary>
    public static FileFolder? InData(Engine engine, string name) =>
        engine.App.DataDirectory is { } data ? Open(Path.Combine(data, name), engine.Log) : null;

    /// <summary>The folder at the path (made on the first write), rid of what an interrupted write left.</summary>
    public static FileFolder Open(string path, Log log)
    {
        var folder = new FileFolder(path, log);
        folder.RemoveUnfinished();
        return folder;
    }

    public string PathOf(string name) => Path.Combine(FullPath, name);

    /// <summary>Writes the whole file or leaves what was there; false, with a log line, when it cannot.</summary>
    public bool Write(string name, ReadOnlySpan<byte> bytes)
    {
        var final = PathOf(name);
        var temporary = final + Unfinished;
        try
        {
            Directory.CreateDirectory(FullPath);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, final, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"cannot write {final}: {e.Message}");
            TryDelete(temporary);
            return false;
        }
    }

    /// <summary>The names of the whole files ending in the extension, in ordinal order; none when the folder is missing.</summary>
    public List<string> List(string extension)
    {
        var names = new List<string>();
        try
        {
            if (!Directory.Exists(FullPath)) return names;
            foreach (var path in Directory.EnumerateFiles(FullPath, "*" + extension)) names.Add(Path.GetFileName(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"cannot list {FullPath}: {e.Message}");
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    public bool Exists(string name) => File.Exists(PathOf(name));

    /// <summary>The file's bytes, or null (with a log line for anything but a missing file).</summary>
    public byte[]? Read(string name, int maxBytes)
    {
        var path = PathOf(name);
        if (!File.Exists(path)) return null;
        try
        {
            return RegularFile.ReadCapped(path, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"cannot read {path}: {e.Message}");
            return null;
        }
    }

    public void Delete(string name)
    {
        if (!TryDelete(PathOf(name))) log.Warn($"cannot remove {PathOf(name)}");
    }

    private void RemoveUnfinished()
    {
        foreach (var name in List(Unfinished)) TryDelete(PathOf(name));
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
