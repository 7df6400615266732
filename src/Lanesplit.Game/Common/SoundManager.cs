using Lanesplit.Platform;

namespace Lanesplit.Game.Common;

/// <summary>
/// The one sound player, kept across scenes: a music source (menu music, the ride's engine loops, the crash),
/// an effect source (one short effect at a time) and a cue source whose named one-shots (coin, pick-up, a passing
/// vehicle, chimes) play over everything and cut nothing. Everything is gated by the sound switch.
/// </summary>
public sealed class SoundManager : Component
{
    public static SoundManager? instance;

    public AudioSource? musicSource;
    public AudioSource? efxSource;
    public AudioSource? cueSource;
    public AudioClip menu = SoundClips.Create(SoundClips.Menu);
    public AudioClip click = SoundClips.Create(SoundClips.Click);
    public AudioClip engnie = SoundClips.Create(SoundClips.Engine);
    public AudioClip run = SoundClips.Create(SoundClips.Accelerate);
    public AudioClip hurt = SoundClips.Create(SoundClips.Crash);
    public AudioClip itemBar = SoundClips.Create(SoundClips.ItemBar);
    public AudioClip itemKnife = SoundClips.Create(SoundClips.ItemKnife);
    public AudioClip itemGlass = SoundClips.Create(SoundClips.ItemGlass);
    public AudioClip itemFly = SoundClips.Create(SoundClips.ItemFly);
    public AudioClip gas = SoundClips.Create(SoundClips.Gas);
    public bool isEnginePlay;

    private Action? turnOffItemFly;
    private readonly Dictionary<string, AudioClip> cues = new(StringComparer.Ordinal);
    private float musicLevel = 1f;

    protected override void OnCreated()
    {
        if (!ClaimSingleInstance(ref instance, static () => instance = null)) return;
        turnOffItemFly = TurnOffItemFly;
        musicLevel = musicSource?.Volume ?? 1f;
        foreach (var name in (ReadOnlySpan<string>)[SoundClips.Coin, SoundClips.PickUp, SoundClips.PassBy, SoundClips.Chime]) cues[name] = SoundClips.Create(name);
        if (Constants.IS_SOUND_PLAY) MusicOn(menu, true);
        else MusicOff();
        Owner.KeepAcrossSceneLoads();
    }

    /// <summary>Starts a clip on the music source unless something already plays there.</summary>
    public void MusicOn(AudioClip clip, bool loop)
    {
        if (!Constants.IS_SOUND_PLAY || musicSource is null || musicSource.IsPlaying) return;
        Play(musicSource, clip, loop);
    }

    public void MusicOnMenu() => MusicOn(menu, true);

    /// <summary>Replaces whatever the music source plays.</summary>
    public void MusicOnPlayScene(AudioClip clip, bool loop)
    {
        if (!Constants.IS_SOUND_PLAY || musicSource is null) return;
        Play(musicSource, clip, loop);
    }

    public void MusicOnEngie()
    {
        isEnginePlay = true;
        MusicOnPlayScene(engnie, true);
    }

    public void MusicOnRun()
    {
        isEnginePlay = false;
        MusicOnPlayScene(run, true);
    }

    public void MusicOnDie()
    {
        isEnginePlay = false;
        MusicOnPlayScene(hurt, false);
    }

    public void MusicOff() => musicSource?.Pause();

    public bool MusicIsPlay() => musicSource is { IsPlaying: true };

    /// <summary>One effect at a time: a new one cuts off the last; the fly loop stops by itself after 3 s.</summary>
    public void OnEfx(AudioClip clip, bool loop)
    {
        if (!Constants.IS_SOUND_PLAY || efxSource is null) return;
        Play(efxSource, clip, loop);
        if (clip == itemFly) Invoke(turnOffItemFly ??= TurnOffItemFly, 3);
    }

    public void Click() => OnEfx(click, false);

    public void ItemBar() => OnEfx(itemBar, false);

    public void ItemKnife() => OnEfx(itemKnife, false);

    public void ItemGlass() => OnEfx(itemGlass, false);

    public void ItemFly() => OnEfx(itemFly, true);

    public void Gas() => OnEfx(gas, false);

    public void TurnOffItemFly()
    {
        if (efxSource is { IsPlaying: true } source && source.Clip == itemFly) source.Pause();
    }

    /// <summary>A named one-shot on the cue source: it plays over every other sound and cuts none of them.</summary>
    public void PlayCue(string name)
    {
        if (!Constants.IS_SOUND_PLAY || cueSource is null) return;
        if (!cues.TryGetValue(name, out var clip))
        {
            clip = SoundClips.Create(name);
            cues[name] = clip;
        }
        cueSource.PlayOneShot(clip);
    }

    public void Coin() => PlayCue(SoundClips.Coin);

    public void PickUp() => PlayCue(SoundClips.PickUp);

    /// <summary>The engine loop that plays follows the bike: <paramref name="hertz"/> is its firing pitch, <paramref name="level"/> 0 to 1 its loudness.</summary>
    public void TuneEngine(float hertz, float level)
    {
        if (musicSource is not { } source || !IsEngine(source.Clip)) return;
        source.Pitch = hertz / (source.Clip == run ? SoundClips.AccelerateHertz : SoundClips.EngineHertz);
        source.Volume = musicLevel * Math.Clamp(level, 0f, 1f);
    }

    /// <summary>A resumed ride hears its engine again where it left off, not only once the throttle is touched.</summary>
    public void ResumeRide()
    {
        if (!Constants.IS_SOUND_PLAY || musicSource is not { IsPaused: true } source || !IsEngine(source.Clip)) return;
        source.UnPause();
    }

    private bool IsEngine(AudioClip? clip) => clip == engnie || clip == run;

    private void Play(AudioSource source, AudioClip clip, bool loop)
    {
        if (source == musicSource && !IsEngine(clip))
        {
            source.Pitch = 1f;
            source.Volume = clip == hurt ? 1f : musicLevel;
        }
        source.Clip = clip;
        source.Loop = loop;
        source.Play();
    }
}
