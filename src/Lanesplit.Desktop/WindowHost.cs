namespace Lanesplit.Desktop;

/// <summary>The Raylib window: draws the engine's scenes, plays its sounds and maps keys, mouse and gamepad.</summary>
internal static class WindowHost
{
    public static int Run(GameSession session, Lanesplit.Platform.LaunchOptions options)
    {
        _ = options;
        session.Log.Error("the window is not built yet; use --headless");
        return 1;
    }
}
