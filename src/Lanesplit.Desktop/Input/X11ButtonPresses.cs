using System.Runtime.InteropServices;

namespace Lanesplit.Desktop;

/// <summary>
/// The left button's presses as the X server sends them, read on a connection of our own. Raylib only keeps the
/// button's state at each poll, so a press and release that arrive between two polls (a touchpad tap) would leave
/// no trace; the server's raw press event still shows it. (Raw releases are not counted: while the press grabs the
/// pointer for the window, the server sends them to the window's own connection only.)
/// </summary>
internal sealed unsafe partial class X11ButtonPresses : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;

    private readonly nint display;
    private readonly int opcode;

    private X11ButtonPresses(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>A reader on the current X display, or null where there is none (no X, no XInput 2, other systems).</summary>
    public static X11ButtonPresses? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            return Open();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static X11ButtonPresses? Open()
    {
        var display = XOpenDisplay(0);
        if (display == 0) return null;
        int major = 2, minor = 0;
        if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
        {
            _ = XCloseDisplay(display);
            return null;
        }
        var bits = stackalloc byte[4];
        new Span<byte>(bits, 4).Clear();
        bits[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
        var mask = new EventMask { DeviceId = AllMasterDevices, Length = 4, Bits = bits };
        _ = XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
        _ = XFlush(display);
        return new X11ButtonPresses(display, opcode);
    }

    /// <summary>Presses of the left button since the last call.</summary>
    public int DrainPresses()
    {
        var presses = 0;
        var ev = stackalloc byte[192];
        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != opcode || XGetEventData(display, ev) == 0) continue;
            var data = *(byte**)(ev + 48);
            if (*(int*)(ev + 36) == RawButtonPress && *(int*)(data + 56) == LeftButton) presses++;
            XFreeEventData(display, ev);
        }
        return presses;
    }

    public void Dispose() => _ = XCloseDisplay(display);

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int Length;
        public byte* Bits;
    }

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, byte* ev);

    [LibraryImport(X11)]
    private static partial int XGetEventData(nint display, byte* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(nint display, byte* cookie);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(nint display, nint window, EventMask* masks, int count);
}
