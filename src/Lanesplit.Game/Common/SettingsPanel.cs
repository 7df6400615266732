using Lanesplit.Platform;

namespace Lanesplit.Game.Common;

/// <summary>
/// The settings popup of home and the pause card: fullscreen, the music and effects volumes, the frame-time
/// read-out. Each change is kept in the store at once; the window host applies them.
/// </summary>
public sealed class SettingsPanel : Component
{
    public static SettingsPanel? panel;

    public SceneObject? popup;
    public Label? fullscreenText;
    public Label? musicText;
    public Label? effectsText;
    public Label? frameTimeText;

    private long closedByBackFrame = -1;

    protected override void OnCreated() => panel = ClassWide.Claimed(this, static () => panel = null);

    protected override void OnFirstRun() => ShowValues();

    /// <summary>
    /// The back key closes the popup before anything else hears it; true when it did, for every listener of that
    /// same press, so closing the popup over the pause card does not also resume the ride.
    /// </summary>
    public static bool CloseIfOpen()
    {
        if (panel is not { IsAlive: true } live) return false;
        if (live.closedByBackFrame == live.Time.FrameCount) return true;
        if (live.popup is not { ActiveSelf: true }) return false;
        live.closedByBackFrame = live.Time.FrameCount;
        live.CloseSettings();
        return true;
    }

    public void OpenSettings()
    {
        MenuUi.ClickSound();
        ShowValues();
        popup?.SetActive(true);
    }

    public void CloseSettings()
    {
        MenuUi.ClickSound();
        Store.Flush();
        popup?.SetActive(false);
    }

    public void ToggleFullscreen() => Toggle(PlayerSettings.Fullscreen);

    public void ToggleFrameTime() => Toggle(PlayerSettings.ShowFrameTime);

    public void MusicVolumeUp() => Step(PlayerSettings.MusicVolume, 1);

    public void MusicVolumeDown() => Step(PlayerSettings.MusicVolume, -1);

    public void EffectsVolumeUp() => Step(PlayerSettings.EffectsVolume, 1);

    public void EffectsVolumeDown() => Step(PlayerSettings.EffectsVolume, -1);

    private void Toggle(string key)
    {
        MenuUi.ClickSound();
        Store.SetInt(key, PlayerSettings.IsOn(Store, key) ? 0 : 1);
        Store.Flush();
        ShowValues();
    }

    private void Step(string key, int by)
    {
        Store.SetInt(key, Math.Clamp(PlayerSettings.Volume(Store, key) + by, 0, PlayerSettings.MaxVolume));
        Store.Flush();
        PlayerSettings.ApplyVolumes(Engine);
        MenuUi.ClickSound();
        ShowValues();
    }

    private void ShowValues()
    {
        fullscreenText?.Content.Set(PlayerSettings.IsOn(Store, PlayerSettings.Fullscreen) ? "On" : "Off");
        frameTimeText?.Content.Set(PlayerSettings.IsOn(Store, PlayerSettings.ShowFrameTime) ? "On" : "Off");
        musicText?.Content.SetNumber(PlayerSettings.Volume(Store, PlayerSettings.MusicVolume));
        effectsText?.Content.SetNumber(PlayerSettings.Volume(Store, PlayerSettings.EffectsVolume));
    }
}
