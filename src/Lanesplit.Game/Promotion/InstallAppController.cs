using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Promotion;

/// <summary>The free-coin page's list of install offers not yet taken on this device.</summary>
public sealed class InstallAppController : Component
{
    private const float ListTop = -500f;

    public SceneObject? ItemPrefab;
    public SceneObject? ListParent;

    private SceneObject? ItemTmp;
    private InstallAppItem? ScriptTmp;
    private bool isLoaded;

    protected override void OnFirstRun() => CartController.cartController?.SetEnableButton();

    protected override void OnEnabled()
    {
        if (!isLoaded) AppItemToList();
    }

    /// <summary>One row per untaken offer; a list that had no offers is built again at the next enabling.</summary>
    public void AppItemToList()
    {
        if (ItemPrefab is null || ListParent is null) return;
        var offers = JXLib.jxLib?.InstallApp;
        if (offers is not null)
        {
            foreach (var offer in offers)
            {
                if (!InstallAppItem.IsTaken(Store, offer)) AddRow(offer);
                isLoaded = true;
            }
        }
        var p = ListParent.Transform.LocalPosition;
        ListParent.Transform.LocalPosition = new Vector3(p.X, ListTop, p.Z);
    }

    private void AddRow(InstallItem offer)
    {
        ItemTmp = Engine.Instantiate(ItemPrefab!, ListParent!.Transform);
        ItemTmp.SetActive(true);
        ScriptTmp = ItemTmp.GetComponent<InstallAppItem>();
        if (ScriptTmp is null) return;
        ScriptTmp.iteminfo = offer;
        ScriptTmp.SetInfo();
        ListParent.GetComponent<VerticalLayout>()?.Arrange();
    }
}
