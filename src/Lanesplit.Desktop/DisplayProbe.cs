using System.Runtime.InteropServices;

namespace Lanesplit.Desktop;

/// <summary>
/// Checks that the X display named in DISPLAY answers before Raylib is asked for a window: its window call
/// takes the whole process down when there is no display or the server is gone. The probe's connection stays open
/// until the window has its own, because an X server whose last client leaves resets (Xvfb does by default) and
/// drops the connections that arrive meanwhile: closing the probe just before the window connects would be that.
/// </summary>
internal sealed partial class DisplayProbe : IDisposable
{
    private IntPtr display;

    private DisplayProbe(IntPtr display)
    {
        this.display = display;
    }

    /// <summary>A held connection to the display; <paramref name="problem"/> is null when a window can be tried, else why not (one line).</summary>
    public static DisplayProbe Open(out string? problem) => Open(Environment.GetEnvironmentVariable("DISPLAY"), out problem);

    /// <summary>The same for the X display of that name (the window's is DISPLAY).</summary>
    public static DisplayProbe Open(string? x, out string? problem)
    {
        problem = null;
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland)) problem = "no display (DISPLAY and WAYLAND_DISPLAY are unset)";
        if (string.IsNullOrEmpty(x)) return new DisplayProbe(IntPtr.Zero);
        try
        {
            var display = XOpenDisplay(x);
            if (display == IntPtr.Zero) problem = "cannot open the display " + x + " (is the X server running?)";
            return new DisplayProbe(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "cannot open the display " + x + ": libX11 is missing";
            return new DisplayProbe(IntPtr.Zero);
        }
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        _ = XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
