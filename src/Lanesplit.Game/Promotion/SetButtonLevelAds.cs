using Lanesplit.Platform;

namespace Lanesplit.Game.Promotion;

/// <summary>Shows the level-ad button when the promotion has a level ad with a picture; offline it is left as the scene set it.</summary>
public sealed class SetButtonLevelAds : Component
{
    public SceneObject? buttonLevelAds;

    protected override void OnFirstRun()
    {
        if (buttonLevelAds is null || !JXLib.IsInternetConnection()) return;
        buttonLevelAds.SetActive(HasLevelAd());
    }

    /// <summary>The promotion record has a level ad with both its address and its picture.</summary>
    public static bool HasLevelAd() =>
        JXLib.jxLib?.dataInfo?.levelAds is { } ad && !string.IsNullOrEmpty(ad.url) && !string.IsNullOrEmpty(ad.image);
}
