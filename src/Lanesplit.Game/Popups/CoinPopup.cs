using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Popups;

/// <summary>
/// The coin popup every interactive scene carries: its own canvas over the screen with the dimmed background,
/// the free-coin panel (install offers, rate-for-coins) and the not-enough warning. The scene adds its promotion
/// panel (more apps, or the level ad) to the same canvas.
/// </summary>
internal static class CoinPopup
{
    public const int SortOrder = 10;

    /// <summary>The balance label the scene shows goes first in the coin labels, so the wallet counts it up.</summary>
    public static CartController Build(MenuUi ui, Label? balance)
    {
        var canvas = ui.Canvas("CoinPopup", SortOrder);
        var cart = canvas.Owner.AddComponent<CartController>();
        var background = ui.Panel(canvas, "Background", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight), MenuUi.Backdrop).Owner;
        background.SetActive(false);
        cart.Background = background;
        var (freeCoin, panelBalance, rateApp) = BuildFreeCoin(ui, canvas, cart);
        cart.GetFreeCoinPopup = freeCoin;
        cart.rateApp = rateApp;
        cart.NotEnoughPopup = BuildNotEnough(ui, canvas, cart);
        cart.coinNumbers = balance is null ? [panelBalance] : [balance, panelBalance];
        return cart;
    }

    private static SceneObject Panel(MenuUi ui, Transform canvas, string name, float height, string title, out Transform card)
    {
        var panel = ui.Group(canvas, name, Vector2.Zero).Owner;
        panel.AddComponent<Animator>();
        card = ui.CardOn(panel.Transform, height);
        ui.Text(card, "title", new Vector2(0, height / 2 - 52), new Vector2(400, 56), title, 40, Color.White).Bold = true;
        panel.SetActive(false);
        return panel;
    }

    private static (SceneObject Panel, Label Balance, Button RateApp) BuildFreeCoin(MenuUi ui, Transform canvas, CartController cart)
    {
        var panel = Panel(ui, canvas, "GetFreeCoinPopup", 700, "FREE COINS", out var card);
        var balance = ui.CoinRow(card, "coinNumber", new Vector2(0, 236), 36);
        ui.Panel(card, "offersBack", new Vector2(0, 38), new Vector2(PromotionPanels.OfferRowWidth + 16, 3 * PromotionPanels.OfferRowSpacing + 16), new Color(14, 18, 30, 220), 18);
        // Under the first row's place, so any offer row covers them.
        ui.Text(card, "offersEmpty", new Vector2(0, 146), new Vector2(360, 30), "No offers right now", 24, MenuUi.Caption);
        ui.Text(card, "offersHint", new Vector2(0, 112), new Vector2(360, 26), "Install offers that pay coins show up here", 17, MenuUi.Dim);
        PromotionPanels.AddOfferList(ui, card, 130);
        var rateApp = RateForCoins(ui, card, cart);
        ui.Button(card, nameof(CartController.GetFreeCoinClose), "Close", new Vector2(0, -290), new Vector2(240, 56), MenuUi.Quiet, cart.GetFreeCoinClose, click: true);
        return (panel, balance, rateApp);
    }

    /// <summary>Laid out as the popup reads it: the sentence label is child 2, the amount label the first child of child 3.</summary>
    private static Button RateForCoins(MenuUi ui, Transform card, CartController cart)
    {
        var size = new Vector2(380, 84);
        var obj = ui.Panel(card, nameof(CartController.GetRewardRateApp), new Vector2(0, -190), size, MenuUi.Go, 24).Owner;
        var button = obj.AddComponent<Button>();
        button.AddListener(MenuUi.ClickSound);
        button.AddListener(cart.GetRewardRateApp);
        var t = obj.Transform;
        ui.Text(t, "star", new Vector2(-150, 0), new Vector2(60, 60), "\u2605", 44, MenuUi.Gold);
        ui.Panel(t, "shine", new Vector2(0, 30), new Vector2(360, 10), new Color(255, 255, 255, 40), 5);
        ui.Text(t, "sentence", new Vector2(20, 14), new Vector2(300, 30), "Rate App to get coins", 19, Color.White).FitTo(TextFit.Shrink).Bold = true;
        var amount = ui.Group(t, "amount", new Vector2(10, -18));
        ui.Text(amount, "amountLabel", new Vector2(60, 0), new Vector2(120, 30), "", 24, MenuUi.Gold, TextAlign.Left).FitTo(TextFit.Shrink, MenuUi.NumberFloor(24)).Bold = true;
        ui.Coin(amount, "amountCoin", new Vector2(-16, 0), 24);
        obj.SetActive(false);
        return button;
    }

    private static SceneObject BuildNotEnough(MenuUi ui, Transform canvas, CartController cart)
    {
        var panel = Panel(ui, canvas, "NotEnoughPopup", 380, "NOT ENOUGH", out var card);
        ui.Coin(card, "emptyCoin", new Vector2(0, 60), 70);
        ui.Text(card, "hint", new Vector2(0, -4), new Vector2(400, 30), "You need more coins for that", 22, MenuUi.Caption);
        cart.warningFreeCoin = ui.Button(card, nameof(CartController.GetFreeCoinOpenDirection), "Free coins", new Vector2(0, -76), new Vector2(320, 60), MenuUi.Go, cart.GetFreeCoinOpenDirection, click: true);
        ui.Button(card, nameof(CartController.CloseWarning), "OK", new Vector2(0, -148), new Vector2(240, 52), MenuUi.Quiet, cart.CloseWarning, click: true);
        return panel;
    }
}
