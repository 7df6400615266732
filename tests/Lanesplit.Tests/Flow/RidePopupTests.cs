/*
 * Rides are brought to a popup or an interruption through a PopupFixture, and the tests compare
 * the ride state, the time scale and the active popup together. Focus loss is simulated with
 * ReportFocus, and a frame or a wait after it lets the game respond. What a focus change does
 * depends on the ride state at that moment and on the ad state kept in lostfocusstate. The last
 * test uses an AppFixture on a real settings file to see what a continue has written.
 */
using Lanesplit.Platform;
using Lanesplit.Tests.Screens;
using Xunit;

namespace Lanesplit.Tests.Flow;

/// <summary>The ride's rating prompt, the first-run help however it is left, and the window losing focus.</summary>
public class RidePopupTests
{
    /// <summary>
    /// The play count is stored before the crash because the popup that follows is chosen after it.
    /// The assertion stops a test here if the prompt did not come up, before it presses buttons
    /// that are not there.
    /// </summary>
    private static PopupFixture AtRatingPrompt()
    {
        var f = new PopupFixture(online: true, interstitials: true);
        f.Engine.Store.SetInt(Constants.NUMBER_PLAY_IN_DAY, 5);
        f.CrashToPopups();
        Assert.Equal(ButtonAction.RATE, f.ActivePopup);
        return f;
    }

    /// <summary>
    /// A row with 0 stars presses no star at all. Only ButtonRateIt with four stars or more stores
    /// the 10: three stars store nothing, and neither does leaving with five stars chosen. Of the
    /// ways out, ButtonNotNow is the one that starts an interstitial.
    /// </summary>
    [Theory]
    [InlineData(0, nameof(RateController.ButtonRateIt), 0, 0)]
    [InlineData(3, nameof(RateController.ButtonRateIt), 0, 0)]
    [InlineData(4, nameof(RateController.ButtonRateIt), 10, 0)]
    [InlineData(5, nameof(RateController.ClosePopupRate), 0, 0)]
    [InlineData(5, nameof(RateController.ButtonNotNow), 0, 1)]
    public void The_rating_prompt_rates_for_four_stars_and_leads_to_game_over(int stars, string button, int rateApp, int interstitials)
    {
        var f = AtRatingPrompt();
        if (stars > 0) f.Press("ButtonStar_" + stars);
        f.Press(button);
        Assert.Equal(ButtonAction.GAME_OVER, f.ActivePopup);
        Assert.Equal(rateApp, f.Engine.Store.GetInt(Constants.KEY_RATE_APP));
        f.Host.RunFrame();
        Assert.Equal(interstitials, f.Events(Constants.LOSE_INTERSTITIAL_START));
        // The state left behind decides what the next return of the focus does, so each outcome
        // has its own: a rating sets RATE_APP_1, an interstitial sets SHOW_INTERSTITIAL, and the
        // other ways out leave NONE.
        var expected = rateApp > 0 ? JXAds.LostFocus_State.RATE_APP_1
            : interstitials > 0 ? JXAds.LostFocus_State.SHOW_INTERSTITIAL : JXAds.LostFocus_State.NONE;
        Assert.Equal(expected, f.Ads.lostfocusstate);
    }

    /// <summary>
    /// The value is added to and not overwritten: a stored 10 becomes 20.
    /// </summary>
    [Fact]
    public void A_second_rating_through_the_stars_raises_rate_app_by_another_10()
    {
        var f = AtRatingPrompt();
        f.Engine.Store.SetInt(Constants.KEY_RATE_APP, 10);
        f.Press("ButtonStar_5");
        f.Press(nameof(RateController.ButtonRateIt));
        Assert.Equal(20, f.Engine.Store.GetInt(Constants.KEY_RATE_APP));
    }

    /// <summary>
    /// The help is left by the back key, shown again with Help and closed with HelpHidden, which
    /// ends on the pause card. The ride then begins through Resume, so Resume has to start the
    /// engine sound and the speed-up as well.
    /// </summary>
    [Fact]
    public void First_run_help_back_Help_Got_it_Resume_starts_the_ride_with_its_speed_up_tick()
    {
        var f = new PopupFixture();
        f.Engine.Store.SetInt(Constants.IS_HELP, 0);
        f.Wait(2);
        Assert.Equal(ButtonAction.HELP, f.ActivePopup);
        f.BackKey();
        f.Press(nameof(ButtonAction.Help));
        f.Press(nameof(ButtonAction.HelpHidden));
        Assert.Equal(ButtonAction.PAUSE, f.ActivePopup);
        f.Press(nameof(ButtonAction.Resume));
        Assert.Equal((GameState.PLAYING, 1f, ButtonAction.RIDE_PANEL), (f.Ride.gameState, f.Engine.Time.TimeScale, f.ActivePopup));
        Assert.True(SoundManager.instance!.isEnginePlay);
        // Twelve seconds give the speed time to climb past 50, which shows that the tick is
        // running after this roundabout start.
        f.Wait(12);
        Assert.True(f.Ride.currentSpeed > 50, $"speed {f.Ride.currentSpeed}");
    }

    [Fact]
    public void The_window_losing_focus_pauses_the_ride_and_the_return_from_the_store_brings_no_interstitial()
    {
        var f = new PopupFixture(online: true, interstitials: true);
        f.Play.UntilPlaying();
        f.Engine.App.ReportFocus(false);
        f.Host.RunFrame();
        Assert.Equal((GameState.PAUSE, 0f, ButtonAction.PAUSE), (f.Ride.gameState, f.Engine.Time.TimeScale, f.ActivePopup));
        f.Engine.App.ReportFocus(true);
        f.Host.RunFrame();
        f.Host.RunFrame();
        Assert.Equal(1, f.Events(Constants.LOST_FOCUS_INTERSTITIAL_START));
        Assert.Equal(ButtonAction.PAUSE, f.ActivePopup);
        // The interstitial has to allow closing before the close command is sent. The wait after
        // it lets the focus come back and the state return to NONE, so the second half starts
        // without leftovers from the first.
        f.Host.RunUntil(() => f.Engine.Ads.OnScreen?.CanClose == true, 5, "the interstitial's close button");
        f.Run("ad close");
        f.Host.RunUntil(() => f.Engine.App.Focused && f.Ads.lostfocusstate == JXAds.LostFocus_State.NONE, 2, "back from the interstitial");

        // Puts the ads in the state a rating leaves. The next return of the focus uses that state
        // up: no ad appears, the count of started interstitials stays 1, and the state is NONE
        // again.
        f.Ads.SetLostFocusState(JXAds.LostFocus_State.RATE_APP_1);
        f.Engine.App.ReportFocus(false);
        f.Host.RunFrame();
        f.Engine.App.ReportFocus(true);
        f.Host.RunFrame();
        Assert.Null(f.Engine.Ads.OnScreen);
        Assert.Equal(1, f.Events(Constants.LOST_FOCUS_INTERSTITIAL_START));
        Assert.Equal(JXAds.LostFocus_State.NONE, f.Ads.lostfocusstate);
    }

    /// <summary>
    /// The focus goes about half a second in, before the state is PLAYING. Nothing may change at
    /// that moment, but the loss still counts when the ride sets off, unless the focus has returned
    /// by then.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_window_lost_before_the_ride_sets_off_pauses_the_ride_as_it_sets_off_unless_it_came_back(bool cameBack)
    {
        var f = new PopupFixture();
        f.Wait(0.5f);
        var before = f.Ride.gameState;
        f.Engine.App.ReportFocus(false);
        f.Host.RunFrame();
        if (cameBack)
        {
            f.Engine.App.ReportFocus(true);
            f.Host.RunFrame();
        }
        Assert.NotEqual(GameState.PLAYING, before);
        Assert.Equal((before, 1f), (f.Ride.gameState, f.Engine.Time.TimeScale));

        // Together with the first half second this makes about 1.6 seconds, enough for the ride to
        // set off.
        f.Wait(1.1f);

        if (cameBack)
        {
            Assert.Equal((GameState.PLAYING, 1f, ButtonAction.RIDE_PANEL), (f.Ride.gameState, f.Engine.Time.TimeScale, f.ActivePopup));
            return;
        }
        Assert.Equal((GameState.PAUSE, 0f, ButtonAction.PAUSE), (f.Ride.gameState, f.Engine.Time.TimeScale, f.ActivePopup));
        // The position is noted to show that the returning focus alone does not resume the ride: z
        // is the same a second later. Only after Resume does the rider move on, by more than 5
        // units within a second.
        var z = f.Rig.Position.Z;
        f.Engine.App.ReportFocus(true);
        f.Wait(1);
        Assert.Equal((GameState.PAUSE, z), (f.Ride.gameState, f.Rig.Position.Z));
        f.Press(nameof(ButtonAction.Resume));
        f.Wait(1);
        Assert.Equal(GameState.PLAYING, f.Ride.gameState);
        Assert.True(f.Rig.Position.Z > z + 5, $"rider at {f.Rig.Position.Z}, paused at {z}");
    }

    /// <summary>
    /// The focus is lost half a second into the countdown, and the pause takes hold when the ride
    /// goes on. The continue is paid for all the same: 25 coins less 10 leave 15.
    /// </summary>
    [Fact]
    public void The_window_lost_while_a_paid_continue_counts_down_pauses_the_ride_as_it_rides_on()
    {
        var f = new PopupFixture(coins: 25);
        f.CrashToPopups();
        f.Press(nameof(ButtonAction.ResurrectionShow));
        f.Press(nameof(GameController.PlayContious));
        f.Wait(0.5f);
        f.Engine.App.ReportFocus(false);

        f.Wait(1.1f);

        Assert.Equal((GameState.PAUSE, 0f, ButtonAction.PAUSE), (f.Ride.gameState, f.Engine.Time.TimeScale, f.ActivePopup));
        Assert.Equal(15, f.Coins);
    }

    /// <summary>
    /// A time scale still at 1 with the state LOSE shows that no pause cut in and froze the
    /// sequence.
    /// </summary>
    [Fact]
    public void Losing_focus_after_a_crash_leaves_the_crash_sequence_alone()
    {
        var f = new PopupFixture();
        f.Crash();
        f.Engine.App.ReportFocus(false);
        f.Host.RunFrame();
        Assert.Equal((GameState.LOSE, 1f), (f.Ride.gameState, f.Engine.Time.TimeScale));
    }

    [Fact]
    public void A_paid_continue_is_on_disk_at_once_so_a_killed_process_keeps_the_coins_spent()
    {
        var dir = Directory.CreateTempSubdirectory("lanesplit-continue-");
        try
        {
            var path = Path.Combine(dir.FullName, "settings.db");
            using var store = SettingsStore.Open(path, LogWatch.Create());
            var f = new AppFixture(Constants.PLAY_SCENE, store, online: false, stored: s => s.SetInt(Constants.IS_HELP, 1));
            f.Host.RunUntil(() => GameController.controller is { gameState: GameState.PLAYING }, 3, "the ride");
            f.Run("tilt -1");
            f.Host.RunUntil(() => ButtonAction.buttonaction!.lstPopUp[ButtonAction.GAME_OVER].ActiveSelf, 12, "game over");
            f.Run("tilt 0");
            // Read after the crash and before the spending, so the expected balance is this amount
            // less the price of the continue.
            var banked = f.Coins;
            f.Press(nameof(ButtonAction.ResurrectionShow));
            f.Press(nameof(GameController.PlayContious));
            // The first store is still open here, so a second one on the same path sees only what
            // was written without the help of a close. Both are closed before the finally block
            // deletes the folder.
            using var reopened = SettingsStore.Open(path, LogWatch.Create());
            Assert.Equal(banked - GameController.controller!.subCoinResurrection, reopened.GetInt("coin"));
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
