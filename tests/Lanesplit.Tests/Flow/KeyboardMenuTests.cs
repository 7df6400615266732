/*
 * Drives the menus by the console's key and pad commands alone and checks where the focus lands.
 * AtHome starts directly in the home scene, and each test then sends a key, lets a frame pass and
 * compares the focused button's object name. Popups have to hold the focus while open and give it
 * back to the button that opened them. In the selection, left and right change the bike, and the
 * focus follows what can be done with it.
 */
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Flow;

/// <summary>Every menu played by keys and by the gamepad, as the console's key and pad commands play them.</summary>
public class KeyboardMenuTests
{
    /// <summary>
    /// Null when nothing has the focus, which then fails a name comparison and does not throw.
    /// </summary>
    private static string? Focus(AppFixture f) => f.Engine.Focus.Focused?.Owner.Name;

    private static AppFixture AtHome(SettingsStore? store = null)
    {
        var f = new AppFixture(Constants.HOME_SCENE, store);
        // Gives the home screen its first frames, after which Play is expected to hold the focus.
        f.Run("frames 2");
        return f;
    }

    [Fact]
    public void Home_starts_on_play_the_arrows_walk_the_buttons_and_enter_plays()
    {
        var f = AtHome();
        Assert.Equal(nameof(Home.Play), Focus(f));
        f.Run("key Down\nframes 1");
        Assert.Equal("ShowSmartMoreApps", Focus(f));
        f.Run("key Right\nframes 1");
        Assert.Equal("GetFreeCoinOpenDirection#2", Focus(f));
        // There is nothing further to the right, so the focus stays and does not wrap as Tab does.
        f.Run("key Right\nframes 1");
        Assert.Equal("GetFreeCoinOpenDirection#2", Focus(f));
        f.Run("key Up\nframes 1\nkey Enter");
        f.UntilScene(Constants.MODEL_SCENE);
    }

    [Fact]
    public void Tab_walks_the_reading_order_and_wraps_and_back_tab_walks_it_back()
    {
        var f = AtHome();
        var seen = new List<string?>();
        // One Tab for each reachable button makes a full round: starting from Play, the last stop
        // must be Play again, and no name may come up twice.
        for (var i = 0; i < f.Engine.Focus.Reachable.Count; i++)
        {
            f.Run("key Tab\nframes 1");
            seen.Add(Focus(f));
        }
        Assert.Equal(nameof(Home.Play), seen[^1]);
        Assert.Equal(seen.Count, seen.Distinct().Count());
        f.Run("key BackTab\nframes 1");
        // One step back from Play is the stop just before it, the last but one in the list.
        Assert.Equal(seen[^2], Focus(f));
    }

    [Fact]
    public void A_popup_takes_the_focus_and_shields_the_screen_below_and_back_hands_it_back_to_the_opener()
    {
        var f = AtHome();
        f.Run("key Down\nframes 1\nkey Left\nframes 1");
        Assert.Equal(nameof(Home.ButtonOpenPopUpRate), Focus(f));
        f.Run("key Enter\nframes 2");
        Assert.True(Home.home!.PopUpRate!.ActiveSelf);
        var inPopup = f.Engine.Focus.Focused!;
        Assert.True(inPopup.Transform.IsChildOf(Home.home.PopUpRate.Transform));
        // The focus being inside is not enough: no button of the screen below may be reachable
        // either.
        foreach (var b in f.Engine.Focus.Reachable) Assert.True(b.Transform.IsChildOf(Home.home.PopUpRate.Transform), b.Owner.Name);
        f.Run("key Escape\nframes 2");
        Assert.False(Home.home.PopUpRate.ActiveSelf);
        Assert.Equal(nameof(Home.ButtonOpenPopUpRate), Focus(f));
    }

    [Fact]
    public void The_free_coin_panel_opens_and_closes_by_keys()
    {
        var f = AtHome();
        f.Run("key Down\nframes 1\nkey Right\nframes 1\nkey Enter\nwait 1");
        var cart = CartController.cartController!;
        Assert.True(cart.GetFreeCoinPopup!.ActiveSelf);
        Assert.True(f.Engine.Focus.Focused!.Transform.IsChildOf(cart.GetFreeCoinPopup.Transform));
        // Tabs on until the close button is reached, so the test does not depend on the order of
        // the panel's buttons.
        f.Run("key Tab\nframes 1");
        while (Focus(f) != nameof(CartController.GetFreeCoinClose)) f.Run("key Tab\nframes 1");
        f.Run("key Space\nwait 1");
        Assert.False(cart.GetFreeCoinPopup.ActiveSelf);
        // Closing by key returns the focus to the button that opened the panel.
        Assert.Equal("GetFreeCoinOpenDirection#2", Focus(f));
    }

    [Fact]
    public void Selection_left_and_right_bring_the_next_bike_and_enter_buys_then_plays()
    {
        var f = AtHome();
        f.Run("key Enter");
        f.UntilScene(Constants.MODEL_SCENE);
        f.Run("frames 2");
        Assert.Equal(nameof(SelectController.Play), Focus(f));
        // Right brings the next bike here and does not walk the buttons. That bike is locked, so
        // the focus moves from Play to BuyModel.
        f.Run("key Right\nwait 1");
        Assert.Equal(1, f.Select.selectIndex);
        Assert.Equal(nameof(SelectController.BuyModel), Focus(f));
        f.Run("key Enter\nframes 2");
        Assert.False(JXLib.jxLib!.motos[1].locked);
        Assert.Equal(1000 - JXLib.jxLib.motos[1].cost, f.Coins);
        // Once the bike is bought, the same key would play it.
        Assert.Equal(nameof(SelectController.Play), Focus(f));
        // On to the third bike and back, so the index is 1 again.
        f.Run("key Right\nwait 1\nkey Left\nwait 1");
        Assert.Equal(1, f.Select.selectIndex);
        f.Run("key Enter");
        f.UntilScene(Constants.PRE_LOADIND_SCENE);
        Assert.Equal(1, GameController.motoId);
    }

    [Fact]
    public void The_gamepad_plays_home_the_coin_panel_and_the_selection()
    {
        var f = AtHome();
        // The same path as with the arrow keys: A acts as Enter, and B closes the panel.
        f.Run("pad Down\nframes 1\npad Right\nframes 1\npad A\nwait 1");
        Assert.True(CartController.cartController!.GetFreeCoinPopup!.ActiveSelf);
        f.Run("pad B\nwait 1");
        Assert.False(CartController.cartController.GetFreeCoinPopup.ActiveSelf);
        // The focus is back on the coin button by now, so Up leads to Play.
        f.Run("pad Up\nframes 1\npad A");
        f.UntilScene(Constants.MODEL_SCENE);
        f.Run("frames 2\npad Right\nwait 1");
        Assert.Equal(1, f.Select.selectIndex);
        // With no panel open, B goes back a scene.
        f.Run("pad B");
        f.UntilScene(Constants.HOME_SCENE);
    }

    [Fact]
    public void An_unknown_gamepad_button_is_a_script_error()
    {
        var f = AtHome();
        var e = Assert.Throws<ScriptException>(() => f.Run("pad X"));
        Assert.Contains("unknown gamepad button", e.Message, StringComparison.Ordinal);
    }
}
