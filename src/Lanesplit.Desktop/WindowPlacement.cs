using System.Numerics;
using Lanesplit.Platform;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>A window's place and size in screen pixels.</summary>
internal readonly record struct WindowRect(int X, int Y, int Width, int Height)
{
    /// <summary>
    /// This rectangle brought onto <paramref name="screen"/>: no larger than it (keeping at least
    /// the minimum size) and moved so the whole window is on it, as after a change to a smaller monitor.
    /// </summary>
    public WindowRect FitOn(WindowRect screen, int minimumWidth, int minimumHeight)
    {
        var width = Math.Clamp(Width, Math.Min(minimumWidth, screen.Width), screen.Width);
        var height = Math.Clamp(Height, Math.Min(minimumHeight, screen.Height), screen.Height);
        var x = Math.Clamp(X, screen.X, screen.X + screen.Width - width);
        var y = Math.Clamp(Y, screen.Y, screen.Y + screen.Height - height);
        return new WindowRect(x, y, width, height);
    }
}

/// <summary>
/// The window's size, place and fullscreen state kept in the settings store across starts. Fullscreen follows the
/// store's switch (the settings panel, F11, Alt+Enter), as a borderless window over the whole monitor.
/// </summary>
internal sealed class WindowPlacement
{
    private readonly SettingsStore store;
    private WindowRect windowed;
    private bool fullscreen;

    public WindowPlacement(SettingsStore store)
    {
        this.store = store;
    }

    /// <summary>Puts the window where it was last time, brought onto the monitor it is on now.</summary>
    public void Restore()
    {
        windowed = Current();
        if (store.HasKey(PlayerSettings.WindowWidth) && store.HasKey(PlayerSettings.WindowHeight))
        {
            var kept = new WindowRect(
                store.GetInt(PlayerSettings.WindowX, windowed.X), store.GetInt(PlayerSettings.WindowY, windowed.Y),
                store.GetInt(PlayerSettings.WindowWidth, windowed.Width), store.GetInt(PlayerSettings.WindowHeight, windowed.Height));
            var monitor = Monitor();
            windowed = monitor.Width > 0 && monitor.Height > 0 ? kept.FitOn(monitor, GameWindow.DefaultWidth / 4, GameWindow.DefaultHeight / 4) : kept;
            Raylib.SetWindowSize(windowed.Width, windowed.Height);
            Raylib.SetWindowPosition(windowed.X, windowed.Y);
        }
        Follow();
    }

    /// <summary>Each frame: applies a changed fullscreen switch, and notes the windowed place for the next start.</summary>
    public void Follow()
    {
        var wanted = PlayerSettings.IsOn(store, PlayerSettings.Fullscreen);
        if (!fullscreen) windowed = Current();
        if (wanted == fullscreen) return;
        Raylib.ToggleBorderlessWindowed();
        fullscreen = wanted;
    }

    /// <summary>The fullscreen switch flipped from the keyboard.</summary>
    public static void ToggleFullscreen(SettingsStore store) =>
        store.SetInt(PlayerSettings.Fullscreen, PlayerSettings.IsOn(store, PlayerSettings.Fullscreen) ? 0 : 1);

    public void Save()
    {
        store.SetInt(PlayerSettings.WindowX, windowed.X);
        store.SetInt(PlayerSettings.WindowY, windowed.Y);
        store.SetInt(PlayerSettings.WindowWidth, windowed.Width);
        store.SetInt(PlayerSettings.WindowHeight, windowed.Height);
        store.Flush();
    }

    private static WindowRect Current()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowRect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static WindowRect Monitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        Vector2 at = Raylib.GetMonitorPosition(monitor);
        return new WindowRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }
}
