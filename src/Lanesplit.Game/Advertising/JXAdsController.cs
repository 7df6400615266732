using Lanesplit.Platform;

namespace Lanesplit.Game.Advertising;

/// <summary>Opens the more-apps panel once per start of the application, as soon as the promotion server has filled its list.</summary>
public sealed class JXAdsController : Component
{
    public static bool isFirstTime = ClassWide.Starting(true, static () => isFirstTime = true);

    public SceneObject? SmartMoreApp;

    protected override void OnFirstRun()
    {
        if (!isFirstTime || JXLib.jxLib is not { } lib || lib.smartMoreApps.Count == 0) return;
        isFirstTime = false;
        ShowSmartMoreApps();
    }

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
