using Lanesplit.Platform;

namespace Lanesplit.Game;

/// <summary>The level-ad popup of the more-apps panel and the button that opens it.</summary>
public sealed class LevelAdsController : Component
{
    /// <summary>True while the popup is open; the selection screen ignores swipes then.</summary>
    public static bool isPopupLevelAds;

    public SceneObject? levelAdsBtn;
}
