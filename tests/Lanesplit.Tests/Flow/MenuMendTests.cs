/*
 * Scripted touches, keys and button presses drive the game through an AppFixture, and the tests
 * check the state its menus end in. Each test first brings up a fixture in the selection, in a
 * ride or on the home scene, then passes newline-separated commands to Run, which carries them out
 * in order. The frames and wait commands give the game time to react before the next step. Results
 * are read from the fixture and from static instances such as SelectController.selector and
 * GameController.controller, so the scene that owns them has to be reached first.
 */
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Flow;

/// <summary>Quick clicks in the selection, a swipe under its popup, the coin labels after a purchase, the ride's cards by keys.</summary>
public class MenuMendTests
{
    private static AppFixture InSelection()
    {
        var f = new AppFixture();
        f.ToSelection();
        f.Run("frames 2");
        return f;
    }

    /// <summary>
    /// The x of the group that carries the bikes. It rests at 4.8 with bike 0 chosen and at 0 with
    /// bike 1, so it shows whether the move has ended on the chosen bike.
    /// </summary>
    private static float GroupX => SelectController.selector!.modelsGroup!.Transform.Position.X;

    /// <summary>A press and release within two frames over a button, as a quick mouse click arrives: the window clicks it on the release.</summary>
    private static void QuickClick(AppFixture f, string button, int x, int y) =>
        f.Run($"touch begin {x} {y}\nframes 1\npress {button}\ntouch end\nframes 1\nwait 1");

    /// <summary>
    /// The index goes 0, 1, 2 and back to 1. An exact index after each click shows that the same
    /// touch was not also taken as a swipe, which would move a second bike or undo the step.
    /// </summary>
    [Fact]
    public void A_quick_click_on_an_arrow_moves_one_bike_each_way()
    {
        var f = InSelection();
        QuickClick(f, nameof(SelectController.Next), 490, 520);
        Assert.Equal(1, f.Select.selectIndex);
        Assert.Equal(0f, GroupX, 3);
        QuickClick(f, nameof(SelectController.Next), 490, 520);
        Assert.Equal(2, f.Select.selectIndex);
        QuickClick(f, nameof(SelectController.Previous), 50, 520);
        Assert.Equal(1, f.Select.selectIndex);
        Assert.Equal(0f, GroupX, 3);
    }

    /// <summary>
    /// Bike 1 starts locked, so an unlocked bike 1 proves that the purchase went through. The index
    /// of 1 and the group at 0 prove that the touch on the buy button did not move the selection as
    /// well.
    /// </summary>
    [Fact]
    public void A_quick_click_on_buy_buys_and_keeps_the_bought_bike_in_the_centre_with_play_shown()
    {
        var f = InSelection();
        QuickClick(f, nameof(SelectController.Next), 490, 520);
        QuickClick(f, nameof(SelectController.BuyModel), 410, 160);
        Assert.Equal(1, f.Select.selectIndex);
        Assert.False(JXLib.jxLib!.motos[1].locked);
        Assert.True(f.Select.playButton!.ActiveSelf);
        Assert.Equal(0f, GroupX, 3);
    }

    /// <summary>
    /// The drag runs 300 pixels to the left, the direction that steps to the next bike when no
    /// popup is open. With the popup up, the index has to stay 0 and the group has to stay at its
    /// resting place of 4.8.
    /// </summary>
    [Fact]
    public void A_drag_under_the_lost_connection_popup_does_not_swipe_and_retry_rides_once_online()
    {
        var f = InSelection();
        f.Run("online off\npress Play\nframes 1");
        Assert.True(f.Select.PopupLostConnect!.ActiveSelf);
        f.Run("touch begin 400 480\nframes 1\ntouch move 100 480\nframes 1\ntouch end\nwait 1");
        Assert.Equal(0, f.Select.selectIndex);
        Assert.Equal(4.8f, GroupX, 3);
        f.Run("online on\npress ButtonRetryLostConnect");
        f.UntilScene(Constants.PRE_LOADIND_SCENE);
    }

    /// <summary>
    /// The panel is opened after the purchase, so its labels must show the reduced balance: 1000
    /// less a price of 500 gives "500". Each label in coinNumbers is compared, as one that was
    /// filled earlier would still show 1000.
    /// </summary>
    [Fact]
    public void After_a_purchase_the_free_coin_panel_shows_the_balance_now()
    {
        var f = InSelection();
        f.Run("press Next\nwait 1\npress BuyModel\npress OpenGetFreeCoin\nwait 1");
        var left = (1000 - JXLib.jxLib!.motos[1].cost).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(left, f.Select.coinText!.Text);
        foreach (var label in CartController.cartController!.coinNumbers) Assert.Equal(left, label.Text);
    }

    /// <summary>
    /// Stores is_help as 1 before the play scene starts, then runs up to 10 seconds of game time
    /// until the state is PLAYING. Callers can therefore send ride input at once.
    /// </summary>
    private static AppFixture Riding()
    {
        var f = new AppFixture(Constants.PLAY_SCENE, stored: s => s.SetInt("is_help", 1));
        f.Host.RunUntil(() => GameController.controller is { gameState: GameState.PLAYING }, 10, "the ride under way");
        return f;
    }

    /// <summary>
    /// Space and Enter come first because a focused button would react to them in the middle of a
    /// ride. Once P brings up the pause card, the focus goes Resume, Restart, Resume, and Enter on
    /// Resume is what returns the state to PLAYING.
    /// </summary>
    [Fact]
    public void While_riding_no_button_has_the_focus_and_the_pause_card_is_played_by_keys()
    {
        var f = Riding();
        f.Run("touch hold\nkey Space\nkey Enter\nframes 2");
        Assert.Null(f.Engine.Focus.Focused);
        Assert.Equal(GameState.PLAYING, GameController.controller!.gameState);
        f.Run("key P\nframes 2");
        Assert.Equal(nameof(ButtonAction.Resume), f.Engine.Focus.Focused?.Owner.Name);
        f.Run("key Down\nframes 1");
        Assert.Equal(nameof(ButtonAction.Restart), f.Engine.Focus.Focused?.Owner.Name);
        f.Run("key Up\nframes 1\nkey Enter\nframes 2");
        Assert.Equal(GameState.PLAYING, GameController.controller.gameState);
    }

    [Fact]
    public void After_a_crash_the_game_over_and_continue_cards_are_played_by_keys()
    {
        // Popup 3 in the reported state is the game-over card and popup 2 the continue card.
        var f = Riding();
        f.Run("touch hold\ntilt -1");
        f.Host.RunUntil(() => f.State().GetProperty("popup").GetInt32() == 3, 10, "the game-over card after the crash");
        // The tilt and the touch are let go before any key is sent, so only keys act on the cards
        // from here on. The restart button of this card is named Restart#2, while the one on the
        // pause card is plain Restart.
        f.Run("tilt 0\ntouch end\nframes 2");
        Assert.Equal("Restart#2", f.Engine.Focus.Focused?.Owner.Name);
        f.Run("key Up\nframes 1");
        Assert.Equal(nameof(ButtonAction.ResurrectionShow), f.Engine.Focus.Focused?.Owner.Name);
        f.Run("key Enter\nwait 1");
        Assert.Equal(2, f.State().GetProperty("popup").GetInt32());
        Assert.Equal(nameof(GameController.PlayContious), f.Engine.Focus.Focused?.Owner.Name);
        // Escape goes back one card, and the focus returns to the button that opened the continue
        // card, not to Restart#2. That is why one Down is needed before Enter restarts the ride.
        f.Run("key Escape\nwait 1");
        Assert.Equal(3, f.State().GetProperty("popup").GetInt32());
        Assert.Equal(nameof(ButtonAction.ResurrectionShow), f.Engine.Focus.Focused?.Owner.Name);
        f.Run("key Down\nframes 1\nkey Enter");
        f.Host.RunUntil(() => GameController.controller is { gameState: GameState.PLAYING }, 10, "the ride again");
    }

    [Fact]
    public void Back_over_the_settings_on_the_pause_card_closes_them_and_the_ride_stays_paused()
    {
        var f = Riding();
        f.Run("key P\nframes 2\npress OpenSettings\nframes 2");
        var settings = SettingsPanel.panel!;
        Assert.True(settings.popup!.ActiveSelf);
        Assert.Equal(nameof(SettingsPanel.CloseSettings), f.Engine.Focus.Focused?.Owner.Name);
        // P must not resume the ride while the settings lie over the pause card. The Escape that
        // follows closes just the settings, and the focus goes back to Resume on the card below.
        f.Run("key P\nframes 2");
        Assert.Equal(GameState.PAUSE, GameController.controller!.gameState);
        f.Run("key Escape\nframes 2");
        Assert.False(settings.popup.ActiveSelf);
        Assert.Equal(GameState.PAUSE, GameController.controller.gameState);
        Assert.Equal(nameof(ButtonAction.Resume), f.Engine.Focus.Focused?.Owner.Name);
    }

    [Fact]
    public void The_settings_are_kept_across_a_restart()
    {
        var dir = Directory.CreateTempSubdirectory("lanesplit-settings-");
        try
        {
            var path = Path.Combine(dir.FullName, "settings.db");
            // The block closes the first store before the second is opened on the same path, so
            // the second fixture can only get its values from the file.
            using (var store = SettingsStore.Open(path, LogWatch.Create()))
            {
                var f = new AppFixture(Constants.HOME_SCENE, store);
                f.Run("frames 2\npress OpenSettings\nframes 1\npress ToggleFullscreen\npress MusicVolumeDown\npress MusicVolumeDown\n" +
                      "press EffectsVolumeDown\npress ToggleFrameTime\nkey Escape\nframes 1");
                Assert.False(SettingsPanel.panel!.popup!.ActiveSelf);
                Assert.Equal(Constants.HOME_SCENE, f.Scene);
            }
            using var reopened = SettingsStore.Open(path, LogWatch.Create());
            var again = new AppFixture(Constants.HOME_SCENE, reopened);
            again.Run("frames 2\npress OpenSettings\nframes 1");
            var panel = SettingsPanel.panel!;
            // Two presses down take the music from 10 to 8 and one takes the effects to 9. The
            // audio engine receives tenths of these, 0.8 and 0.9.
            Assert.Equal(["On", "8", "9", "On"], [panel.fullscreenText!.Text, panel.musicText!.Text, panel.effectsText!.Text, panel.frameTimeText!.Text]);
            Assert.Equal((0.8f, 0.9f), (again.Engine.Audio.MusicVolume, again.Engine.Audio.EffectsVolume));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// The steps stop at both ends: 10 stays 10 after three presses up, and 0 stays 0. A stored -4
    /// counts as 0 before the step, so one press up gives 1 and not -3.
    /// </summary>
    [Theory]
    [InlineData(10, "MusicVolumeUp", 3, 10)]
    [InlineData(0, "MusicVolumeDown", 2, 0)]
    [InlineData(5, "MusicVolumeDown", 2, 3)]
    [InlineData(-4, "MusicVolumeUp", 1, 1)]
    public void Volumes_step_between_0_and_10(int stored, string button, int presses, int expected)
    {
        var f = new AppFixture(Constants.HOME_SCENE, stored: s => s.SetInt(PlayerSettings.MusicVolume, stored));
        f.Run("frames 2\npress OpenSettings");
        for (var i = 0; i < presses; i++) f.Press(button);
        Assert.Equal(expected, f.Engine.Store.GetInt(PlayerSettings.MusicVolume));
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), SettingsPanel.panel!.musicText!.Text);
        Assert.Equal(expected / 10f, f.Engine.Audio.MusicVolume, 3);
    }
}
