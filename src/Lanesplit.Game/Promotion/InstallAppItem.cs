/*
 * Fills one offer row, fetches its icon and pays the offer's coins when the button is pressed.
 * InstallAppController activates a copy of the row, sets iteminfo and then calls SetInfo, which
 * fills the labels and either takes the icon from the list in JXLib or starts LoadImage. A
 * downloaded icon goes into that list under the offer's id, so a later row for the offer can show
 * it without a download.
 */
using Lanesplit.Platform;

namespace Lanesplit.Game.Promotion;

/// <summary>One install offer on the free-coin page: icon, name, description, reward and the button that takes it.</summary>
public sealed class InstallAppItem : Component
{
    public InstallItem? iteminfo;
    public Image? icon;
    public Label? description;
    public Label? coin;
    public Label? appname;
    public SceneObject? Loading;
    public Button? GetButton;

    /// <summary>
    /// Set when SetInfo has had to start a download, not when the picture arrives. It keeps
    /// OnEnabled idle on the first activation, when iteminfo is still unset.
    /// </summary>
    private bool isLoaded;
    private PictureFetch? www;
    private Routine? download;

    /// <summary>An offer counts as taken on this device for good once its mark, keyed by its store address, is set.</summary>
    public static bool IsTaken(SettingsStore store, InstallItem offer) =>
        store.GetInt(JXLib.KEY_INSTALL + offer.installUrl, 0) != 0;

    protected override void OnEnabled()
    {
        if (isLoaded && CachedIcon() is null) RestartDownload();
    }

    public void SetInfo()
    {
        if (iteminfo is null) return;
        appname?.Content.Set(iteminfo.name ?? "");
        description?.Content.Set(iteminfo.description ?? "");
        coin?.Content.SetNumber(iteminfo.coin);
        if (CachedIcon() is { } cached) ShowIcon(cached);
        else
        {
            RestartDownload();
            isLoaded = true;
        }
        if (GetButton is not null) GetButton.Interactable = !IsTaken(Store, iteminfo);
    }

    public IEnumerator<Wait> LoadImage()
    {
        var url = iteminfo?.iconUrl;
        // LastIndexOf gives -1 without a dot, so such an address is skipped, as is one whose last
        // dot is among its first three characters.
        if (url is null || url.LastIndexOf('.') < 3) yield break;
        www = new PictureFetch(Engine, url, null);
        yield return Wait.For(www);
        if (www.Texture is null)
        {
            Log.Info("promotion: icon " + url + " not shown: " + www.Error);
            yield break;
        }
        var texture = www.Texture;
        yield return Wait.Seconds(0.5f);
        var sprite = ImageDecoder.CreateSprite(texture);
        StoreIcon(sprite);
        ShowIcon(sprite);
        www = null;
    }

    /// <summary>Opens the offer's store page, marks it taken and credits its coins; an address the system refuses earns nothing.</summary>
    public void InstallNow()
    {
        if (iteminfo is null || JXLib.jxLib is not { } lib) return;
        if (!Engine.Links.Open(iteminfo.installUrl ?? "", Log)) return;
        if (GetButton is not null) GetButton.Interactable = false;
        // The key must be built as in IsTaken, or the offer would be listed again.
        lib.GrantCoins(iteminfo.coin, "install offer", JXLib.KEY_INSTALL + iteminfo.installUrl, 1);
    }

    private void RestartDownload()
    {
        // The old request and its routine end first, because LoadImage keeps its request in the
        // single www field.
        www?.Abort();
        StopRoutine(download);
        download = StartRoutine(LoadImage());
    }

    private void ShowIcon(Sprite sprite)
    {
        if (icon is not null) icon.Sprite = sprite;
        if (Loading is not null) Engine.Destroy(Loading);
    }

    private Sprite? CachedIcon()
    {
        var cache = JXLib.jxLib?.IconInstallAppList;
        var id = iteminfo?.id ?? -1;
        return cache is not null && id >= 0 && id < cache.Count ? cache[id] : null;
    }

    private void StoreIcon(Sprite sprite)
    {
        var cache = JXLib.jxLib?.IconInstallAppList;
        var id = iteminfo?.id ?? -1;
        // Fills an existing slot only; an id past the end leaves the icon uncached.
        if (cache is not null && id >= 0 && id < cache.Count) cache[id] = sprite;
    }
}
