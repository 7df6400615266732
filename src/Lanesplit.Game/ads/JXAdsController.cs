using Lanesplit.Platform;

namespace Lanesplit.Game;

/// <summary>Opens and closes the more-apps panel; the menu music pauses while it is up.</summary>
public sealed class JXAdsController : Component
{
    public static bool isFirstTime = true;

    public SceneObject? SmartMoreApp;

    public void ShowSmartMoreApps()
    {
        SmartMoreApp?.SetActive(true);
        if (Constants.IS_SOUND_PLAY) SoundManager.instance?.MusicOff();
    }

    public void HideSmartMoreApps()
    {
        SmartMoreApp?.SetActive(false);
        if (Constants.IS_SOUND_PLAY) SoundManager.instance?.MusicOnMenu();
    }
}
