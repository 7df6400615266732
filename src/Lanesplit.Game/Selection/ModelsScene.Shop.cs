/*
 * Builds the card under the bikes and wires it to SelectController, whose methods become the
 * button actions. BottomPanel makes the card, then SpeedBar and PricePanel hang their rows on it.
 * The fill, labels and panels that change later are stored in the controller's fields, so those
 * are set only once BottomPanel has run.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Selection;

internal static partial class ModelsScene
{
    /// <summary>The card under the bikes: the speed bar, then either play or the price panel of a locked bike.</summary>
    private static void BottomPanel(MenuUi ui, Transform canvas, SelectController select)
    {
        var panel = ui.Group(canvas, "shopPanel", new Vector2(0, -320));
        // Made before the card so it lies behind it; being 8 larger each way, it shows as a rim of
        // 4 on each side.
        ui.Panel(panel, "cardEdge", Vector2.Zero, new Vector2(488, 268), MenuUi.CardEdge, 30);
        var card = ui.Panel(panel, "card", Vector2.Zero, new Vector2(480, 260), MenuUi.Card, 26).Transform;
        SpeedBar(ui, card, select);
        // The button's name comes from the method's name, so renaming Play renames the object too.
        // It shares the card's middle with the price panel, so only one of them should be active
        // at a time.
        select.playButton = MenuUi.Default(ui.Button(card, nameof(SelectController.Play), "PLAY", new Vector2(0, -40), new Vector2(300, 88), MenuUi.Go, select.Play));
        select.unlock = PricePanel(ui, card, select);
    }

    private static void SpeedBar(MenuUi ui, Transform card, SelectController select)
    {
        var row = ui.Group(card, "speedRow", new Vector2(0, 88));
        ui.Text(row, "speedCaption", new Vector2(-170, 0), new Vector2(100, 28), "SPEED", 20, MenuUi.Caption, TextAlign.Left).Bold = true;
        ui.Panel(row, "speedBack", new Vector2(40, 0), new Vector2(300, 22), new Color(14, 18, 30), 11);
        // 292 inside a back of 300 leaves a margin of 4 at each end.
        var fill = ui.Panel(row, "speedFill", new Vector2(40, 0), new Vector2(292, 14), new Color(255, 150, 40), 7);
        fill.Fill = FillMethod.Horizontal;
        // Four ticks in the card's colour cut the bar into five equal parts. The fill's left end
        // is 40 - 146 = -106 and a fifth of 292 is 58.4, so the first tick lies at -47.6 and the
        // last at 127.6. They come after the fill to lie over it.
        for (var i = 1; i < 5; i++) ui.Panel(row, "speedTick" + i, new Vector2(40 - 146 + i * 58.4f, 0), new Vector2(3, 22), MenuUi.Card);
        select.spriteSpeed = fill;
    }

    /// <summary>The padlock and price with the buy button, and the video unlock or what stands in for it.</summary>
    private static SceneObject PricePanel(MenuUi ui, Transform card, SelectController select)
    {
        var unlock = ui.Group(card, "unlock", new Vector2(0, -20));
        ui.Padlock(unlock, "lockIcon", new Vector2(-180, 20), 44, MenuUi.Gold);
        var price = ui.CoinRow(unlock, "price", new Vector2(-70, 20), 36);
        price.Bold = true;
        select.textCoinUnlock = price;
        MenuUi.Default(ui.Button(unlock, nameof(SelectController.BuyModel), "Buy", new Vector2(140, 20), new Vector2(150, 60), MenuUi.Go, select.BuyModel, click: true));
        // The button's own label stays empty because the caption and the count are separate texts,
        // which lets the count change alone.
        var watch = ui.Button(unlock, nameof(SelectController.ButtonWatchVideoToUnlockMoto), "", new Vector2(0, -60), new Vector2(400, 56), MenuUi.Neutral, select.ButtonWatchVideoToUnlockMoto, click: true);
        ui.Text(watch.Transform, "watchCaption", new Vector2(-40, 0), new Vector2(260, 40), "\u25B6  Watch to unlock", 22, Color.White).Bold = true;
        select.NumberWatchVideo_text = ui.Text(watch.Transform, "watchCount", new Vector2(140, 0), new Vector2(100, 40), "0 / 1", 22, MenuUi.Gold);
        select.NumberWatchVideo_text.Bold = true;
        select.WatchVideoToPlayObject = watch;
        // Has the same place and size as the watch button, so it can stand in for it. Both are
        // left active here, and the controller's two fields are there to switch them.
        var none = ui.Panel(unlock, "NoVideo", new Vector2(0, -60), new Vector2(400, 56), new Color(44, 50, 66), 28).Owner;
        ui.Text(none.Transform, "noVideoCaption", new Vector2(-40, 0), new Vector2(260, 40), "No video right now", 21, MenuUi.Dim);
        select.CanWatchVideo_text = ui.Text(none.Transform, "noVideoCount", new Vector2(140, 0), new Vector2(100, 40), "0 / 1", 21, MenuUi.Dim);
        select.NotShowVideoToPlayObject = none;
        // Starts hidden, with its children already built and assigned; activating the returned
        // object brings up the whole price panel at once.
        unlock.Owner.SetActive(false);
        return unlock.Owner;
    }
}
