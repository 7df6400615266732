/*
 * Checks two hand-offs of JXLib: Rate, which opens a store address built from packageName, and
 * ShowPopupGameOver, a routine that brings up the game-over popup after a delay. The rate tests
 * run one frame before they use the library and then read the addresses the fixture collected. The
 * popup tests ride until playing, start the routine through StartRoutine and let game time pass
 * before they look at the active popup or the log.
 */
using Lanesplit.Tests.Screens;
using Xunit;

namespace Lanesplit.Tests.Promotion;

/// <summary>The store link for ratings and the delayed game-over hand-off.</summary>
public sealed class RateTests : IDisposable
{
    private readonly PromotionServer server = new();

    public void Dispose() => server.Dispose();

    /// <summary>
    /// The package goes into the address unescaped: "&amp;ref=x" and "%41" come out as written, and
    /// an empty name leaves the address ending in "id=".
    /// </summary>
    [Theory]
    [InlineData("com.lanesplit.game", "https://play.google.com/store/apps/details?id=com.lanesplit.game")]
    [InlineData("com.lanesplit.game&ref=x", "https://play.google.com/store/apps/details?id=com.lanesplit.game&ref=x")]
    [InlineData("", "https://play.google.com/store/apps/details?id=")]
    [InlineData("com.jeu.été", "https://play.google.com/store/apps/details?id=com.jeu.été")]
    [InlineData("com.x%41", "https://play.google.com/store/apps/details?id=com.x%41")]
    public void Rate_opens_exactly_the_store_page_of_the_package_and_marks_the_coming_focus_loss(string package, string address)
    {
        var game = new PromotionFixture(server);
        game.Host.RunFrame();
        var ads = JXAds.instance!;
        game.Lib.packageName = package;

        game.Lib.Rate();

        Assert.Equal([address], game.Opened);
        Assert.Equal(JXAds.LostFocus_State.RATE_APP_1, ads.lostfocusstate);
    }

    [Fact]
    public void The_package_name_comes_from_the_game_settings()
    {
        var game = new PromotionFixture(server);
        game.Host.RunFrame();

        game.Lib.Rate();

        Assert.Equal(["https://play.google.com/store/apps/details?id=com.lanesplit.game"], game.Opened);
    }

    [Fact]
    public void The_game_over_popup_comes_0_3_s_after_the_call()
    {
        var play = new PopupFixture();
        play.Play.UntilPlaying();
        var lib = JXLib.jxLib!;

        lib.StartRoutine(lib.ShowPopupGameOver());
        // At 0.25 s the ride panel must still be up; the next 0.1 s must bring the popup, which
        // brackets the delay between 0.25 and 0.35 s.
        play.Wait(0.25f);
        Assert.Equal(ButtonAction.RIDE_PANEL, play.ActivePopup);
        play.Host.RunUntil(() => play.ActivePopup == ButtonAction.GAME_OVER, 0.1f, "the game-over popup");
    }

    [Fact]
    public void The_game_over_hand_off_waits_while_the_game_is_paused()
    {
        var play = new PopupFixture();
        play.Play.UntilPlaying();
        var lib = JXLib.jxLib!;
        play.Press(nameof(ButtonAction.Pause));

        lib.StartRoutine(lib.ShowPopupGameOver());
        // Ten times the delay, so a routine that kept counting during the pause would have
        // replaced the pause popup by now.
        play.Wait(3);
        Assert.Equal(ButtonAction.PAUSE, play.ActivePopup);

        play.Press(nameof(ButtonAction.Resume));
        play.Host.RunUntil(() => play.ActivePopup == ButtonAction.GAME_OVER, 0.4f, "the game-over popup after resuming");
    }

    [Fact]
    public void The_game_over_hand_off_does_nothing_once_the_play_scene_is_gone()
    {
        var play = new PopupFixture();
        play.Play.UntilPlaying();
        var lib = JXLib.jxLib!;
        // Taken before the destroy, so that IsAlive can still be asked of it at the end.
        var popups = lib.buttonAction!;
        play.Engine.Destroy(popups.Owner);
        play.Host.RunFrame();

        lib.StartRoutine(lib.ShowPopupGameOver());
        play.Wait(1);

        Assert.False(popups.IsAlive);
        Assert.False(play.Engine.Log.Contains("routine of JXLib failed"));
    }
}
