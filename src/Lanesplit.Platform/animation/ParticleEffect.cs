using System.Numerics;

namespace Lanesplit.Platform;

/// <summary>A particle system as a flag: playing or not; the renderer draws a simple effect while it plays.</summary>
public sealed class ParticleEffect : Component
{
    public bool IsPlaying { get; private set; }

    public bool PlayOnEnable { get; set; } = true;

    public Color Color { get; set; } = new(255, 255, 255);

    public float Size { get; set; } = 0.3f;

    public Vector3 Spread { get; set; } = new(0.3f, 0.3f, 0.3f);

    /// <summary>Seconds since the effect last started, on game time.</summary>
    public float PlayTime { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        PlayTime = 0;
    }

    public void Pause() => IsPlaying = false;

    public void Stop()
    {
        IsPlaying = false;
        PlayTime = 0;
    }

    protected override void OnEnabled()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnFrame()
    {
        if (IsPlaying) PlayTime += Time.DeltaTime;
    }
}
