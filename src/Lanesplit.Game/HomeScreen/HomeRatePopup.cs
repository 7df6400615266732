/*
 * Builds the rating card and connects its buttons to the handlers of Home. Build hands the lit
 * stars to Home and returns the popup, which the caller stores in PopUpRate. Stars takes its
 * handlers as a parameter and knows nothing of Home, so another screen can use the same row with
 * its own.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.HomeScreen;

/// <summary>The five-star rating card, shared in look by the home screen and the ride's rating prompt.</summary>
internal static class HomeRatePopup
{
    public static SceneObject Build(MenuUi ui, Transform canvas, Home home)
    {
        var (popup, _, card) = ui.Popup(canvas, "PopUpRate", 420, "RATE US");
        ui.Text(card, "hint", new Vector2(0, 110), new Vector2(400, 30), "How do you like the ride?", 22, MenuUi.Caption);
        // The handlers' order must match the stars from left to right, since Stars pairs them by
        // index.
        home.StarWhite = Stars(ui, card, new Vector2(0, 30), [home.ButtonStar_1, home.ButtonStar_2, home.ButtonStar_3, home.ButtonStar_4, home.ButtonStar_5]);
        ui.Button(card, nameof(Home.ButtonRateIt), "Rate", new Vector2(0, -64), new Vector2(320, 64), MenuUi.Go, home.ButtonRateIt, click: true);
        ui.Button(card, nameof(Home.ClosePopupRate), "Not now", new Vector2(0, -146), new Vector2(240, 56), MenuUi.Quiet, home.ClosePopupRate, click: true);
        return popup;
    }

    /// <summary>Five star buttons, each a dark star with its lit star over it; returns the lit stars, star 1 first.</summary>
    public static SceneObject[] Stars(MenuUi ui, Transform card, Vector2 at, Action[] onStar)
    {
        var row = ui.Group(card, "stars", at);
        var lit = new SceneObject[5];
        for (var i = 0; i < 5; i++)
        {
            // Centres the row on the third star: i = 0 gives -144, i = 2 gives 0 and i = 4 gives
            // 144, leaving 6 units between buttons 66 wide.
            var x = (i - 2) * 72f;
            var size = new Vector2(66, 66);
            // The panel is fully transparent and only gives the button its area; the two star
            // texts are what the player sees.
            var button = ui.Panel(row, ui.UniqueName("ButtonStar_" + (i + 1)), new Vector2(x, 0), size, new Color(0, 0, 0, 0)).Owner;
            var b = button.AddComponent<Button>();
            b.AddListener(MenuUi.ClickSound);
            b.AddListener(onStar[i]);
            ui.Text(button.Transform, "starDark", Vector2.Zero, size, "\u2605", 60, new Color(60, 66, 84));
            var star = ui.Text(button.Transform, "starLit", Vector2.Zero, size, "\u2605", 46, MenuUi.Gold);
            // Starts hidden, so a fresh card shows five dark stars; entry i is star i + 1.
            star.Owner.SetActive(false);
            lit[i] = star.Owner;
        }
        return lit;
    }
}
