using System.Runtime.InteropServices;

namespace Lanesplit.Desktop;

/// <summary>
/// Hands the submitted frame to the GL driver. A software driver only starts its rasteriser threads at a flush, and
/// without one the first is the buffer swap; flushed early, they fill the frame while the main thread goes on.
/// </summary>
internal static partial class GlFlush
{
    private static bool available = OperatingSystem.IsLinux();

    public static void Run()
    {
        if (!available) return;
        try
        {
            Flush();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            available = false;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void Flush();
}
