using System.Runtime.InteropServices;

namespace Lanesplit.Desktop;

/// <summary>
/// The C heap of the window's libraries (the GL driver compiles shaders and keeps textures there). Freed memory is
/// handed back to the system when a scene is left instead of staying resident for the rest of the run; while a scene
/// runs, the driver's buffers of each frame stay in the heap instead of going back to the system and being faulted in
/// and zeroed again the next frame.
/// </summary>
internal static partial class NativeHeap
{
    // glibc's option number for the free space kept at the heap's top before it is returned.
    private const int TrimThresholdOption = -1;
    // Above the driver's few hundred KB of buffers a frame, far below a scene's worth of memory.
    private const int TrimThreshold = 1024 * 1024;

    private static bool available = OperatingSystem.IsLinux();

    /// <summary>
    /// Before the window's threads start: a fixed trim threshold (glibc otherwise raises it, and the large-block
    /// threshold with it, each time a large block is freed, so big short-lived buffers end up kept in the heap).
    /// </summary>
    public static void Configure()
    {
        if (!available) return;
        Call(() => SetOption(TrimThresholdOption, TrimThreshold));
    }

    /// <summary>Returns the free pages of every heap to the system.</summary>
    public static void Release()
    {
        if (!available) return;
        Call(() => Trim(0));
    }

    private static void Call(Func<int> call)
    {
        try
        {
            _ = call();
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Another C library (musl) has neither call; its heap stays as it is.
            available = false;
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int SetOption(int option, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int Trim(nuint pad);
}
