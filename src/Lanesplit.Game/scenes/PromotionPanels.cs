/*
 * Lays out the promotion screens in code and connects each to the controller that runs it. Each
 * public method builds its objects under the given parent, stores the parts to be filled or
 * switched in the controller's fields, and returns that controller. Panels, slots and download
 * buttons start inactive, so nothing shows until a controller turns it on. The private helpers at
 * the end give all three screens the same cards, pictures, captions and buttons.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game;

/// <summary>
/// The promotion's panels for any scene's canvas: the more-apps panel with its automatic opener, the level-ad button
/// with its popup, and the free-coin page's offer list. Server pictures show a placeholder until they arrive.
/// </summary>
internal static class PromotionPanels
{
    /// <summary>
    /// One wide slot plus two rows of two. A sixth slot would open a third row centred at y -60 - 2
    /// * 190 = -440, below the card's bottom edge at -390, so raising this needs a new layout.
    /// </summary>
    public const int MoreAppSlots = 5;

    private static readonly Color Backdrop = new(6, 10, 18, 200);
    private static readonly Color Card = new(24, 30, 46, 248);
    private static readonly Color CardEdge = new(255, 196, 48);
    private static readonly Color Caption = new(176, 188, 206);
    private static readonly Color Gold = new(250, 200, 40);
    private static readonly Color Go = new(44, 168, 88);
    private static readonly Color Quiet = new(70, 78, 96);
    private static readonly Color Slot = new(40, 48, 68);
    private static readonly Color Waiting = new(92, 100, 120);

    /// <summary>The more-apps panel, closed, and the component that opens it once per start of the application.</summary>
    public static JXAdsController AddMoreApps(Scene scene, Transform canvas)
    {
        // The opener sits beside the panel and not on it, so it stays active while the panel is
        // hidden and can open it.
        var opener = Primitives.Empty(scene, "JXAdsController", canvas, Vector3.Zero).AddComponent<JXAdsController>();
        var panel = Panel(scene, canvas, "SmartMoreApp", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight), Backdrop, 0).Owner;
        panel.SetActive(false);
        opener.SmartMoreApp = panel;
        var card = CardWithEdge(scene, panel.Transform, new Vector2(480, 780));
        Text(scene, card, "title", new Vector2(0, 340), new Vector2(440, 50), "MORE GAMES", 40, Color.White).Bold = true;
        var controller = panel.AddComponent<SmartMoreAppsController>();
        // Slot 0 is the large one across the top. Slots are added in index order, so a position in
        // itemList matches the number in the slot's name.
        controller.itemList.Add(MoreAppSlot(scene, card, 0, new Vector2(0, 160), new Vector2(440, 250)));
        for (var i = 1; i < MoreAppSlots; i++)
        {
            // Counts from the second slot: i = 1 gives column 0, row 0, and i = 4 gives column 1,
            // row 1, placed at (112, -250).
            var column = (i - 1) % 2;
            var row = (i - 1) / 2;
            controller.itemList.Add(MoreAppSlot(scene, card, i, new Vector2(column == 0 ? -112 : 112, -60 - row * 190), new Vector2(212, 176)));
        }
        Button(scene, card, nameof(JXAdsController.HideSmartMoreApps), "Close", new Vector2(0, -345), new Vector2(220, 56), Quiet, opener.HideSmartMoreApps);
        return opener;
    }

    /// <summary>
    /// The level-ad button (hidden until the promotion has a level ad with a picture), and its popup over a blocker
    /// that takes the touches meant for the screen below.
    /// </summary>
    public static LevelAdsController AddLevelAd(Scene scene, Transform canvas, Vector2 buttonAt)
    {
        // The root stays active and carries the controller, so the controller keeps working while
        // the button, blocker and popup below it are hidden.
        var root = Primitives.Empty(scene, "LevelAds", canvas, Vector3.Zero);
        var controller = root.AddComponent<LevelAdsController>();
        var button = Button(scene, root.Transform, nameof(LevelAdsController.PopupLevelAds), "AD", buttonAt, new Vector2(84, 84), Gold, controller.PopupLevelAds);
        button.SetActive(false);
        controller.levelAdsBtn = button;
        // Receives the same button as the controller, so both components can change whether it
        // shows.
        root.AddComponent<SetButtonLevelAds>().buttonLevelAds = button;
        var blocker = Panel(scene, root.Transform, "BoxCollider", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight), Backdrop, 0).Owner;
        // Has no listener: a touch on the backdrop is taken but does nothing, and the popup closes
        // only through its own button.
        blocker.AddComponent<Button>();
        blocker.SetActive(false);
        controller.boxCollider = blocker;
        // A sibling of the blocker and not its child, so the two have to be switched on and off
        // together.
        var popup = Primitives.Empty(scene, "LevelAdsPopup", root.Transform, Vector3.Zero);
        popup.SetActive(false);
        controller.levelAds = popup;
        var card = CardWithEdge(scene, popup.Transform, new Vector2(460, 560));
        Text(scene, card, "title", new Vector2(0, 236), new Vector2(420, 50), "TRY THIS GAME", 36, Color.White).Bold = true;
        var picture = Picture(scene, card, "imageAds", new Vector2(0, 30), new Vector2(400, 300));
        controller.imageAds = picture;
        // Shares the picture's centre, so the caption lies over the placeholder while the picture
        // is on its way.
        controller.loading = Loading(scene, card, new Vector2(0, 30));
        var download = Button(scene, card, nameof(LevelAdsController.HandleDownloadBtn), "Download", new Vector2(0, -170), new Vector2(300, 64), Go, controller.HandleDownloadBtn);
        download.SetActive(false);
        controller.downloadBtn = download;
        Button(scene, card, nameof(LevelAdsController.CloseLevelAds), "Close", new Vector2(0, -240), new Vector2(200, 50), Quiet, controller.CloseLevelAds);
        return controller;
    }

    /// <summary>The free-coin page's offers: one row per untaken offer, stacked from <paramref name="top"/> downward.</summary>
    public static InstallAppController AddOfferList(Scene scene, Transform page, float top)
    {
        var anchor = Primitives.Empty(scene, "InstallApps", page, new Vector3(0, top + 500, 0));
        var list = Primitives.Empty(scene, "ListParent", anchor.Transform, Vector3.Zero);
        list.AddComponent<RectTransform>().Size = new Vector2(440, 400);
        // This is the row height of 84 in OfferRow plus 8; change the two together.
        list.AddComponent<VerticalLayout>().Spacing = 92;
        var controller = anchor.AddComponent<InstallAppController>();
        controller.ListParent = list;
        // The template hangs on the anchor and not in ListParent, so it takes no place among the
        // laid-out rows.
        controller.ItemPrefab = OfferRow(scene, anchor.Transform);
        return controller;
    }

    /// <summary>The row template, inactive: icon with its loading mark, name, description, reward and button.</summary>
    private static SceneObject OfferRow(Scene scene, Transform parent)
    {
        var row = Panel(scene, parent, "InstallAppItem", Vector2.Zero, new Vector2(440, 84), Slot, 16).Owner;
        row.SetActive(false);
        var item = row.AddComponent<InstallAppItem>();
        item.icon = Picture(scene, row.Transform, "icon", new Vector2(-178, 0), new Vector2(68, 68));
        item.Loading = Text(scene, row.Transform, "Loading", new Vector2(-178, 0), new Vector2(68, 68), "...", 26, Color.White).Owner;
        // Name, description and button caption start empty, to be filled for each offer through
        // the item's fields.
        item.appname = Text(scene, row.Transform, "appname", new Vector2(-20, 18), new Vector2(220, 30), "", 22, Color.White, TextAlign.Left);
        item.appname.Bold = true;
        item.description = Text(scene, row.Transform, "description", new Vector2(-20, -14), new Vector2(220, 26), "", 16, Caption, TextAlign.Left);
        var take = Button(scene, row.Transform, nameof(InstallAppItem.InstallNow), "", new Vector2(160, 0), new Vector2(104, 56), Go, item.InstallNow);
        // Moves the caption 10 to the right to make room for the coin, which covers x -41 to -19.
        // The lookup relies on Button naming its text "label", so renaming it there breaks this
        // line and the one that sets item.coin.
        take.Find("label")!.Transform.LocalPosition = new Vector3(10, 0, 0);
        Panel(scene, take.Transform, "coinIcon", new Vector2(-30, 0), new Vector2(22, 22), Gold, 11);
        item.coin = take.Find("label")!.Require<Label>();
        item.GetButton = take.Require<Button>();
        return row;
    }

    private static SmartMoreAppItem MoreAppSlot(Scene scene, Transform card, int index, Vector2 at, Vector2 size)
    {
        var slot = Panel(scene, card, "slot" + index, at, size, Slot, 18).Owner;
        slot.SetActive(false);
        var item = slot.AddComponent<SmartMoreAppItem>();
        // Leaves 8 at each side and 64 of height for the button. A 212 by 176 slot gets a 196 by
        // 112 picture; centred 24 up, it ends 8 below the slot's top edge at 88.
        var pictureSize = new Vector2(size.X - 16, size.Y - 64);
        item.imageAds = Picture(scene, slot.Transform, "imageAds", new Vector2(0, 24), pictureSize);
        item.loading = Loading(scene, slot.Transform, new Vector2(0, 24));
        // The button's centre is 26 above the slot's bottom edge whatever the slot's size: for a
        // height of 176, -88 + 26 = -62.
        var download = Button(scene, slot.Transform, nameof(SmartMoreAppItem.OnClickItem), "Get", new Vector2(0, -size.Y / 2 + 26), new Vector2(120, 40), Go, item.OnClickItem);
        download.SetActive(false);
        item.downloadBtn = download;
        return item;
    }

    /// <summary>
    /// The edge is a second panel, 4 larger on each side, made before the card that covers its
    /// middle. Its corner radius is also 4 larger, 32 against 28, which keeps the rim even around
    /// the corners. Only the card's transform is returned, so content goes on the card.
    /// </summary>
    private static Transform CardWithEdge(Scene scene, Transform parent, Vector2 size)
    {
        Panel(scene, parent, "cardEdge", Vector2.Zero, size + new Vector2(8, 8), CardEdge, 32);
        return Panel(scene, parent, "card", Vector2.Zero, size, Card, 28).Transform;
    }

    /// <summary>An image that shows a plain placeholder until a server picture replaces its sprite.</summary>
    private static Image Picture(Scene scene, Transform parent, string name, Vector2 at, Vector2 size)
    {
        // White leaves the sprite's own colours untinted, both for the placeholder and for the
        // picture that replaces it.
        var image = Panel(scene, parent, name, at, size, Color.White, 0);
        image.Sprite = Placeholder();
        return image;
    }

    private static SceneObject Loading(Scene scene, Transform parent, Vector2 at) =>
        Text(scene, parent, "loading", at, new Vector2(200, 32), "Loading...", 20, Color.White).Owner;

    /// <summary>
    /// A single opaque pixel in the Waiting colour, stretched to the size of the image. Each call
    /// makes a new texture, so no two pictures share one.
    /// </summary>
    private static Sprite Placeholder() =>
        new(new Texture("placeholder", 1, 1, [Waiting.R, Waiting.G, Waiting.B, 255]), new Vector2(0.5f, 0.5f));

    /// <summary>
    /// The operation becomes the object's name, which callers take from the handler with nameof. A
    /// radius of half the height rounds the ends fully, so the 84 by 84 level-ad button is a
    /// circle. The font size follows the height too: 56 gives about 23.5.
    /// </summary>
    private static SceneObject Button(Scene scene, Transform parent, string operation, string text, Vector2 at, Vector2 size, Color color, Action onClick)
    {
        var button = Panel(scene, parent, operation, at, size, color, size.Y / 2).Owner;
        button.AddComponent<Button>().AddListener(onClick);
        Text(scene, button.Transform, "label", Vector2.Zero, size, text, size.Y * 0.42f, Color.White).Bold = true;
        return button;
    }

    /// <summary>
    /// Puts the parent before the name, the reverse of Primitives.Panel, so take care with the
    /// order when replacing one call by the other. Text does the same.
    /// </summary>
    private static Image Panel(Scene scene, Transform parent, string name, Vector2 at, Vector2 size, Color color, float radius) =>
        Primitives.Panel(scene, name, parent, at, size, color, radius);

    private static Label Text(Scene scene, Transform parent, string name, Vector2 at, Vector2 size, string text, float fontSize, Color color, TextAlign align = TextAlign.Center) =>
        Primitives.Text(scene, name, parent, at, size, text, fontSize, color, align);
}
