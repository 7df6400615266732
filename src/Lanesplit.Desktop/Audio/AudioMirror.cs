using Lanesplit.Platform;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>
/// Plays on the device what the engine's audio sources say. A source keeps its own state (it is the truth the
/// game reads); this only follows its changes: play, pause, resume, stop, clip, loop, volume, one-shots.
/// </summary>
internal sealed class AudioMirror : IDisposable
{
    private readonly ClipBank bank;
    private readonly Dictionary<AudioSource, SourceVoice> voices = new();
    private readonly List<AudioSource> gone = new();
    private long frame;

    public AudioMirror(ClipBank bank)
    {
        this.bank = bank;
    }

    public void Update(List<AudioSource> sources, VolumeMix mix)
    {
        frame++;
        for (var i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            if (!voices.TryGetValue(source, out var voice))
            {
                voice = new SourceVoice(bank);
                voices[source] = voice;
            }
            voice.Follow(source, frame, mix);
        }
        DropUnseen();
    }

    /// <summary>A source that is gone or no longer in an active object falls silent.</summary>
    private void DropUnseen()
    {
        gone.Clear();
        foreach (var (source, voice) in voices)
        {
            if (voice.SeenFrame != frame) gone.Add(source);
        }
        foreach (var source in gone)
        {
            voices[source].Dispose();
            voices.Remove(source);
        }
    }

    public void Dispose()
    {
        foreach (var voice in voices.Values) voice.Dispose();
        voices.Clear();
    }

    private sealed class SourceVoice(ClipBank bank) : IDisposable
    {
        private int version = -1;
        private AudioClip? clip;
        private bool loop;
        private float volume = -1;
        private int oneShots;
        private bool wasPaused;
        private Sound voice;
        private bool hasVoice;
        private Music? music;

        public long SeenFrame { get; private set; }

        public void Follow(AudioSource source, long frame, VolumeMix mix)
        {
            SeenFrame = frame;
            if (source.Version != version || source.Clip != clip || source.Loop != loop) Change(source);
            var level = source.Mute ? 0f : Math.Clamp(source.Volume, 0f, 1f) * mix.GainFor(source.Clip);
            if (level != volume) SetVolume(level);
            if (source.OneShotCount != oneShots) OneShot(source, level);
            if (music is { } m && source.IsPlaying) Raylib.UpdateMusicStream(m);
        }

        private void Change(AudioSource source)
        {
            var sameSound = source.Clip == clip && source.Loop == loop;
            var resume = sameSound && wasPaused && source.HasStarted && !source.IsPaused && source.PlaybackTime > 0.02f;
            var pause = sameSound && source.IsPaused && !wasPaused;
            version = source.Version;
            wasPaused = source.IsPaused;
            if (resume) Resume();
            else if (pause) Pause();
            else Restart(source);
        }

        private void Restart(AudioSource source)
        {
            Silence(source.Clip != clip);
            clip = source.Clip;
            loop = source.Loop;
            if (clip is null || !source.HasStarted || source.IsPaused || !source.IsPlaying) return;
            var device = bank.Get(clip);
            if (loop && device.Loop() is { } m)
            {
                music = m;
                Raylib.SetMusicVolume(m, Math.Max(volume, 0f));
                Raylib.PlayMusicStream(m);
                return;
            }
            if (!hasVoice && device.NewVoice() is { } v)
            {
                voice = v;
                hasVoice = true;
            }
            if (!hasVoice) return;
            Raylib.SetSoundVolume(voice, Math.Max(volume, 0f));
            Raylib.PlaySound(voice);
        }

        private void Pause()
        {
            if (music is { } m) Raylib.PauseMusicStream(m);
            if (hasVoice) Raylib.PauseSound(voice);
        }

        private void Resume()
        {
            if (music is { } m) Raylib.ResumeMusicStream(m);
            if (hasVoice) Raylib.ResumeSound(voice);
        }

        private void SetVolume(float level)
        {
            volume = level;
            if (music is { } m) Raylib.SetMusicVolume(m, level);
            if (hasVoice) Raylib.SetSoundVolume(voice, level);
        }

        private void OneShot(AudioSource source, float level)
        {
            oneShots = source.OneShotCount;
            if (source.LastOneShot is not { } shot || bank.Get(shot).OneShotVoice() is not { } v) return;
            Raylib.SetSoundVolume(v, level);
            Raylib.PlaySound(v);
        }

        /// <summary>Stops what plays; the voice alias belongs to one clip, so it goes when the clip changes.</summary>
        private void Silence(bool dropVoice)
        {
            if (music is { } m) Raylib.StopMusicStream(m);
            music = null;
            if (!hasVoice) return;
            Raylib.StopSound(voice);
            if (!dropVoice) return;
            Raylib.UnloadSoundAlias(voice);
            hasVoice = false;
        }

        public void Dispose() => Silence(true);
    }
}
