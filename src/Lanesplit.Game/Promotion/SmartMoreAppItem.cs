using Lanesplit.Platform;

namespace Lanesplit.Game.Promotion;

/// <summary>One slot of the more-apps panel: a promoted app's picture and its download button.</summary>
public sealed class SmartMoreAppItem : Component
{
    public string appUrl = "";
    public string imageUrl = "";
    public Sprite? icon;
    public Image? imageAds;
    public SceneObject? downloadBtn;
    public SceneObject? loading;

    public void LoadItem()
    {
        if (string.IsNullOrEmpty(imageUrl)) return;
        loading?.SetActive(true);
        StartRoutine(LoadIcon(imageUrl));
    }

    public IEnumerator<Wait> LoadIcon(string URL) => PictureFetch.Load(Engine, URL, Owner.Scene, Log, "picture", ShowIcon);

    /// <summary>Shows the downloaded picture; the sprite passed in is not used.</summary>
    public void SetSprite(Sprite? newSprite)
    {
        if (imageAds is not null) imageAds.Sprite = icon;
        loading?.SetActive(false);
        downloadBtn?.SetActive(true);
    }

    public void OnClickItem()
    {
        if (string.IsNullOrEmpty(appUrl)) return;
        StoreLink.Open(Engine, appUrl, Log);
    }

    private void ShowIcon(Texture texture)
    {
        icon = ImageDecoder.CreateSprite(texture);
        SetSprite(icon);
    }
}
