using System.Runtime.InteropServices;

namespace Lanesplit.Platform;

/// <summary>
/// Files the game reads must be plain files: a FIFO would block the start for good and a device such as /dev/zero
/// never ends, whatever length it claims.
/// </summary>
public static partial class RegularFile
{
    private const int AtFdCwd = -100;
    private const int StatxType = 0x1;
    private const int StatxSize = 256;
    private const int ModeOffset = 28;
    private const ushort TypeMask = 0xF000;
    private const ushort RegularType = 0x8000;

    /// <summary>Null for a regular file or nothing at all at the path; otherwise what is there instead.</summary>
    public static string? Problem(string path)
    {
        if (OperatingSystem.IsLinux()) return LinuxProblem(path);
        if (Directory.Exists(path)) return "it is a folder, not a file";
        return File.Exists(path) && File.GetAttributes(path).HasFlag(FileAttributes.Device) ? "it is a device, not a file" : null;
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

    private static string? LinuxProblem(string path)
    {
        Span<byte> status = stackalloc byte[StatxSize];
        if (Statx(AtFdCwd, path, 0, StatxType, ref MemoryMarshal.GetReference(status)) != 0)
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
            _ => "it is not a regular file",
        };
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int directory, string path, int flags, int mask, ref byte status);
}
