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

    /// <summary>Particles started per particle slot and second; a faster stream reads as more speed.</summary>
    public float Rate { get; set; } = 1.7f;

    /// <summary>How many times longer than wide each particle is drawn along the stream: 1 for cubes, more for streaks.</summary>
    public float Stretch { get; set; } = 1;

    /// <summary>A burst throws every particle out once from the source; otherwise they stream and restart in turn.</summary>
    public bool Burst { get; set; }

    /// <summary>Seconds since the effect last started, on game time.</summary>
    public float PlayTime { get; private set; }

    /// <summary>Particle cycles run since the effect started: play time summed at the rate of each frame.</summary>
    public float Cycles { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        PlayTime = 0;
        Cycles = 0;
    }

    public void Pause() => IsPlaying = false;

    public void Stop()
    {
        IsPlaying = false;
        PlayTime = 0;
        Cycles = 0;
    }

    protected override void OnEnabled()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnFrame()
    {
        if (!IsPlaying) return;
        PlayTime += Time.DeltaTime;
        Cycles += Time.DeltaTime * Rate;
    }
}
