using Lanesplit.Platform;

namespace Lanesplit.Game.Common;

/// <summary>
/// The one sound player, kept across scenes: a music source (menu music, the ride's engine loops, the crash)
/// and an effect source (one short effect at a time). Everything is gated by the sound switch.
/// </summary>
public sealed class SoundManager : Component
{
    public static SoundManager? instance;

    public AudioSource? musicSource;
    public AudioSource? efxSource;

    /// <summary>Chimes of the game's own, on a source of their own, so they cut off no other effect.</summary>
    public AudioSource? chimeSource;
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
    public AudioClip nearMiss = SoundClips.Create(SoundClips.NearMiss);
    public bool isEnginePlay;

    private Action? turnOffItemFly;

    protected override void OnCreated()
    {
        if (!ClaimSingleInstance(ref instance)) return;
        turnOffItemFly = TurnOffItemFly;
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

    public void NearMiss()
    {
        if (!Constants.IS_SOUND_PLAY || chimeSource is null) return;
        Play(chimeSource, nearMiss, false);
    }

    public void TurnOffItemFly()
    {
        if (efxSource is { IsPlaying: true } source && source.Clip == itemFly) source.Pause();
    }

    private static void Play(AudioSource source, AudioClip clip, bool loop)
    {
        source.Clip = clip;
        source.Loop = loop;
        source.Play();
    }
}
