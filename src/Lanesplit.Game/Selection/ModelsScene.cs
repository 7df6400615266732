using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Selection;

/// <summary>
/// The bike selection and shop: the three bikes side by side on the moving group, each on its stand with its name
/// and padlock; the speed bar, the price panel with buy and video unlock, play, back and the arrows; the level-ad
/// button with its popup. It starts with the banner of the last game over hidden.
/// </summary>
internal static partial class ModelsScene
{
    private static readonly int[] SpeedRatings = [3, 4, 5];

    public static void Build(Scene scene)
    {
        MenuLook.Camera(scene, Palette.Showroom, new Vector3(0, 1.8f, -7.2f), 7, 40);
        scene.Create("ShowAds").AddComponent<ShowAds>();
        MenuLook.Floor(scene);
        var ui = new MenuUi(scene);
        var canvas = ui.Canvas("Canvas");
        var select = canvas.Owner.AddComponent<SelectController>();
        select.speed = SpeedRatings;
        select.leanType = Ease.OutCubic;
        select.modelsGroup = BuildGroup(scene, select.PosX);
        TopBar(ui, canvas, select);
        select.previousButton = Arrow(ui, canvas, nameof(SelectController.Previous), "\u2190", -220, select.Previous, Key.Left);
        select.nextButton = Arrow(ui, canvas, nameof(SelectController.Next), "\u2192", 220, select.Next, Key.Right);
        BottomPanel(ui, canvas, select);
        var levelAds = ui.Canvas("LevelAds", 4);
        var levelAd = PromotionPanels.AddLevelAd(ui, levelAds, new Vector2(212, 150));
        select.Cart = CoinPopup.Build(ui, null);
        select.Cart.smartMoreAppOrLevelAds = levelAd.levelAds;
        var popups = ui.Canvas("Popups", 5);
        select.PopupLostConnect = ui.LostConnectPopup(popups, select.ButtonRetryLostConnect, select.ButtonCancelLostConnect, retryClicks: false);
    }

    /// <summary>An arrow that Left or Right presses, so those keys bring the next bike rather than move the focus.</summary>
    private static SceneObject Arrow(MenuUi ui, Transform canvas, string operation, string glyph, float x, Action onClick, Key key)
    {
        var arrow = ui.Button(canvas, operation, glyph, new Vector2(x, 40), new Vector2(76, 76), MenuUi.Quiet, onClick);
        arrow.AddComponent<KeyShortcut>().Keys = [key];
        return arrow;
    }

    /// <summary>Bike i stands where the group's x of <c>PosX[i]</c> brings it to the centre.</summary>
    private static SceneObject BuildGroup(Scene scene, float[] posX)
    {
        var group = Primitives.Empty(scene, "modelsGroup", null, new Vector3(posX[0], 0, 0));
        var motos = JXLib.jxLib?.motos ?? [];
        for (var i = 0; i < posX.Length; i++)
        {
            var at = new Vector3(-posX[i], 0, 0);
            var slot = Primitives.Empty(scene, "slot" + i, group.Transform, at).Transform;
            MenuLook.Podium(scene, slot, Vector3.Zero);
            MenuLook.ShowBike(scene, slot, i, Vector3.Zero, 235);
            var name = i < motos.Length ? motos[i].motoName : "Bike " + (i + 1);
            NameSign(scene, slot, i, name);
        }
        return group;
    }

    /// <summary>The bike's name floating over it, with a padlock beside it while the bike is locked.</summary>
    private static void NameSign(Scene scene, Transform slot, int index, string name)
    {
        var sign = Primitives.Empty(scene, "sign", slot, new Vector3(0, 2.45f, 0));
        var text = sign.AddComponent<Text3D>();
        text.Text = name;
        text.CharacterSize = 0.34f;
        var padlock = Primitives.Empty(scene, "padlock", slot, new Vector3(0, 2.0f, -0.3f));
        var p = padlock.Transform;
        var gold = new Color(244, 186, 40);
        Primitives.Part(scene, "lockBody", p, Shape.Box, Vector3.Zero, new Vector3(0.34f, 0.28f, 0.12f), gold);
        Primitives.Part(scene, "shackleLeft", p, Shape.Box, new Vector3(-0.1f, 0.2f, 0), new Vector3(0.05f, 0.18f, 0.05f), Palette.Steel);
        Primitives.Part(scene, "shackleRight", p, Shape.Box, new Vector3(0.1f, 0.2f, 0), new Vector3(0.05f, 0.18f, 0.05f), Palette.Steel);
        Primitives.Part(scene, "shackleTop", p, Shape.Box, new Vector3(0, 0.29f, 0), new Vector3(0.25f, 0.05f, 0.05f), Palette.Steel);
        Primitives.Part(scene, "keyhole", p, Shape.Box, new Vector3(0, -0.02f, -0.065f), new Vector3(0.05f, 0.1f, 0.01f), new Color(60, 40, 10));
        var lockMark = sign.AddComponent<BikeLock>();
        lockMark.index = index;
        lockMark.padlock = padlock;
    }

    private static void TopBar(MenuUi ui, Transform canvas, SelectController select)
    {
        var bar = ui.Group(canvas, "topBar", new Vector2(0, 440));
        ui.Panel(bar, "back", Vector2.Zero, new Vector2(540, 80), MenuUi.Bar);
        ui.Button(bar, nameof(SelectController.Back), "\u2190 Back", new Vector2(-190, 0), new Vector2(140, 52), MenuUi.Quiet, select.Back);
        ui.SoundButton(bar, new Vector2(-78, 0), 52);
        ui.Panel(bar, "coinBack", new Vector2(130, 0), new Vector2(180, 52), new Color(10, 14, 24, 200), 26);
        select.coinText = ui.CoinRow(bar, "coins", new Vector2(120, 0), 30, width: 96);
        ui.Button(bar, nameof(SelectController.OpenGetFreeCoin), "+", new Vector2(236, 0), new Vector2(52, 52), new Color(214, 148, 20), select.OpenGetFreeCoin);
        ui.Text(canvas, "heading", new Vector2(0, 360), new Vector2(500, 50), "CHOOSE YOUR BIKE", 38, Color.White).Bold = true;
    }
}
