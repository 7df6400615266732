using Lanesplit.Platform;

namespace Lanesplit.Game;

/// <summary>The sound player kept across scenes: engine loops for the ride and the weapon effects.</summary>
public sealed class SoundManager : Component
{
    public static SoundManager? instance;

    public bool isEnginePlay;
    public AudioClip itemBar = SoundClips.Create(SoundClips.ItemBar);
    public AudioClip itemKnife = SoundClips.Create(SoundClips.ItemKnife);
    public AudioClip itemGlass = SoundClips.Create(SoundClips.ItemGlass);
    public AudioClip itemFly = SoundClips.Create(SoundClips.ItemFly);

    private AudioSource? efxSource;
    private Action? turnOffItemFlyAction;

    protected override void OnCreated()
    {
        if (!ClaimSingleInstance(ref instance)) return;
        efxSource = Owner.GetComponent<AudioSource>();
        turnOffItemFlyAction = TurnOffItemFly;
    }

    public void MusicOnEngie() => isEnginePlay = true;

    public void MusicOnRun() => isEnginePlay = false;

    public void MusicOnDie() => isEnginePlay = false;

    public void MusicOff() => Log.Info("sound: music paused");

    public void Click() => Log.Info("sound: click");

    /// <summary>One effect at a time: a new one cuts off the last; the fly loop stops by itself after 3 s.</summary>
    public void OnEfx(AudioClip clip, bool loop)
    {
        if (!Constants.IS_SOUND_PLAY || efxSource is null) return;
        efxSource.Clip = clip;
        efxSource.Loop = loop;
        efxSource.Play();
        if (clip == itemFly) Invoke(turnOffItemFlyAction!, 3);
    }

    public void TurnOffItemFly()
    {
        if (efxSource is { IsPlaying: true } source && source.Clip == itemFly) source.Pause();
    }
}
