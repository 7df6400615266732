using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.HomeScreen;

/// <summary>
/// The home screen: a bike turning on its stand in the showroom, the title, the coin balance, play, and the
/// sound, rate, more-games and free-coin buttons; the rating and lost-connection popups; the coin popup with the
/// more-apps panel, which opens by itself once per start of the application. It starts with the banner of the last
/// game over hidden.
/// </summary>
internal static class HomeScene
{
    private static readonly Vector2 Round = new(96, 96);

    public static void Build(Scene scene)
    {
        MenuLook.Camera(scene, Palette.Showroom, new Vector3(0, 1.9f, -6.4f), 9, 42);
        scene.Create("ShowAds").AddComponent<ShowAds>();
        MenuLook.Floor(scene);
        var stand = scene.Create("BikeOnShow");
        MenuLook.Podium(scene, stand.Transform, Vector3.Zero);
        var turning = Primitives.Empty(scene, "turntable", stand.Transform, Vector3.Zero);
        var spin = turning.AddComponent<MoveAndRoration>();
        spin.moveSpeed = 0;
        spin.turnSpeed = 24;
        MenuLook.ShowBike(scene, turning.Transform, 2, Vector3.Zero, 0);
        turning.Transform.LocalEulerAngles = new Vector3(0, 215, 0);

        var ui = new MenuUi(scene);
        var canvas = ui.Canvas("Canvas");
        var home = canvas.Owner.AddComponent<Home>();
        var balance = TopBar(ui, canvas);
        MenuLook.Title(ui, canvas, new Vector2(0, 300));
        MenuUi.Default(ui.Button(canvas, nameof(Home.Play), "PLAY", new Vector2(0, -215), new Vector2(300, 96), MenuUi.Go, home.Play));

        var cart = CoinPopup.Build(ui, balance);
        var moreApps = PromotionPanels.AddMoreApps(ui, cart.Transform);
        cart.smartMoreAppOrLevelAds = moreApps.SmartMoreApp;
        RoundButtons(ui, canvas, home, cart, moreApps);
        var popups = ui.Canvas("Popups", 5);
        home.PopUpRate = HomeRatePopup.Build(ui, popups, home);
        home.PopupLostConnect = ui.LostConnectPopup(popups, home.ButtonRetryLostConnect, home.ButtonCancelLostConnect, retryClicks: true);
        var settings = SettingsPopup.Build(ui, popups);
        ui.Button(canvas, nameof(SettingsPanel.OpenSettings), "\u2699", new Vector2(-146, 440), new Vector2(60, 60), MenuUi.Quiet, settings.OpenSettings);
    }

    private static Label TopBar(MenuUi ui, Transform canvas)
    {
        var bar = ui.Group(canvas, "topBar", new Vector2(0, 440));
        ui.Panel(bar, "back", Vector2.Zero, new Vector2(540, 80), MenuUi.Bar);
        ui.Panel(bar, "coinBack", new Vector2(130, 0), new Vector2(240, 52), new Color(10, 14, 24, 200), 26);
        return ui.CoinRow(bar, "coins", new Vector2(92, 0), 30, width: 150);
    }

    /// <summary>The row of round buttons under play, and the sound switch and free-coin plus in the top bar.</summary>
    private static void RoundButtons(MenuUi ui, Transform canvas, Home home, CartController cart, JXAdsController more)
    {
        var row = ui.Group(canvas, "buttons", new Vector2(0, -345));
        home.ButtonRateApp = RoundButton(ui, row, nameof(Home.ButtonOpenPopUpRate), "\u2605", "RATE", new Vector2(-150, 0), MenuUi.Neutral, home.ButtonOpenPopUpRate, false);
        RoundButton(ui, row, nameof(JXAdsController.ShowSmartMoreApps), "\u25B6", "GAMES", new Vector2(0, 0), new Color(132, 70, 196), more.ShowSmartMoreApps, true);
        RoundButton(ui, row, nameof(CartController.GetFreeCoinOpenDirection), "+", "COINS", new Vector2(150, 0), new Color(214, 148, 20), cart.GetFreeCoinOpenDirection, true);

        ui.SoundButton(canvas, new Vector2(-218, 440), 60);
    }

    private static SceneObject RoundButton(MenuUi ui, Transform row, string operation, string glyph, string caption, Vector2 at, Color color, Action onClick, bool click)
    {
        var button = ui.Button(row, operation, "", at, Round, color, onClick, click);
        ui.Text(button.Transform, "glyph", new Vector2(0, 4), Round, glyph, 46, Color.White).Bold = true;
        ui.Text(button.Transform, "caption", new Vector2(0, -68), new Vector2(120, 26), caption, 18, MenuUi.Caption).Bold = true;
        return button;
    }
}
