/*
 * Turns the state of the audio sources passed to Update into calls on the mixer. Update holds the
 * mixer's gate for the whole pass: it sets the bus volumes, lets one SourceVoice per source
 * compare that source with what it last saw, then silences sources missing from the list. A
 * source's main sound is tracked by its mixer handle, while one-shots are started and forgotten.
 */
using Lanesplit.Platform;

namespace Lanesplit.Desktop;

/// <summary>
/// Plays in the mixer what the engine's audio sources say. A source keeps its own state (it is the truth the
/// game reads); this only follows its changes: play, pause, resume, stop, clip, loop, volume, pitch, one-shots.
/// </summary>
internal sealed class AudioMirror
{
    private readonly Mixer mixer;
    private readonly ClipBank bank;
    private readonly Dictionary<AudioSource, SourceVoice> voices = new();
    private readonly List<AudioSource> gone = new();
    private long frame;

    public AudioMirror(Mixer mixer, ClipBank bank)
    {
        this.mixer = mixer;
        this.bank = bank;
    }

    public void Update(List<AudioSource> sources, AudioMix mix)
    {
        frame++;
        lock (mixer.Gate)
        {
            mixer.MusicVolume = mix.MusicVolume;
            mixer.EffectsVolume = mix.EffectsVolume;
            for (var i = 0; i < sources.Count; i++) Follow(sources[i]);
            DropUnseen();
        }
    }

    private void Follow(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var voice))
        {
            voice = new SourceVoice(mixer, bank);
            voices[source] = voice;
        }
        voice.Follow(source, frame);
    }

    /// <summary>A source that is gone or no longer in an active object falls silent.</summary>
    private void DropUnseen()
    {
        gone.Clear();
        foreach (var (source, voice) in voices)
        {
            // Follow stamps the current frame on each source in the list, so an older stamp means
            // the source was left out.
            if (voice.SeenFrame != frame) gone.Add(source);
        }
        foreach (var source in gone)
        {
            voices[source].Silence();
            voices.Remove(source);
        }
    }

    private sealed class SourceVoice(Mixer mixer, ClipBank bank)
    {
        private int version = -1;
        private AudioClip? clip;
        private bool loop;
        private int oneShots;
        private bool wasPaused;
        /// <summary>
        /// A negative handle means no voice; the mixer ignores calls made with one, so the callers
        /// here need no check.
        /// </summary>
        private int voice = -1;

        public long SeenFrame { get; private set; }

        public void Follow(AudioSource source, long frame)
        {
            SeenFrame = frame;
            var level = source.Mute ? 0f : Math.Clamp(source.Volume, 0f, 1f);
            var rate = Math.Clamp(source.Pitch, 0.1f, 4f);
            if (source.Version != version || source.Clip != clip || source.Loop != loop) Change(source, level, rate);
            // Runs on every update because volume and pitch are not part of the change test above;
            // a paused voice only keeps the level for its resume.
            mixer.Steer(voice, level, rate);
            if (source.OneShotCount != oneShots) OneShot(source, level);
        }

        private void Change(AudioSource source, float level, float rate)
        {
            var sameSound = source.Clip == clip && source.Loop == loop;
            // A source unpaused at 1.5 s continues its voice, but one found at 0.01 s starts
            // afresh through Restart.
            var resume = sameSound && wasPaused && source.HasStarted && !source.IsPaused && source.PlaybackTime > 0.02f;
            var pause = sameSound && source.IsPaused && !wasPaused;
            version = source.Version;
            wasPaused = source.IsPaused;
            if (resume) mixer.Resume(voice);
            else if (pause) mixer.Pause(voice);
            else Restart(source, level, rate);
        }

        /// <summary>The old sound fades out as the new one starts: a loop replacing a loop crossfades.</summary>
        private void Restart(AudioSource source, float level, float rate)
        {
            Silence();
            // Stored before the early return, so a source that is not playing does not count as
            // changed again on the next update.
            clip = source.Clip;
            loop = source.Loop;
            if (clip is null || !source.HasStarted || source.IsPaused || !source.IsPlaying) return;
            voice = mixer.Start(bank.Get(clip), loop, level, rate, source.Bus);
        }

        private void OneShot(AudioSource source, float level)
        {
            oneShots = source.OneShotCount;
            if (source.LastOneShot is not { } shot) return;
            // The handle is not kept, so later volume changes, pauses and Silence do not reach
            // this voice.
            mixer.Start(bank.Get(shot), false, level, 1f, source.Bus);
        }

        public void Silence()
        {
            mixer.Release(voice);
            voice = -1;
        }
    }
}
