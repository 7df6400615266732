using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>Normal play: real frame times, the window's own input, until the window is closed or the game quits.</summary>
internal static class PlayRun
{
    public static int Run(GameWindow game, GameSession session)
    {
        var engine = session.Engine;
        engine.InputSource = new WindowInput(engine, () => game.Area, game.Pointer);
        game.Overlay.ShowHint = true;
        while (!engine.App.QuitRequested)
        {
            if (game.CloseRequested)
            {
                engine.App.Quit();
                break;
            }
            game.PollFocus();
            game.Step(Raylib.GetFrameTime());
        }
        return 0;
    }
}
