using System.Runtime.InteropServices;

namespace Lanesplit.Platform;

/// <summary>
/// An exclusive OS lock on the data folder for the life of the process: two copies on one folder would each write back
/// the wallet they read at start. The kernel drops the lock when the process dies, so a crash leaves nothing stale.
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    private const int ReadOnlyCloseOnExec = 0x80000 | 0x10000; // O_RDONLY | O_CLOEXEC | O_DIRECTORY: a browser the game opens must not inherit the lock
    private const int LockExclusiveNoWait = 2 | 4;
    private const int WouldBlock = 11;
    private const string LockFileName = ".lock";

    private readonly int descriptor = -1;
    private readonly FileStream? lockFile;

    private DataFolderLock(int descriptor, FileStream? lockFile)
    {
        this.descriptor = descriptor;
        this.lockFile = lockFile;
    }

    /// <summary>
    /// The held lock, or null with a one-line reason; <paramref name="heldElsewhere"/> says another process has it
    /// (any other reason, such as a folder that cannot be made, leaves the store to report its own trouble).
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string? error, out bool heldElsewhere)
    {
        var held = TryAcquire(folder, out error);
        heldElsewhere = held is null && error == AlreadyRunning(folder);
        return held;
    }

    private static DataFolderLock? TryAcquire(string folder, out string? error)
    {
        error = null;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot use the data folder {folder}: {e.Message}";
            return null;
        }
        return OperatingSystem.IsLinux() ? LockFolder(folder, out error) : LockFile(folder, out error);
    }

    public static string AlreadyRunning(string folder) =>
        $"Lanesplit is already running with the data folder {folder}; close it first or pick another folder with --data-dir DIR";

    public void Dispose()
    {
        if (descriptor >= 0) _ = Close(descriptor);
        lockFile?.Dispose();
    }

    // The folder itself is locked, so a read-only folder is locked as well as a writable one.
    private static DataFolderLock? LockFolder(string folder, out string? error)
    {
        error = null;
        var fd = Open(folder, ReadOnlyCloseOnExec);
        if (fd < 0)
        {
            error = $"cannot open the data folder {folder} (error {Marshal.GetLastPInvokeError()})";
            return null;
        }
        if (Flock(fd, LockExclusiveNoWait) == 0) return new DataFolderLock(fd, null);
        var errno = Marshal.GetLastPInvokeError();
        _ = Close(fd);
        error = errno == WouldBlock ? AlreadyRunning(folder) : $"cannot lock the data folder {folder} (error {errno})";
        return null;
    }

    private static DataFolderLock? LockFile(string folder, out string? error)
    {
        error = null;
        try
        {
            var stream = RegularFile.OpenInFolder(Path.Combine(folder, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(-1, stream);
        }
        catch (IOException)
        {
            error = AlreadyRunning(folder);
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            error = $"cannot lock the data folder {folder}: {e.Message}";
            return null;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
