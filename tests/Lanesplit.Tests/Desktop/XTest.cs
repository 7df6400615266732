using System.Runtime.InteropServices;

namespace Lanesplit.Tests.Desktop;

/// <summary>Plays the mouse on an X display as a player's hand would, through the XTEST extension, and moves the input focus.</summary>
internal sealed partial class XTest : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";

    private const int RevertToParent = 2;
    private const nuint CurrentTime = 0;

    private readonly nint display;
    private nint other;

    private XTest(nint display)
    {
        this.display = display;
    }

    public static XTest? Open(string name)
    {
        try
        {
            var display = XOpenDisplay(name);
            return display == 0 ? null : new XTest(display);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The top-level window of the given size, as (x, y) on the screen, or null while there is none.</summary>
    public (int X, int Y)? FindWindow(int width, int height) => FindWindowAndId(width, height) is { } found ? (found.X, found.Y) : null;

    /// <summary>The window of the given size once it is mapped, or null when none appears within ten seconds.</summary>
    public (int X, int Y)? WaitForWindow(int width, int height)
    {
        for (var i = 0; i < 100; i++, Thread.Sleep(100))
        {
            if (FindWindow(width, height) is { } found) return found;
        }
        return null;
    }

    /// <summary>Another program's window takes the keyboard focus, as when the player switches to it.</summary>
    public void FocusOtherWindow()
    {
        if (other == 0)
        {
            other = XCreateSimpleWindow(display, XDefaultRootWindow(display), 0, 0, 100, 100, 0, 0, 0);
            _ = XMapWindow(display, other);
            _ = XSync(display, 0);
        }
        Focus(other);
    }

    /// <summary>The player clicks back into the window of the given size.</summary>
    public void FocusWindow(int width, int height)
    {
        if (FindWindowAndId(width, height) is { } found) Focus(found.Id);
    }

    private void Focus(nint window)
    {
        _ = XSetInputFocus(display, window, RevertToParent, CurrentTime);
        _ = XSync(display, 0);
    }

    private (int X, int Y, nint Id)? FindWindowAndId(int width, int height)
    {
        var root = XDefaultRootWindow(display);
        if (XQueryTree(display, root, out _, out _, out var children, out var count) == 0) return null;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var child = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XGetGeometry(display, child, out _, out var x, out var y, out var w, out var h, out _, out _) == 0) continue;
                if (w == width && h == height) return (x, y, child);
            }
            return null;
        }
        finally
        {
            if (children != 0) _ = XFree(children);
        }
    }

    /// <summary>Press and release at once, so both reach the window between two of its frames.</summary>
    public void Tap(int x, int y)
    {
        _ = XTestFakeMotionEvent(display, -1, x, y, 0);
        _ = XFlush(display);
        Thread.Sleep(100);
        _ = XTestFakeButtonEvent(display, 1, 1, 0);
        _ = XTestFakeButtonEvent(display, 1, 0, 0);
        _ = XFlush(display);
    }

    /// <summary>Presses and releases a key (an X keysym name such as "p" or "Right") a tenth of a second apart.</summary>
    public void Key(int x, int y, string keysym)
    {
        _ = XTestFakeMotionEvent(display, -1, x, y, 0);
        var code = XKeysymToKeycode(display, XStringToKeysym(keysym));
        _ = XTestFakeKeyEvent(display, code, 1, 0);
        _ = XFlush(display);
        Thread.Sleep(100);
        _ = XTestFakeKeyEvent(display, code, 0, 0);
        _ = XFlush(display);
    }

    public void Dispose() => _ = XCloseDisplay(display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XStringToKeysym(string name);

    [LibraryImport(X11)]
    private static partial byte XKeysymToKeycode(nint display, nuint keysym);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeKeyEvent(nint display, uint keycode, int press, nuint delay);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    private static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);

    [LibraryImport(X11)]
    private static partial int XGetGeometry(nint display, nint drawable, out nint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

    [LibraryImport(X11)]
    private static partial int XFree(nint data);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(X11)]
    private static partial nint XCreateSimpleWindow(nint display, nint parent, int x, int y, uint width, uint height, uint border, nuint borderColour, nuint background);

    [LibraryImport(X11)]
    private static partial int XMapWindow(nint display, nint window);

    [LibraryImport(X11)]
    private static partial int XSetInputFocus(nint display, nint window, int revertTo, nuint time);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int press, nuint delay);
}
