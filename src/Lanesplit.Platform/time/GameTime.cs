namespace Lanesplit.Platform;

/// <summary>Frame time, scaled and unscaled. The loop takes the delta as a parameter, clamped so a stall never teleports anything.</summary>
public sealed class GameTime
{
    public const float MaxDelta = 0.1f;

    private float timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>Scaled and unscaled time as the current frame found them.</summary>
    internal double TimeBeforeFrame { get; private set; }

    internal double UnscaledTimeBeforeFrame { get; private set; }

    /// <summary>Sets the clock of a replay to where its recording began.</summary>
    internal void Restore(long frame, double time, double unscaledTime)
    {
        FrameCount = frame;
        Time = TimeBeforeFrame = time;
        UnscaledTime = UnscaledTimeBeforeFrame = unscaledTime;
    }

    /// <summary>0 stops scaled waits, ticks and tweens; 2 runs them twice as fast.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>
    /// True while something outside the game has the screen (a full-screen ad, a page the player left to):
    /// scaled time stands still whatever the game's time scale, as a phone game stops while it is in the background.
    /// </summary>
    public bool Suspended { get; internal set; }

    internal void Advance(float delta)
    {
        if (!(delta > 0)) delta = 0;
        if (delta > MaxDelta) delta = MaxDelta;
        TimeBeforeFrame = Time;
        UnscaledTimeBeforeFrame = UnscaledTime;
        UnscaledDeltaTime = delta;
        DeltaTime = Suspended ? 0 : delta * timeScale;
        UnscaledTime += delta;
        Time += DeltaTime;
        FrameCount++;
    }
}
