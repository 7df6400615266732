using Lanesplit.Platform;

namespace Lanesplit.Game.Promotion;

/// <summary>The more-apps panel: its slots are filled from the library's list on the first enabling in each scene.</summary>
public sealed class SmartMoreAppsController : Component
{
    public static bool isLoaded = ClassWide.Starting(false, static () => isLoaded = false);

    public List<SmartMoreAppItem> itemList = new();

    protected override void OnCreated() => isLoaded = false;

    protected override void OnEnabled()
    {
        if (!isLoaded)
        {
            LoadItemList();
            isLoaded = true;
        }
        Constants.isShowSmartMoreApp = true;
    }

    protected override void OnDisabled() => Constants.isShowSmartMoreApp = false;

    /// <summary>Slot i shows entry i, the big ad first; entries beyond the slots are not shown.</summary>
    public void LoadItemList()
    {
        var apps = JXLib.jxLib?.smartMoreApps;
        if (apps is null) return;
        for (var i = 0; i < apps.Count && i < itemList.Count; i++)
        {
            var slot = itemList[i];
            slot.appUrl = apps[i].url ?? "";
            slot.imageUrl = apps[i].image ?? "";
            slot.Owner.SetActive(true);
            slot.LoadItem();
        }
    }

    /// <summary>The panel's slots are fixed; there is nothing to add.</summary>
    public void AddItemsList()
    {
    }
}
