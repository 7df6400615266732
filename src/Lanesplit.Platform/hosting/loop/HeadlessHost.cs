namespace Lanesplit.Platform;

/// <summary>Something that advances the game one frame: headless at a fixed step, or the window (drawing too).</summary>
public interface IFrameDriver
{
    Engine Engine { get; }

    /// <summary>Seconds one frame advances the game.</summary>
    float Step { get; }

    void RunFrame();
}

/// <summary>No window: every frame advances a fixed step. Used by tests, benchmarks and the automation console.</summary>
public sealed class HeadlessHost : IFrameDriver
{
    public HeadlessHost(Engine engine, float step = 1f / 60f)
    {
        Engine = engine;
        Step = step;
        Input = new ScriptedInput(engine);
        engine.InputSource = Input;
    }

    public Engine Engine { get; }

    public float Step { get; }

    public ScriptedInput Input { get; }

    /// <summary>Says where the game stands, for a wait that fails; an automation console on this host sets it to its state line.</summary>
    public Func<string>? Describe { get; set; }

    /// <summary>Runs after every frame, for a host that follows the game (its sound, say).</summary>
    public Action? AfterFrame { get; set; }

    public void RunFrame()
    {
        Engine.Loop.Frame(Step);
        AfterFrame?.Invoke();
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) RunFrame();
    }

    /// <summary>Runs as many whole frames as the seconds need (at least one for any positive time).</summary>
    public void Wait(float seconds) => Frames(FramesFor(seconds, Step));

    /// <summary>Runs frames until the condition holds; fails naming what was awaited, and the last state, when the game time runs out.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds, string what)
    {
        var frames = FramesFor(maxSeconds, Step);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return;
            RunFrame();
        }
        if (condition()) return;
        var state = Describe?.Invoke() ?? $"scene {Engine.Scenes.ActiveSceneName}, time {Engine.Time.Time:0.###} s";
        throw new TimeoutException($"{what}: not reached within {maxSeconds} s of game time (frame {Engine.Time.FrameCount}); last state: {state}");
    }

    public static int FramesFor(float seconds, float step) => seconds <= 0 ? 0 : (int)MathF.Ceiling(seconds / step - 1e-4f);
}
