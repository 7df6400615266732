using Lanesplit.Platform;

namespace Lanesplit.Desktop;

/// <summary>The player's music and effects volumes as gains: the menu music is music, every other clip an effect.</summary>
internal readonly record struct VolumeMix(float Music, float Effects)
{
    public static VolumeMix From(SettingsStore store) =>
        new(PlayerSettings.Gain(store, PlayerSettings.MusicVolume), PlayerSettings.Gain(store, PlayerSettings.EffectsVolume));

    public float GainFor(AudioClip? clip) => clip is not null && clip.Name == SoundClips.Menu ? Music : Effects;
}
