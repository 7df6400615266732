namespace Lanesplit.Platform;

/// <summary>
/// The player's own settings in the store, shared by the game's settings panel and the window host that applies
/// them: fullscreen, the music and effects volumes (0 to <see cref="MaxVolume"/>), the frame-time read-out, and the
/// window's last size and place.
/// </summary>
public static class PlayerSettings
{
    public const string Fullscreen = "fullscreen";
    public const string MusicVolume = "music_volume";
    public const string EffectsVolume = "effects_volume";
    public const string ShowFrameTime = "show_frame_time";
    public const string WindowWidth = "window_width";
    public const string WindowHeight = "window_height";
    public const string WindowX = "window_x";
    public const string WindowY = "window_y";

    public const int MaxVolume = 10;

    public static int Volume(SettingsStore store, string key) => Math.Clamp(store.GetInt(key, MaxVolume), 0, MaxVolume);

    /// <summary>The volume as a gain from 0 to 1.</summary>
    public static float Gain(SettingsStore store, string key) => Volume(store, key) / (float)MaxVolume;

    public static bool IsOn(SettingsStore store, string key) => store.GetInt(key, 0) != 0;

    /// <summary>The stored volumes into the engine's mix, which the host applies as it plays.</summary>
    public static void ApplyVolumes(Engine engine)
    {
        engine.Audio.MusicVolume = Gain(engine.Store, MusicVolume);
        engine.Audio.EffectsVolume = Gain(engine.Store, EffectsVolume);
    }
}
