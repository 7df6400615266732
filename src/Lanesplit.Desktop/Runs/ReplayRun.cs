using System.Diagnostics;
using Lanesplit.Platform;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>
/// A recorded run in the window at real speed: P or Space pauses and plays on, Right steps one frame while paused,
/// F plays four times faster and back, Escape or closing the window quits. At its end the replay stands still.
/// </summary>
internal static class ReplayRun
{
    private const int Fast = 4;

    public static int Run(GameWindow game, GameSession session, Recording recording)
    {
        var engine = session.Engine;
        if (!ReplayStart.Start(engine, recording)) return 2;
        var hud = game.ShowReplay(engine.Playback!);
        var speed = 1;
        var steps = new StepAccumulator(WindowHost.FixedStep);
        var clock = Stopwatch.StartNew();
        var paused = false;
        while (!engine.App.QuitRequested && !GameWindow.CloseRequested && !Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            if (Raylib.IsKeyPressed(KeyboardKey.P) || Raylib.IsKeyPressed(KeyboardKey.Space)) paused = !paused;
            if (Raylib.IsKeyPressed(KeyboardKey.F))
            {
                speed = speed == 1 ? Fast : 1;
                steps = new StepAccumulator(WindowHost.FixedStep / speed, StepAccumulator.MaxStepsPerFrame * speed);
            }
            var due = steps.StepsDue(clock.Elapsed.TotalSeconds);
            var ended = engine.Playback!.Finished;
            if (paused || ended) due = !ended && Raylib.IsKeyPressed(KeyboardKey.Right) ? 1 : 0;
            hud.Now = ended ? ReplayHud.Mode.Ended : paused ? ReplayHud.Mode.Paused : speed == 1 ? ReplayHud.Mode.Playing : ReplayHud.Mode.Fast;
            game.Advance(due);
        }
        engine.App.Quit();
        return 0;
    }
}
