using System.Diagnostics;
using Lanesplit.Platform;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>
/// A recorded run in the window at real speed: P or Space pauses and plays on, Right steps one frame while paused,
/// F plays four times faster and back, Escape or closing the window quits. At its end the replay stands still.
/// Each change is logged with the step it came at, so a report can say where to look.
/// </summary>
internal sealed class ReplayRun
{
    private const int Fast = 4;

    private readonly GameWindow game;
    private readonly Engine engine;
    private readonly ReplayPlayback playback;
    private readonly ReplayHud hud;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private StepAccumulator steps = new(WindowHost.FixedStep);
    private int speed = 1;
    private bool paused;
    private bool ended;

    private ReplayRun(GameWindow game, Engine engine)
    {
        this.game = game;
        this.engine = engine;
        playback = engine.Playback!;
        hud = game.ShowReplay(playback);
    }

    public static int Run(GameWindow game, GameSession session, Recording recording)
    {
        if (!ReplayStart.Start(session.Engine, recording)) return 2;
        new ReplayRun(game, session.Engine).Loop();
        session.Engine.App.Quit();
        return 0;
    }

    private void Loop()
    {
        while (!engine.App.QuitRequested && !GameWindow.CloseRequested && !Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            if (Raylib.IsKeyPressed(KeyboardKey.P) || Raylib.IsKeyPressed(KeyboardKey.Space)) TogglePause();
            if (Raylib.IsKeyPressed(KeyboardKey.F)) ToggleSpeed();
            var due = steps.StepsDue(clock.Elapsed.TotalSeconds);
            if (paused || ended) due = !ended && Raylib.IsKeyPressed(KeyboardKey.Right) ? 1 : 0;
            var stepping = paused && due > 0;
            game.Advance(due);
            if (stepping) Say("stepped to");
            if (!ended && playback.Finished) End();
            hud.Now = ended ? ReplayHud.Mode.Ended : paused ? ReplayHud.Mode.Paused : speed == 1 ? ReplayHud.Mode.Playing : ReplayHud.Mode.Fast;
        }
    }

    private void TogglePause()
    {
        paused = !paused;
        Say(paused ? "paused at" : $"playing at {speed}x from");
    }

    private void ToggleSpeed()
    {
        speed = speed == 1 ? Fast : 1;
        steps = new StepAccumulator(WindowHost.FixedStep / speed, StepAccumulator.MaxStepsPerFrame * speed);
        Say($"{speed}x at");
    }

    private void End()
    {
        ended = true;
        Say("ended at");
    }

    private void Say(string what) => engine.Log.Info($"replay: {what} step {playback.StepsPlayed - playback.Lead} of {playback.Recording.StepCount - playback.Lead}");
}
