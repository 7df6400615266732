using Lanesplit.Platform;

namespace Lanesplit.Game.Advertising;

/// <summary>References to the parts of a native-ad panel; it has no behaviour of its own.</summary>
public sealed class AdsManagers : Component
{
    public Image? background;
    public Image? icon;
    public Label? appName;
    public Label? headline;
    public Image? adChoicesIcon;
    public Label? bodyText;
    public Label? callToActionText;
    public List<Image> mainPictures = new();
    public bool loaded;
    public SceneObject? defaults;
    public SceneObject? loader;
}
