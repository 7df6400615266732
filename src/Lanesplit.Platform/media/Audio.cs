namespace Lanesplit.Platform;

/// <summary>A sound by name; the host makes its samples (synthesized, no files).</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length)
    {
        Name = name;
        Length = length;
    }

    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public override string ToString() => Name;
}

/// <summary>
/// Plays one clip at a time. It keeps its own playing state from the clip's length, the loop flag and
/// unscaled game time, the same headless and in the window; the host only mirrors it on the device.
/// </summary>
public sealed class AudioSource : Component
{
    private double startedAt;
    private double pausedAt;
    private bool paused;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public float Volume { get; set; } = 1f;

    public bool Mute { get; set; }

    /// <summary>Playback rate: 2 plays an octave up and twice as fast. The host glides to a new value rather than jumping.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>Which of the mix's volumes scales this source.</summary>
    public AudioBus Bus { get; set; } = AudioBus.Effects;

    /// <summary>Changes whenever play, pause or stop is called, so the host knows to act.</summary>
    public int Version { get; private set; }

    public bool HasStarted { get; private set; }

    public bool IsPaused => paused;

    public bool IsPlaying
    {
        get
        {
            if (!HasStarted || paused || Clip is null || !IsAlive) return false;
            return Loop || Engine.Time.UnscaledTime - startedAt < Clip.Length;
        }
    }

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime
    {
        get
        {
            if (!HasStarted || Clip is null) return 0;
            var at = (paused ? pausedAt : Engine.Time.UnscaledTime) - startedAt;
            return (float)(Loop && Clip.Length > 0 ? at % Clip.Length : Math.Min(at, Clip.Length));
        }
    }

    public void Play()
    {
        HasStarted = true;
        paused = false;
        startedAt = Engine.Time.UnscaledTime;
        Version++;
    }

    public void Pause()
    {
        if (!HasStarted || paused) return;
        paused = true;
        pausedAt = Engine.Time.UnscaledTime;
        Version++;
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        startedAt += Engine.Time.UnscaledTime - pausedAt;
        Version++;
    }

    public void Stop()
    {
        HasStarted = false;
        paused = false;
        Version++;
    }

    /// <summary>A sound over whatever plays; the host plays it once, the source's own state is untouched.</summary>
    public void PlayOneShot(AudioClip clip)
    {
        LastOneShot = clip;
        OneShotCount++;
    }

    public AudioClip? LastOneShot { get; private set; }

    public int OneShotCount { get; private set; }
}

public enum AudioBus
{
    Effects = 0,
    Music = 1,
}

/// <summary>The player's volumes over everything the sources play, 0 to 1 each; the host applies them as it mixes.</summary>
public sealed class AudioMix
{
    private float music = 1f;
    private float effects = 1f;

    public float MusicVolume
    {
        get => music;
        set => music = Math.Clamp(value, 0f, 1f);
    }

    public float EffectsVolume
    {
        get => effects;
        set => effects = Math.Clamp(value, 0f, 1f);
    }

    public float VolumeOf(AudioBus bus) => bus == AudioBus.Music ? music : effects;
}
