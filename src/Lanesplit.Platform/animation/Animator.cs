namespace Lanesplit.Platform;

/// <summary>A state machine of named animation states; the renderer turns the state into a pose, tests read it.</summary>
public sealed class Animator : Component
{
    public string CurrentState { get; private set; } = "";

    /// <summary>Seconds spent in the current state, scaled by game time and <see cref="Speed"/>.</summary>
    public float StateTime { get; private set; }

    public float Speed { get; set; } = 1f;

    public void Play(string state, bool fromStart = false)
    {
        if (!fromStart && state == CurrentState) return;
        CurrentState = state;
        StateTime = 0;
    }

    protected override void OnFrame() => StateTime += Time.DeltaTime * Speed;
}
