namespace Lanesplit.Desktop;

/// <summary>
/// Turns the real time between drawn frames into whole fixed steps of the game, so the window steps exactly as the
/// headless host does. The time left over carries to the next frame; a frame owes at most
/// <see cref="MaxStepsPerFrame"/> steps, so a stall slows the game down instead of jumping the rider ahead.
/// </summary>
internal sealed class StepAccumulator
{
    /// <summary>Below 15 drawn frames a second the game runs slower than real time.</summary>
    public const int MaxStepsPerFrame = 4;

    /// <summary>
    /// A step this close to due runs now and the shortfall is owed back: display timing jitters around the step, and
    /// waiting for the last fraction of a millisecond would draw frames of zero and then two steps.
    /// </summary>
    private const double EarlySeconds = 0.001;

    private readonly double step;
    private readonly int maxSteps;
    private double owed;
    private double? last;

    public StepAccumulator(float step, int maxSteps = MaxStepsPerFrame)
    {
        this.step = step;
        this.maxSteps = maxSteps;
    }

    /// <summary>The steps owed at real time <paramref name="now"/> (seconds on any steady clock); the first call owes none.</summary>
    public int StepsDue(double now)
    {
        var elapsed = last is { } before ? Math.Max(0, now - before) : 0;
        last = now;
        owed += elapsed;
        var steps = (int)Math.Floor((owed + EarlySeconds) / step);
        if (steps > maxSteps)
        {
            owed = 0;
            return maxSteps;
        }
        owed -= steps * step;
        return steps;
    }
}
