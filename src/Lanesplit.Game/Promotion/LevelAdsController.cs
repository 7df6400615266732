using Lanesplit.Platform;

namespace Lanesplit.Game.Promotion;

/// <summary>The level-ad popup: one promoted app's picture with a download button, over a blocker that takes the touches.</summary>
public sealed class LevelAdsController : Component
{
    public static bool isPopupLevelAds = ClassWide.Starting(false, static () => isPopupLevelAds = false);

    public SceneObject? levelAdsBtn;
    public SceneObject? downloadBtn;
    public SceneObject? loading;
    public SceneObject? levelAds;
    public Sprite? icon;
    public Image? imageAds;
    public SceneObject? boxCollider;

    /// <summary>A popup that goes with its scene no longer blocks the screens after it.</summary>
    protected override void OnDestroyed()
    {
        if (levelAds is { ActiveSelf: true }) isPopupLevelAds = false;
    }

    public void PopupLevelAds()
    {
        if (imageAds is null) return;
        boxCollider?.SetActive(true);
        isPopupLevelAds = true;
        levelAds?.SetActive(true);
        loading?.SetActive(true);
        if (icon is null) StartRoutine(LoadIcon(LevelAd()?.image ?? ""));
        else SetSprite(icon);
        levelAdsBtn?.SetActive(false);
    }

    public IEnumerator<Wait> LoadIcon(string URL) => PictureFetch.Load(Engine, URL, Owner.Scene, Log, "level-ad picture", ShowIcon);

    /// <summary>Shows the downloaded picture; the sprite passed in is not used.</summary>
    public void SetSprite(Sprite? newSprite)
    {
        if (imageAds is not null) imageAds.Sprite = icon;
        loading?.SetActive(false);
        downloadBtn?.SetActive(true);
    }

    public void SetEnableLevelAdsBtn(bool enable) => levelAdsBtn?.SetActive(enable);

    public void CloseLevelAds()
    {
        levelAds?.SetActive(false);
        boxCollider?.SetActive(false);
        levelAdsBtn?.SetActive(true);
        isPopupLevelAds = false;
    }

    public void HandleDownloadBtn()
    {
        Engine.Links.Open(LevelAd()?.url ?? "", Log);
        CloseLevelAds();
        levelAdsBtn?.SetActive(true);
    }

    private void ShowIcon(Texture texture)
    {
        icon = ImageDecoder.CreateSprite(texture);
        SetSprite(icon);
    }

    private static LevelAds? LevelAd() => JXLib.jxLib?.dataInfo?.levelAds;
}
