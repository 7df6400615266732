/*
 * Builds the popups of the ride scene, one method each: pause, continue, game over, help, rating,
 * video offer and lost connection. Each gets a titled card from ui.Popup, lays texts and buttons
 * on it and returns the popup object. Buttons call ButtonAction through popups, the ride itself,
 * or a component added to the popup. Labels whose text changes are stored in the fields of the
 * component or ride that uses them, so that component is added before its labels are made.
 * Positions on a card are offsets from its centre, with y upward.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

internal sealed partial class PlayPopups
{
    private static readonly Vector2 Wide = new(320, 64);
    /// <summary>
    /// Two of these at x -85 and 85 line up with one Wide button: the outer edges fall at 85 + 75 =
    /// 160 each side, 320 in all, with 20 between the two.
    /// </summary>
    private static readonly Vector2 Half = new(150, 56);

    private SceneObject BuildPause()
    {
        var (popup, _, card) = ui.Popup(canvas, "PopupPause", 520, "PAUSED");
        // Kept in a field, where the other build methods hold their card only while building.
        pauseCard = card;
        // PauseController fills this label once, on its first run, from the stored coin balance.
        popup.AddComponent<PauseController>().textCoin = CoinRow(card, "coins", new Vector2(0, 140), "COINS", 38);
        // Resume is the card's default button and also answers P, the key the help card gives for
        // pausing, so the same key leads out again. Buttons are named with nameof after the method
        // they run, so renaming a method renames its object, and any search by that name must
        // follow.
        Keys(MenuUi.Default(ui.Button(card, nameof(ButtonAction.Resume), "Resume", new Vector2(0, 50), Wide, MenuUi.Go, popups.Resume)), Key.P);
        ui.Button(card, nameof(ButtonAction.Restart), "Restart", new Vector2(0, -30), Wide, MenuUi.Neutral, popups.Restart);
        ui.Button(card, nameof(ButtonAction.Help), "Help", new Vector2(-85, -110), Half, MenuUi.Quiet, popups.Help);
        ui.Button(card, nameof(ButtonAction.CarScene), "Bikes", new Vector2(85, -110), Half, MenuUi.Quiet, popups.CarScene);
        ui.Button(card, nameof(ButtonAction.Home), "Home", new Vector2(0, -190), Wide, MenuUi.Quiet, popups.Home);
        SoundToggle(card, new Vector2(168, 208));
        return popup;
    }

    private void SoundToggle(Transform card, Vector2 at)
    {
        var size = new Vector2(56, 56);
        // Put together from a panel, a SoundController and a Button instead of by ui.Button, so
        // the name, the click listener and the label all have to be set here. The controller comes
        // before the listener because the listener is its method.
        var button = ui.Panel(card, ui.UniqueName(nameof(SoundController.SoundClick)), at, size, MenuUi.Quiet, 28).Owner;
        var toggle = button.AddComponent<SoundController>();
        // The same colour the panel starts with, so the button looks switched on until the
        // controller changes it.
        toggle.onColor = MenuUi.Quiet;
        toggle.offColor = new Color(110, 52, 56);
        button.AddComponent<Button>().AddListener(toggle.SoundClick);
        // U+266A is a single eighth note; the font in use must have it.
        ui.Text(button.Transform, "label", Vector2.Zero, size, "\u266A", 30, Color.White).Bold = true;
        toggle.strike = ui.Strike(button.Transform, size.X);
    }

    private SceneObject BuildContinue(GameController ride)
    {
        var (popup, _, card) = ui.Popup(canvas, "PopupContinue", 470, "CONTINUE?");
        ui.Text(card, "hint", new Vector2(0, 118), new Vector2(400, 30), "Get back on the bike where you fell", 21, MenuUi.Caption);
        var balance = CoinRow(card, "balance", new Vector2(0, 50), "YOUR COINS", 34);
        // Goes straight to the ride and not through popups, as PlayContious belongs to the
        // GameController, which also holds the price.
        var button = ui.Button(card, nameof(GameController.PlayContious), "Continue", new Vector2(0, -50), new Vector2(320, 76), MenuUi.Go, ride.PlayContious);
        MenuUi.Default(button);
        // Moves the caption 46 left of centre to make room for the price at 96 right inside the
        // same button. This relies on ui.Button naming its caption "label"; the ! checks nothing,
        // so under another name the line would throw.
        button.Find("label")!.Transform.LocalPosition = new Vector3(-46, 0, 0);
        var price = CoinRow(button.Transform, "price", new Vector2(96, 0), "", 34, 80);
        // The price is taken from the ride at build time, so subCoinResurrection must be set
        // before this runs. The ride and SetCoinResurrection both receive this same label, and a
        // change through either shows in the one place.
        price.Content.SetNumber(ride.subCoinResurrection);
        ride.textCoinResurrection = price;
        var labels = popup.AddComponent<SetCoinResurrection>();
        labels.textCoinResurrection = price;
        labels.textCoin = balance;
        ui.Button(card, nameof(ButtonAction.ResurrectionHide), "No thanks", new Vector2(0, -150), new Vector2(240, 56), MenuUi.Quiet, popups.ResurrectionHide);
        return popup;
    }

    private SceneObject BuildGameOver()
    {
        var (popup, _, card) = ui.Popup(canvas, "PopupGameOver", 660, "GAME OVER");
        ui.Text(card, "distanceCaption", new Vector2(-100, 170), new Vector2(180, 26), "DISTANCE", 19, MenuUi.Caption);
        ui.Text(card, "bestCaption", new Vector2(100, 170), new Vector2(180, 26), "BEST", 19, MenuUi.Caption);
        var screen = popup.AddComponent<GameOver>();
        // Score and best are 180 wide and centred 200 apart, which leaves 20 between them (-10 to
        // 10). Shrinking keeps a long number inside its own column instead of running into the
        // other.
        screen.Score = ui.Text(card, "score", new Vector2(-100, 124), new Vector2(180, 64), "0", 58, Color.White).FitTo(TextFit.Shrink, MenuUi.NumberFloor(58));
        screen.Score.Bold = true;
        screen.Best = ui.Text(card, "best", new Vector2(100, 124), new Vector2(180, 64), "0", 58, MenuUi.Gold).FitTo(TextFit.Shrink, MenuUi.NumberFloor(58));
        screen.Best.Bold = true;
        screen.NewBest = NewBestMark(card);
        screen.Coin = CoinRow(card, "coins", new Vector2(-20, 40), "COINS", 40, 110);
        // Left-aligned from x 131 (176 - 45), so a longer number grows to the right, away from the
        // total beside it.
        screen.RunCoins = ui.Text(card, "runCoins", new Vector2(176, 40), new Vector2(90, 40), "+0", 28, MenuUi.Gold, TextAlign.Left).FitTo(TextFit.Shrink, MenuUi.NumberFloor(28));
        screen.RunCoins.Bold = true;
        ui.Text(card, "runCoinsCaption", new Vector2(176, 12), new Vector2(90, 18), "THIS RUN", 12, MenuUi.Caption, TextAlign.Left);
        NearMissRow(card, screen);
        ui.Button(card, nameof(ButtonAction.ResurrectionShow), "Continue", new Vector2(0, -85), Wide, MenuUi.Go, popups.ResurrectionShow);
        // Restart is the default and also answers R, so Enter starts a new run even though
        // Continue stands above it.
        Keys(MenuUi.Default(ui.Button(card, nameof(ButtonAction.Restart), "Restart", new Vector2(0, -165), Wide, MenuUi.Neutral, popups.Restart)), Key.R);
        // Same caption as the button on the pause card but another handler, ButtonMoto here and
        // CarScene there, so a change to one does not reach the other.
        ui.Button(card, nameof(ButtonAction.ButtonMoto), "Bikes", new Vector2(-85, -245), Half, MenuUi.Quiet, popups.ButtonMoto);
        ui.Button(card, nameof(ButtonAction.Home), "Home", new Vector2(85, -245), Half, MenuUi.Quiet, popups.Home);
        return popup;
    }

    /// <summary>The run's close passes, its longest combo and the most close passes of any run.</summary>
    private void NearMissRow(Transform card, GameOver screen)
    {
        // Cells stand 140 apart and are 136 wide, so neighbours are only 4 apart; wider texts need
        // a new spacing.
        screen.NearMisses = NearMissCell(card, "nearMisses", -140, "NEAR MISSES", "0");
        screen.BestCombo = NearMissCell(card, "bestCombo", 0, "BEST COMBO", "x0");
        screen.NearMissBest = NearMissCell(card, "nearMissBest", 140, "MOST EVER", "0");
    }

    /// <summary>
    /// Returns only the value label, since the caption is never rewritten. The heights are fixed
    /// and only x varies, which keeps the cells on one line.
    /// </summary>
    private Label NearMissCell(Transform card, string name, float x, string caption, string text)
    {
        ui.Text(card, name + "Caption", new Vector2(x, -8), new Vector2(136, 20), caption, 14, MenuUi.Caption);
        var value = ui.Text(card, name, new Vector2(x, -34), new Vector2(136, 34), text, 28, Color.White).FitTo(TextFit.Shrink, MenuUi.NumberFloor(28));
        value.Bold = true;
        return value;
    }

    /// <summary>A gold tag under the best score, shown when the run beat the stored best.</summary>
    private SceneObject NewBestMark(Transform card)
    {
        var mark = ui.Panel(card, "NewBest", new Vector2(100, 84), new Vector2(124, 26), MenuUi.Gold, 13).Owner;
        ui.Text(mark.Transform, "newBestText", Vector2.Zero, new Vector2(124, 26), "NEW BEST", 16, new Color(40, 30, 10)).Bold = true;
        mark.SetActive(false);
        return mark;
    }

    private SceneObject BuildHelp()
    {
        var (popup, _, card) = ui.Popup(canvas, "PopupHelp", 620, "HOW TO RIDE");
        HelpLine(card, 0, "STEER", "tilt the phone  (Left / Right, A / D)");
        HelpLine(card, 1, "THROTTLE", "hold the screen  (hold Space or Up)");
        HelpLine(card, 2, "WEAPONS", "pick one up: it is used when you line up with a rider");
        HelpLine(card, 3, "RIDERS", "enemy riders knock you off unless you carry a weapon");
        HelpLine(card, 4, "AVOID", "cars, trucks and the barriers");
        ui.Text(card, "helpKeys", new Vector2(0, -164), new Vector2(400, 26), "Enter: press  \u00B7  arrows: choose  \u00B7  P: pause  \u00B7  Esc: back", 18, MenuUi.Caption);
        MenuUi.Default(ui.Button(card, nameof(ButtonAction.HelpHidden), "Got it", new Vector2(0, -236), Wide, MenuUi.Go, popups.HelpHidden));
        return popup;
    }

    /// <summary>
    /// Rows count from 0 at the top. Row 4 gives y = 204 - 304 = -100, and its text box ends at
    /// -100 - 22 - 22 = -144. The key line under it starts at -151, so a sixth row would run into
    /// that line unless the step or the layout below changes.
    /// </summary>
    private void HelpLine(Transform card, int row, string what, string how)
    {
        // Room for two lines under each heading, so a wrapped line never runs into the next heading.
        var y = 204 - row * 76;
        ui.Text(card, "help" + row + "What", new Vector2(0, y + 12), new Vector2(380, 28), what, 22, MenuUi.Gold).Bold = true;
        ui.Text(card, "help" + row + "How", new Vector2(0, y - 22), new Vector2(410, 44), how, 18, Color.White);
    }

    private SceneObject BuildRate()
    {
        var (popup, _, card) = ui.Popup(canvas, "PopupRate", 440, "ENJOYING IT?");
        ui.Text(card, "hint", new Vector2(0, 120), new Vector2(400, 30), "Give the game five stars in the store", 21, MenuUi.Caption);
        var rate = popup.AddComponent<RateController>();
        // The handlers are listed in star order, 1 to 5, and that order is what ties a star to its
        // rating; swapping two would report the wrong number. The stars that come back go to the
        // controller.
        rate.StarWhite = HomeRatePopup.Stars(ui, card, new Vector2(0, 44), [rate.ButtonStar_1, rate.ButtonStar_2, rate.ButtonStar_3, rate.ButtonStar_4, rate.ButtonStar_5]);
        ui.Button(card, nameof(RateController.ButtonRateIt), "Rate", new Vector2(0, -50), Wide, MenuUi.Go, rate.ButtonRateIt);
        ui.Button(card, nameof(RateController.ButtonNotNow), "Not now", new Vector2(0, -130), new Vector2(240, 56), MenuUi.Quiet, rate.ButtonNotNow);
        ui.Button(card, nameof(RateController.ClosePopupRate), "X", new Vector2(184, 184), new Vector2(52, 52), MenuUi.Quiet, rate.ClosePopupRate);
        return popup;
    }

    private SceneObject BuildVideoOffer()
    {
        var (popup, _, card) = ui.Popup(canvas, "PopupRewardVideo", 460, "FREE CONTINUE");
        ui.Text(card, "hint", new Vector2(0, 118), new Vector2(400, 30), "Watch a short video to ride on", 21, MenuUi.Caption);
        // A disc of 112 behind one of 100 leaves a rim 6 wide. The edge is added first, so that
        // the face lies over it and not under it.
        ui.Panel(card, "clockEdge", new Vector2(0, 30), new Vector2(112, 112), MenuUi.CardEdge, 56);
        ui.Panel(card, "clock", new Vector2(0, 30), new Vector2(100, 100), MenuUi.Card, 50);
        var countdown = popup.AddComponent<RewardVideoPopUp>();
        countdown.TimeShowPopUp = 5;
        // The starting "5" repeats TimeShowPopUp above; change both together, or the label would
        // open on a number that does not match the countdown.
        countdown._Time = ui.Text(card, "countdown", new Vector2(0, 30), new Vector2(100, 80), "5", 60, Color.White);
        countdown._Time.Bold = true;
        MenuUi.Default(ui.Button(card, nameof(ButtonAction.ShowRewardVideo), "Watch video", new Vector2(0, -80), Wide, MenuUi.Go, popups.ShowRewardVideo));
        ui.Button(card, nameof(ButtonAction.ButtonClosePopupRewardVideo), "No thanks", new Vector2(0, -160), new Vector2(240, 56), MenuUi.Quiet, popups.ButtonClosePopupRewardVideo);
        return popup;
    }

    private SceneObject BuildLostConnect(GameController ride)
    {
        var (popup, _, card) = ui.Popup(canvas, "PopupLostConnect", 360, "NO CONNECTION");
        ui.Text(card, "hint", new Vector2(0, 66), new Vector2(400, 30), "Connect to the internet to ride again", 21, MenuUi.Caption);
        MenuUi.Default(ui.Button(card, nameof(ButtonAction.ButtonRetryLostConnect), "Retry", new Vector2(0, -20), Wide, MenuUi.Go, popups.ButtonRetryLostConnect));
        ui.Button(card, nameof(ButtonAction.ButtonCancelLostConnect), "Quit", new Vector2(0, -104), new Vector2(240, 56), MenuUi.Stop, popups.ButtonCancelLostConnect);
        // The ride is given the object the card hangs under, reached through the card and not
        // through popup. If the card were moved under another parent, the ride would hold a
        // different object. The card must have a parent at this point, or the line throws.
        ride.PopupLostConnect = card.Parent!.Owner;
        return popup;
    }
}
