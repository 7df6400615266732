namespace Lanesplit.Desktop;

/// <summary>Draws a number of frames at the fixed step, saves the last one if asked, and quits: for smoke tests and docs.</summary>
internal static class FramesRun
{
    public static int Run(GameWindow game, GameSession session, int frames, string? screenshot)
    {
        var engine = session.Engine;
        game.Overlay.ShowHint = false;
        for (var i = 0; i < Math.Max(1, frames) && !engine.App.QuitRequested && !GameWindow.CloseRequested; i++) game.Step();
        var saved = screenshot is null || game.SaveScreenshot(screenshot);
        engine.App.Quit();
        return saved ? 0 : 1;
    }
}
