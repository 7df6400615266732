/*
 * Plays keyboard input against the real play scene and checks what the card on top does with it.
 * PopupFixture brings the ride to a state, f.Run hands "key ..." to the automation console, and
 * the frames run after it let the press take effect. Help and pause compare ride state, time scale
 * and top popup as one tuple, so a card that closes while time stays stopped also fails.
 */
using Xunit;

namespace Lanesplit.Tests.Screens;

/// <summary>A desktop keyboard on the cards: Enter or Space presses a card's main button, P pauses and resumes, R restarts.</summary>
public sealed class KeyboardTests
{
    [Theory]
    [InlineData("Enter")]
    [InlineData("Space")]
    public void Enter_or_space_closes_the_first_run_help_and_the_ride_starts(string key)
    {
        var f = new PopupFixture();
        // Without the stored flag the help opens by itself, which gives the key a card to close.
        f.Engine.Store.DeleteKey(Constants.IS_HELP);
        f.Host.RunUntil(() => f.ActivePopup == ButtonAction.HELP, 3, "the first-run help");

        f.Run("key " + key);
        f.Host.RunFrame();

        Assert.Equal((GameState.PLAYING, 1f, ButtonAction.RIDE_PANEL), (f.Ride.gameState, f.Engine.Time.TimeScale, f.ActivePopup));
    }

    [Fact]
    public void P_pauses_and_the_next_P_resumes_one_press_acting_once()
    {
        var f = new PopupFixture();
        f.Play.UntilPlaying();

        f.Run("key P");
        f.Host.RunFrame();
        Assert.Equal((GameState.PAUSE, 0f, ButtonAction.PAUSE), (f.Ride.gameState, f.Engine.Time.TimeScale, f.ActivePopup));
        // Three further frames without a key: a press acting twice would have resumed the ride by
        // now.
        f.Host.Frames(3);
        Assert.Equal(GameState.PAUSE, f.Ride.gameState);

        f.Run("key P");
        f.Host.RunFrame();
        Assert.Equal((GameState.PLAYING, 1f, ButtonAction.RIDE_PANEL), (f.Ride.gameState, f.Engine.Time.TimeScale, f.ActivePopup));
    }

    [Theory]
    [InlineData("R")]
    [InlineData("Enter")]
    public void R_or_enter_on_the_game_over_card_restarts_the_ride(string key)
    {
        // Online, because a restart without a network opens the lost connection popup instead of
        // reloading.
        var f = new PopupFixture(online: true);
        f.CrashToPopups();
        Assert.Equal(ButtonAction.GAME_OVER, f.ActivePopup);
        var first = f.Ride;

        f.Run("key " + key);
        f.Host.Frames(2);
        Assert.Equal(Constants.PRE_LOADIND_SCENE, f.Engine.Scenes.ActiveSceneName);

        f.Host.RunUntil(() => f.Engine.Scenes.ActiveSceneName == Constants.PLAY_SCENE, 5, "the restarted ride");
        Assert.NotSame(first, GameController.controller);
    }

    [Fact]
    public void Enter_on_the_continue_card_pays_and_the_ride_goes_on()
    {
        var f = new PopupFixture(coins: 40);
        f.CrashToPopups();
        f.Press(nameof(ButtonAction.ResurrectionShow));
        Assert.Equal(ButtonAction.CONTINUE, f.ActivePopup);

        f.Run("key Enter");
        f.Host.RunFrame();

        // The continue costs 10 coins: 40 - 10 = 30.
        Assert.Equal(30, f.Coins);
        f.Host.RunUntil(() => f.Ride.gameState == GameState.PLAYING, 2, "the continued ride");
    }

    [Fact]
    public void Keys_do_nothing_to_a_card_that_is_not_shown()
    {
        // With 40 coins a stray Enter could pay for a continue, and the balance would show it.
        var f = new PopupFixture(coins: 40);
        f.Play.UntilPlaying();

        f.Run("key R");
        f.Run("key Enter");
        f.Host.Frames(2);

        Assert.Equal((GameState.PLAYING, 40), (f.Ride.gameState, f.Coins));
    }
}
