using System.Diagnostics;

namespace Lanesplit.Desktop;

/// <summary>
/// Normal play: the window's own input, the game at the fixed step paced by real time, until the window is closed
/// or the game quits. Only normal play keeps the window's place and size: scripted runs draw at the default size.
/// </summary>
internal static class PlayRun
{
    public static int Run(GameWindow game, GameSession session)
    {
        var engine = session.Engine;
        using var input = new WindowInput(engine, () => game.Area, game.Pointer);
        engine.InputSource = input;
        game.Overlay.ShowHint = true;
        var placement = new WindowPlacement(engine.Store);
        placement.Restore();
        var steps = new StepAccumulator(WindowHost.FixedStep);
        var clock = Stopwatch.StartNew();
        while (!engine.App.QuitRequested)
        {
            if (GameWindow.CloseRequested)
            {
                engine.App.Quit();
                break;
            }
            game.PollFocus();
            placement.Follow();
            input.Poll();
            game.Advance(steps.StepsDue(clock.Elapsed.TotalSeconds));
        }
        placement.Save();
        return 0;
    }
}
