using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Promotion;

/// <summary>
/// The promotion's panels for a scene's canvas: the more-apps panel with its automatic opener, the level-ad button
/// with its popup, and the free-coin page's offer list. Server pictures show a placeholder until they arrive.
/// </summary>
internal static class PromotionPanels
{
    public const int MoreAppSlots = 5;
    public const float OfferRowWidth = 400;
    public const float OfferRowSpacing = 92;

    private static readonly Color Slot = new(40, 48, 68);
    private static readonly Color Waiting = new(92, 100, 120);

    /// <summary>The more-apps panel, closed, and the component that opens it once per start of the application.</summary>
    public static JXAdsController AddMoreApps(MenuUi ui, Transform canvas)
    {
        var opener = ui.Group(canvas, "JXAdsController", Vector2.Zero).Owner.AddComponent<JXAdsController>();
        var panel = ui.Panel(canvas, "SmartMoreApp", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight), MenuUi.Backdrop).Owner;
        panel.SetActive(false);
        opener.SmartMoreApp = panel;
        var card = ui.CardOn(panel.Transform, 780, 480);
        ui.Text(card, "title", new Vector2(0, 340), new Vector2(440, 50), "MORE GAMES", 40, Color.White).Bold = true;
        // Where the big ad goes, so the first filled slot covers it.
        ui.Text(card, "empty", new Vector2(0, 180), new Vector2(400, 30), "Nothing to show right now", 24, MenuUi.Caption);
        var controller = panel.AddComponent<SmartMoreAppsController>();
        controller.itemList.Add(MoreAppSlot(ui, card, 0, new Vector2(0, 180), new Vector2(440, 236)));
        for (var i = 1; i < MoreAppSlots; i++)
        {
            var column = (i - 1) % 2;
            var row = (i - 1) / 2;
            controller.itemList.Add(MoreAppSlot(ui, card, i, new Vector2(column == 0 ? -112 : 112, -30 - row * 184), new Vector2(212, 172)));
        }
        ui.Button(card, nameof(JXAdsController.HideSmartMoreApps), "Close", new Vector2(0, -345), new Vector2(220, 56), MenuUi.Quiet, opener.HideSmartMoreApps, click: true);
        return opener;
    }

    /// <summary>
    /// The level-ad button (hidden until the promotion has a level ad with a picture), and its popup over a blocker
    /// that takes the touches meant for the screen below. The popup object carries the controller, as the coin
    /// popup's back key expects of its promotion panel.
    /// </summary>
    public static LevelAdsController AddLevelAd(MenuUi ui, Transform canvas, Vector2 buttonAt)
    {
        var root = ui.Group(canvas, "LevelAds", Vector2.Zero).Owner;
        var blocker = ui.Panel(root.Transform, "BoxCollider", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight), MenuUi.Backdrop).Owner;
        blocker.AddComponent<Button>();
        blocker.SetActive(false);
        var popup = ui.Group(root.Transform, "LevelAdsPopup", Vector2.Zero).Owner;
        popup.SetActive(false);
        var controller = popup.AddComponent<LevelAdsController>();
        controller.levelAds = popup;
        controller.boxCollider = blocker;
        var button = ui.Button(root.Transform, nameof(LevelAdsController.PopupLevelAds), "AD", buttonAt, new Vector2(84, 84), MenuUi.Gold, controller.PopupLevelAds, click: true);
        button.SetActive(false);
        controller.levelAdsBtn = button;
        root.AddComponent<SetButtonLevelAds>().buttonLevelAds = button;

        var card = ui.CardOn(popup.Transform, 560, 460);
        ui.Text(card, "title", new Vector2(0, 236), new Vector2(420, 50), "TRY THIS GAME", 36, Color.White).Bold = true;
        controller.imageAds = Picture(ui, card, "imageAds", new Vector2(0, 30), new Vector2(400, 300));
        controller.loading = Loading(ui, card, new Vector2(0, 30));
        var download = ui.Button(card, nameof(LevelAdsController.HandleDownloadBtn), "Download", new Vector2(0, -170), new Vector2(300, 64), MenuUi.Go, controller.HandleDownloadBtn, click: true);
        download.SetActive(false);
        controller.downloadBtn = download;
        ui.Button(card, nameof(LevelAdsController.CloseLevelAds), "Close", new Vector2(0, -240), new Vector2(200, 50), MenuUi.Quiet, controller.CloseLevelAds, click: true);
        return controller;
    }

    /// <summary>The free-coin page's offers: one row per untaken offer, the first centred on <paramref name="top"/>, the others below.</summary>
    public static InstallAppController AddOfferList(MenuUi ui, Transform page, float top)
    {
        var anchor = ui.Group(page, "InstallApps", new Vector2(0, top + 500)).Owner;
        var list = ui.Group(anchor.Transform, "ListParent", Vector2.Zero).Owner;
        list.AddComponent<RectTransform>().Size = new Vector2(OfferRowWidth, 3 * OfferRowSpacing);
        list.AddComponent<VerticalLayout>().Spacing = OfferRowSpacing;
        var controller = anchor.AddComponent<InstallAppController>();
        controller.ListParent = list;
        controller.ItemPrefab = OfferRow(ui, anchor.Transform);
        return controller;
    }

    /// <summary>The row template, inactive: icon with its loading mark, name, description, reward and button.</summary>
    private static SceneObject OfferRow(MenuUi ui, Transform parent)
    {
        var half = OfferRowWidth / 2;
        var row = ui.Panel(parent, "InstallAppItem", Vector2.Zero, new Vector2(OfferRowWidth, 84), Slot, 16).Owner;
        row.SetActive(false);
        var item = row.AddComponent<InstallAppItem>();
        item.icon = Picture(ui, row.Transform, "icon", new Vector2(-half + 42, 0), new Vector2(68, 68));
        item.Loading = ui.Text(row.Transform, "Loading", new Vector2(-half + 42, 0), new Vector2(68, 68), "...", 26, Color.White).Owner;
        item.appname = ui.Text(row.Transform, "appname", new Vector2(-24, 20), new Vector2(196, 28), "", 22, Color.White, TextAlign.Left).FitTo(TextFit.Shrink);
        item.appname.Bold = true;
        item.description = ui.Text(row.Transform, "description", new Vector2(-24, -16), new Vector2(196, 36), "", 14, MenuUi.Caption, TextAlign.Left).FitTo(TextFit.Wrap, 12);
        var take = ui.Button(row.Transform, nameof(InstallAppItem.InstallNow), "", new Vector2(half - 60, 0), new Vector2(104, 56), MenuUi.Go, item.InstallNow, click: true);
        take.Find("label")!.Transform.LocalPosition = new Vector3(10, 0, 0);
        ui.Coin(take.Transform, "coinIcon", new Vector2(-30, 0), 22);
        item.coin = take.Find("label")!.Require<Label>();
        item.coin.Owner.Require<RectTransform>().Size = new Vector2(60, 40);
        item.coin.FitTo(TextFit.Shrink, MenuUi.NumberFloor(item.coin.FontSize));
        item.GetButton = take.Require<Button>();
        return row;
    }

    private static SmartMoreAppItem MoreAppSlot(MenuUi ui, Transform card, int index, Vector2 at, Vector2 size)
    {
        var slot = ui.Panel(card, "slot" + index, at, size, Slot, 18).Owner;
        slot.SetActive(false);
        var item = slot.AddComponent<SmartMoreAppItem>();
        var pictureSize = new Vector2(size.X - 16, size.Y - 64);
        item.imageAds = Picture(ui, slot.Transform, "imageAds", new Vector2(0, 24), pictureSize);
        item.loading = Loading(ui, slot.Transform, new Vector2(0, 24));
        var download = ui.Button(slot.Transform, nameof(SmartMoreAppItem.OnClickItem), "Get", new Vector2(0, -size.Y / 2 + 26), new Vector2(120, 40), MenuUi.Go, item.OnClickItem, click: true);
        download.SetActive(false);
        item.downloadBtn = download;
        return item;
    }

    /// <summary>An image that shows a plain placeholder until a server picture replaces its sprite.</summary>
    private static Image Picture(MenuUi ui, Transform parent, string name, Vector2 at, Vector2 size)
    {
        var image = ui.Panel(parent, name, at, size, Color.White);
        image.Sprite = Placeholder();
        return image;
    }

    private static SceneObject Loading(MenuUi ui, Transform parent, Vector2 at) =>
        ui.Text(parent, "loading", at, new Vector2(200, 32), "Loading...", 20, Color.White).Owner;

    private static Sprite Placeholder() =>
        new(new Texture("placeholder", 1, 1, [Waiting.R, Waiting.G, Waiting.B, 255]), new Vector2(0.5f, 0.5f));
}
