using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Lanesplit.Platform;

/// <summary>
/// Files the game reads must be plain files: a FIFO would block the start for good and a device such as /dev/zero
/// never ends, whatever length it claims. Files of the data folder are also never followed through a symbolic link,
/// which could point the game's writes at a file outside it.
/// </summary>
public static partial class RegularFile
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const int StatxType = 0x1;
    private const int StatxSize = 256;
    private const int ModeOffset = 28;
    private const ushort TypeMask = 0xF000;
    private const ushort RegularType = 0x8000;
    private const int LinkLoop = 40;
    private const int NoReader = 6;
    private const string LinkProblem = "it is a symbolic link, not a file";

    /// <summary>
    /// Null for a regular file or nothing at all at the path; otherwise what is there instead. A link is judged by
    /// what it points at unless <paramref name="followLinks"/> is false, when the link itself is refused.
    /// </summary>
    public static string? Problem(string path, bool followLinks = true)
    {
        if (OperatingSystem.IsLinux()) return LinuxProblem(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow);
        if (!followLinks && new FileInfo(path).LinkTarget is not null) return LinkProblem;
        if (Directory.Exists(path)) return "it is a folder, not a file";
        return File.Exists(path) && File.GetAttributes(path).HasFlag(FileAttributes.Device) ? "it is a device, not a file" : null;
    }

    /// <summary>
    /// Opens a file of the data folder: never through a symbolic link at its name, never waiting on a FIFO, and only
    /// when what was opened is a regular file. Anything else throws <see cref="IOException"/> saying what is there.
    /// </summary>
    public static FileStream OpenInFolder(string path, FileMode mode, FileAccess access, FileShare share = FileShare.ReadWrite)
    {
        if (!OperatingSystem.IsLinux()) return OpenChecked(path, mode, access, share);
        var fd = Open(path, Flags(mode, access), 0x1A4); // rw-r--r-- for a new file
        if (fd < 0) throw new IOException(OpenProblem(Marshal.GetLastPInvokeError()));
        var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        // Judged on what was opened, not on the name: the name may have changed in between.
        var problem = LinuxProblem(fd, "", AtEmptyPath);
        if (problem is not null)
        {
            handle.Dispose();
            throw new IOException(problem);
        }
        var stream = new FileStream(handle, access, 1);
        if (mode == FileMode.Append) stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    /// <summary>The whole file, refused when it is not a regular file or when more than maxBytes can be read from it.</summary>
    public static byte[] ReadCapped(string path, int maxBytes)
    {
        var problem = Problem(path);
        if (problem is not null) throw new IOException(problem);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        // The length a file claims is not trusted: only the bytes actually read count.
        var buffer = new byte[Math.Min(maxBytes + 1L, 64 * 1024)];
        using var bytes = new MemoryStream();
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (bytes.Length + read > maxBytes) throw new IOException($"the file is larger than {maxBytes} bytes");
            bytes.Write(buffer, 0, read);
        }
        return bytes.ToArray();
    }

    private static FileStream OpenChecked(string path, FileMode mode, FileAccess access, FileShare share)
    {
        var problem = Problem(path, followLinks: false);
        if (problem is not null) throw new IOException(problem);
        return new FileStream(path, mode, access, share);
    }

    // A link is refused, a FIFO opens at once instead of waiting for its other end, and no child process inherits it.
    private static int Flags(FileMode mode, FileAccess access)
    {
        const int NoFollow = 0x20000, CloseOnExec = 0x80000, NonBlock = 0x800;
        const int Create = 0x40, Exclusive = 0x80, Truncate = 0x200, Append = 0x400;
        var flags = NoFollow | CloseOnExec | NonBlock;
        flags |= access switch { FileAccess.Read => 0, FileAccess.Write => 1, _ => 2 };
        flags |= mode switch
        {
            FileMode.Open => 0,
            FileMode.Create => Create | Truncate,
            FileMode.CreateNew => Create | Exclusive,
            FileMode.Append => Create | Append,
            _ => Create,
        };
        return flags;
    }

    private static string OpenProblem(int errno) => errno switch
    {
        LinkLoop => LinkProblem,
        NoReader => "it is a FIFO, not a file",
        _ => Marshal.GetPInvokeErrorMessage(errno),
    };

    private static string? LinuxProblem(int directory, string path, int flags)
    {
        Span<byte> status = stackalloc byte[StatxSize];
        if (Statx(directory, path, flags, StatxType, ref MemoryMarshal.GetReference(status)) != 0)
        {
            // Nothing there (ENOENT) or a parent that is no folder (ENOTDIR): no file to judge.
            var errno = Marshal.GetLastPInvokeError();
            return errno is 2 or 20 ? null : $"it cannot be examined (error {errno})";
        }
        var mode = BitConverter.ToUInt16(status[ModeOffset..]);
        return (mode & TypeMask) switch
        {
            RegularType => null,
            0x4000 => "it is a folder, not a file",
            0x1000 => "it is a FIFO, not a file",
            0x2000 or 0x6000 => "it is a device, not a file",
            0xC000 => "it is a socket, not a file",
            0xA000 => LinkProblem,
            _ => "it is not a regular file",
        };
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int directory, string path, int flags, int mask, ref byte status);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);
}
