/*
 * Checks which popup follows which event in the play scene and what is stored, counted or sent on
 * the way. A test sets stored values through PopupFixture, crashes or pauses the ride, presses
 * buttons by name and reads the popup on top, the ride state and the time scale. Stored values go
 * in before the crash, since the choice of popup depends on them. Two theories take their rows
 * from static tables, and private helpers bring a ride to a longer situation, such as a run
 * continued by video or a pause over the first-run help.
 */
using Xunit;

namespace Lanesplit.Tests.Screens;

/// <summary>The popup controller: what follows a crash, the bookkeeping of a game over, pause, help and the ways out.</summary>
public class PopupTests
{
    /// <summary>One situation at the crash and what follows it.</summary>
    public sealed record AfterCrash(bool Online, bool VideoLoaded, bool VideoUsed, int PlaysToday, int Rated, int Popup, int PlaysAfter);

    /// <summary>
    /// The daily play count steers the rating prompt: 4 plays still give game over and become 5,
    /// while 5 plays online bring the prompt and go back to 0. A video offer leaves the count
    /// alone, and a stored rating of 10 suppresses the prompt, so 9 becomes 10. Offline, neither a
    /// loaded video nor 5 plays keeps the crash from ending in game over.
    /// </summary>
    public static TheoryData<AfterCrash> AfterCrashRows => new()
    {
        new AfterCrash(Online: false, VideoLoaded: true, VideoUsed: false, PlaysToday: 0, Rated: 0, Popup: ButtonAction.GAME_OVER, PlaysAfter: 1),
        new AfterCrash(Online: true, VideoLoaded: true, VideoUsed: false, PlaysToday: 0, Rated: 0, Popup: ButtonAction.VIDEO_OFFER, PlaysAfter: 0),
        new AfterCrash(Online: true, VideoLoaded: true, VideoUsed: true, PlaysToday: 0, Rated: 0, Popup: ButtonAction.GAME_OVER, PlaysAfter: 1),
        new AfterCrash(Online: true, VideoLoaded: false, VideoUsed: false, PlaysToday: 4, Rated: 0, Popup: ButtonAction.GAME_OVER, PlaysAfter: 5),
        new AfterCrash(Online: true, VideoLoaded: false, VideoUsed: false, PlaysToday: 5, Rated: 0, Popup: ButtonAction.RATE, PlaysAfter: 0),
        new AfterCrash(Online: true, VideoLoaded: false, VideoUsed: false, PlaysToday: 9, Rated: 10, Popup: ButtonAction.GAME_OVER, PlaysAfter: 10),
        new AfterCrash(Online: false, VideoLoaded: false, VideoUsed: false, PlaysToday: 5, Rated: 0, Popup: ButtonAction.GAME_OVER, PlaysAfter: 6),
    };

    [Theory]
    [MemberData(nameof(AfterCrashRows))]
    public void After_a_crash_come_the_video_offer_the_rating_prompt_or_game_over(AfterCrash row)
    {
        var f = new PopupFixture(row.Online, video: row.VideoLoaded, interstitials: true);
        f.Engine.Store.SetInt(Constants.NUMBER_PLAY_IN_DAY, row.PlaysToday);
        f.Engine.Store.SetInt(Constants.KEY_RATE_APP, row.Rated);
        // Uses up the run's one video offer, so the crash measured below is the second of the same
        // run. This needs a row that is online with a video loaded.
        if (row.VideoUsed) ContinueByVideo(f);

        var waited = f.CrashToPopups();

        // The controller picks the popup 2.5 s after the crash; the range leaves room for whole
        // frames.
        Assert.InRange(waited, 2.49f, 2.52f);
        Assert.Equal(row.Popup, f.ActivePopup);
        Assert.Equal(row.PlaysAfter, f.Engine.Store.GetInt(Constants.NUMBER_PLAY_IN_DAY));
        // Game over alone counts a loss and sends the lose event; a video offer or rating prompt
        // leaves both at 0.
        var gameOver = row.Popup == ButtonAction.GAME_OVER ? 1 : 0;
        Assert.Equal(gameOver, JXLib.jxLib!.total_lose);
        Assert.Equal(gameOver, f.Engine.Analytics.Recent.Count(line => line.Contains("\"name\":\"lose\",\"parameters\":{\"total_lose\":\"1\",\"moto_choose\":\"1\"}", StringComparison.Ordinal)));
        // The interstitial's start event is counted a frame after the popup, and it goes out for a
        // game over with a network.
        f.Host.RunFrame();
        var interstitialShown = gameOver == 1 && row.Online;
        Assert.Equal(interstitialShown ? 1 : 0, f.Events(Constants.LOSE_INTERSTITIAL_START));
    }

    [Fact]
    public void The_video_offer_counts_down_to_game_over_and_the_next_run_offers_it_again()
    {
        var f = new PopupFixture(online: true, video: true, interstitials: true);
        f.CrashToPopups();
        Assert.Equal(ButtonAction.VIDEO_OFFER, f.ActivePopup);
        Assert.True(f.Admob.IsRewardedGift);
        var countdown = RewardVideoPopUp.instance!;
        // The read-out stands at 3 after 1.05 s; with the 4 s waited below, 5.05 s in all, the
        // offer has run out and counts as a loss.
        f.Wait(1.05f);
        Assert.Equal("3", countdown._Time!.Text);
        f.Wait(4);
        Assert.Equal(ButtonAction.GAME_OVER, f.ActivePopup);
        Assert.Equal(1, JXLib.jxLib!.total_lose);
        f.Host.RunFrame();
        Assert.Equal(1, f.Events(Constants.LOSE_INTERSTITIAL_START));

        // The interstitial started by the game over is closed before the card beneath it is
        // pressed.
        f.CloseAd();
        f.Press("Restart#2");
        f.CrashToPopups();
        Assert.Equal(ButtonAction.VIDEO_OFFER, f.ActivePopup);
    }

    /// <summary>The first crash of the run offers the video; the player watches it to its end and rides on.</summary>
    private static void ContinueByVideo(PopupFixture f)
    {
        // Needs a fixture that is online with a video loaded and a run that has not used its
        // offer, or the assert below fails.
        f.CrashToPopups();
        Assert.Equal(ButtonAction.VIDEO_OFFER, f.ActivePopup);
        f.Press(nameof(ButtonAction.ShowRewardVideo));
        f.Run("frames 1");
        // Finishing comes before closing, so the video counts as watched to its end and the run
        // goes on.
        f.Run("ad finish");
        f.Run("ad close");
        f.Host.RunUntil(() => f.Ride.gameState == GameState.PLAYING, 5, "the run going on");
    }

    [Fact]
    public void The_rating_prompt_is_offered_once_per_run_and_five_stars_store_the_rating()
    {
        var f = new PopupFixture(online: true);
        // Seven plays are past the 5 that bring the prompt, and no video is loaded whose offer
        // would come instead.
        f.Engine.Store.SetInt(Constants.NUMBER_PLAY_IN_DAY, 7);
        f.CrashToPopups();
        Assert.Equal(ButtonAction.RATE, f.ActivePopup);
        f.Press(nameof(RateController.ButtonStar_5));
        f.Press(nameof(RateController.ButtonRateIt));
        // Five stars are stored as 10, the value that suppresses the prompt in the table of
        // crashes above.
        Assert.Equal(10, f.Engine.Store.GetInt(Constants.KEY_RATE_APP));
        Assert.Equal(ButtonAction.GAME_OVER, f.ActivePopup);
        // The game over that follows a rating prompt asks for no interstitial, though the player
        // is online.
        Assert.Equal(0, f.LogCount("interstitial for \"lose_game_screen\""));
        // The prompt sets the count from 7 to 0 and the game over after it adds 1.
        Assert.Equal(1, f.Engine.Store.GetInt(Constants.NUMBER_PLAY_IN_DAY));
        // Seven plays would meet the count again, yet a second game over in the same run stays on
        // its own card.
        f.Engine.Store.SetInt(Constants.NUMBER_PLAY_IN_DAY, 7);
        f.Popups.GameOverShow(false);
        Assert.Equal(ButtonAction.GAME_OVER, f.ActivePopup);
    }

    /// <summary>
    /// The set holds 8 popups with indexes 0 to 7, so these values lie just outside either end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(8)]
    public void An_index_outside_the_set_hides_every_popup(int index)
    {
        var f = new PopupFixture();
        f.Popups.setActivePopUp(index, false);
        Assert.Equal(8, f.Popups.lstPopUp.Length);
        Assert.All(f.Popups.lstPopUp, p => Assert.False(p.ActiveSelf));
    }

    /// <summary>
    /// The prompt needs four things together: a condition that reads as a number, a count equal to
    /// it, a network and RATED at 0. Blanks around the number are accepted, so " 2 " matches 2,
    /// while "two", an empty string and null lead to game over without an error.
    /// </summary>
    [Theory]
    [InlineData("2", 2, true, 0, ButtonAction.RATE)]
    [InlineData(" 2 ", 2, true, 0, ButtonAction.RATE)]
    [InlineData("2", 3, true, 0, ButtonAction.GAME_OVER)]
    [InlineData("2", 2, false, 0, ButtonAction.GAME_OVER)]
    [InlineData("2", 2, true, 1, ButtonAction.GAME_OVER)]
    [InlineData("two", 2, true, 0, ButtonAction.GAME_OVER)]
    [InlineData("", 2, true, 0, ButtonAction.GAME_OVER)]
    [InlineData(null, 2, true, 0, ButtonAction.GAME_OVER)]
    public void No_thanks_on_the_continue_popup_offers_the_rating_prompt_only_when_the_server_count_is_met(
        string? condition, int countRate, bool online, int isRated, int popup)
    {
        var f = new PopupFixture(online);
        // Keeps the rating prompt from coming at the crash itself. The prompt behind No thanks
        // goes by RATED instead, so it can still appear with this value at 10.
        f.Engine.Store.SetInt(Constants.KEY_RATE_APP, 10);
        f.Engine.Store.SetInt(Constants.RATED, isRated);
        // Filled in by hand in place of a server's answer; rate_condition is text and is compared
        // with COUNT_RATE as a number.
        JXLib.jxLib!.dataInfo = new DataInfo();
        JXLib.jxLib.dataInfo.number_level_passed_to_rate.rate_condition = condition;
        f.CrashToPopups();
        f.Press(nameof(ButtonAction.ResurrectionShow));
        // COUNT_RATE is static and outlives a fixture, so each case sets its own value before the
        // press that uses it.
        Constants.COUNT_RATE = countRate;
        f.Press(nameof(ButtonAction.ResurrectionHide));
        Assert.Equal(popup, f.ActivePopup);
        // Showing the prompt starts the count again at 0; a game over leaves it at 2 or 3 as set.
        Assert.Equal(popup == ButtonAction.RATE ? 0 : countRate, Constants.COUNT_RATE);
    }

    [Fact]
    public void Pause_stops_time_and_resume_starts_it_again_but_a_crashed_ride_does_not_pause()
    {
        var f = new PopupFixture(coins: 40);
        f.Play.UntilPlaying();
        f.Press(nameof(ButtonAction.Pause));
        Assert.Equal((GameState.PAUSE, 0f, ButtonAction.PAUSE), (f.Ride.gameState, f.Engine.Time.TimeScale, f.ActivePopup));
        // The host's wait passes even at time scale 0, and the card's coin text is filled in
        // during it.
        f.Wait(0.1f);
        Assert.Equal("40", f.Popups.lstPopUp[ButtonAction.PAUSE].GetComponent<PauseController>()!.textCoin!.Text);
        f.Press(nameof(ButtonAction.Resume));
        Assert.Equal((GameState.PLAYING, 1f, ButtonAction.RIDE_PANEL), (f.Ride.gameState, f.Engine.Time.TimeScale, f.ActivePopup));

        f.Crash();
        // 0.3 s is well inside the 2.5 s before the next popup, so the ride panel is still on top
        // when Pause is pressed.
        f.Wait(0.3f);
        f.Press(nameof(ButtonAction.Pause));
        Assert.Equal((GameState.LOSE, 1f, ButtonAction.RIDE_PANEL), (f.Ride.gameState, f.Engine.Time.TimeScale, f.ActivePopup));
    }

    [Fact]
    public void The_first_run_help_stops_time_until_it_is_closed_and_then_the_ride_starts()
    {
        // Built without PopupFixture, since the help must count as unseen from the start.
        var play = new Ride.RideFixture(helpSeen: false);
        var popups = ButtonAction.buttonaction!;
        play.Host.Wait(2);
        Assert.Equal(0, play.Engine.Time.TimeScale);
        Assert.True(popups.lstPopUp[ButtonAction.HELP].ActiveSelf);
        Assert.False(popups.lstPopUp[ButtonAction.RIDE_PANEL].ActiveSelf);
        // The help is marked as seen when it opens, not when it is closed, so the flag is already
        // 1 here.
        Assert.Equal(1, play.Engine.Store.GetInt(Constants.IS_HELP));
        Assert.Equal(GameState.PREPARING, play.Ride.gameState);
        popups.HelpHidden();
        Assert.Equal(1, play.Engine.Time.TimeScale);
        Assert.Equal(GameState.PLAYING, play.Ride.gameState);
        Assert.True(popups.lstPopUp[ButtonAction.RIDE_PANEL].ActiveSelf);
    }

    [Fact]
    public void Restart_from_a_pause_runs_at_time_scale_1_and_reloads_the_ride_through_the_pre_loading_scene()
    {
        var f = new PopupFixture(online: true);
        f.Play.UntilPlaying();
        var first = f.Ride;
        f.Press(nameof(ButtonAction.Pause));
        f.Press(nameof(ButtonAction.Restart));
        // Read before a frame runs: the press itself must set time going, not the scene that loads
        // afterwards.
        Assert.Equal(1, f.Engine.Time.TimeScale);
        f.Host.RunFrame();
        Assert.Equal(Constants.PRE_LOADIND_SCENE, f.Engine.Scenes.ActiveSceneName);
        f.Host.RunUntil(() => f.Engine.Scenes.ActiveSceneName == Constants.PLAY_SCENE, 2.2f, "the play scene");
        // A new controller proves that the ride was built again and not merely resumed.
        Assert.NotSame(first, GameController.controller);
    }

    [Fact]
    public void Restart_offline_opens_the_lost_connection_popup_whose_retry_shakes_until_the_network_is_back()
    {
        var f = new PopupFixture();
        f.CrashToPopups();
        // The game over card's button answers to "Restart#2", the one on the pause popup to the
        // plain name.
        f.Press("Restart#2");
        Assert.Equal(ButtonAction.LOST_CONNECT, f.ActivePopup);
        var window = f.Ride.PopupLostConnect!.Transform;
        f.Press(nameof(ButtonAction.ButtonRetryLostConnect));
        f.Wait(0.1f);
        // Offline, the retry changes the window's scale. It is off 1 after 0.1 s and exactly 1
        // again by 0.6 s, so a repeated press does not start from a distorted window.
        Assert.NotEqual(System.Numerics.Vector3.One, window.LocalScale);
        f.Wait(0.5f);
        Assert.Equal(System.Numerics.Vector3.One, window.LocalScale);
        f.Run("online on");
        f.Press(nameof(ButtonAction.ButtonRetryLostConnect));
        f.Host.RunFrame();
        Assert.Equal(Constants.PRE_LOADIND_SCENE, f.Engine.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData(nameof(ButtonAction.Home), Constants.HOME_SCENE)]
    [InlineData(nameof(ButtonAction.CarScene), Constants.MODEL_SCENE)]
    public void Home_and_Bikes_on_the_pause_popup_leave_with_time_running_again(string button, string scene)
    {
        LogWatch.Expect("yet; staying in PlayScene");
        var f = new PopupFixture();
        f.Play.UntilPlaying();
        f.Press(nameof(ButtonAction.Pause));
        f.Press(button);
        Assert.Equal(1, f.Engine.Time.TimeScale);
        f.Host.RunFrame();
        Assert.Equal(scene, f.Engine.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// A row names the situation, then the popup, ride state and time scale expected after one back
    /// key. From the coin popup or the help the key goes back one step, to the continue or pause
    /// card, and the lost connection popup ignores it.
    /// </summary>
    public static TheoryData<string, int, GameState, float> BackKeyRows => new()
    {
        { "pause", ButtonAction.RIDE_PANEL, GameState.PLAYING, 1 },
        { "pause over the first-run help", ButtonAction.RIDE_PANEL, GameState.PLAYING, 1 },
        { "riding", ButtonAction.PAUSE, GameState.PAUSE, 0 },
        { "continue", ButtonAction.GAME_OVER, GameState.LOSE, 1 },
        { "continue under the coin popup", ButtonAction.CONTINUE, GameState.LOSE, 1 },
        { "game over", ButtonAction.GAME_OVER, GameState.LOSE, 1 },
        { "help from pause", ButtonAction.PAUSE, GameState.PAUSE, 0 },
        { "rating", ButtonAction.GAME_OVER, GameState.LOSE, 1 },
        { "video offer", ButtonAction.GAME_OVER, GameState.LOSE, 1 },
        { "lost connection", ButtonAction.LOST_CONNECT, GameState.LOSE, 1 },
    };

    [Theory]
    [MemberData(nameof(BackKeyRows))]
    public void The_back_key_acts_by_the_first_row_of_its_table_that_matches(string row, int popup, GameState state, float timeScale)
    {
        LogWatch.Expect("no scene \"ModelsScene\" yet");
        var f = BackKeySituation(row);
        f.BackKey();
        Assert.Equal((popup, state, timeScale), (f.ActivePopup, f.Ride.gameState, f.Engine.Time.TimeScale));
        // Leaving the continue card by the back key reaches game over without putting an ad on
        // screen.
        if (row == "continue") Assert.Null(f.Engine.Ads.OnScreen);
        // On the game over card the key leaves for the bikes. The scene changes with the next
        // frame, which is why the tuple above still shows the old card.
        if (row != "game over") return;
        f.Host.RunFrame();
        Assert.Equal(Constants.MODEL_SCENE, f.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Resume_on_a_pause_over_the_first_run_help_starts_the_ride_as_closing_the_help_would()
    {
        var f = PauseOverFirstRunHelp();
        f.Press(nameof(ButtonAction.Resume));
        Assert.Equal((GameState.PLAYING, 1f, ButtonAction.RIDE_PANEL), (f.Ride.gameState, f.Engine.Time.TimeScale, f.ActivePopup));
        Assert.False(f.Popups.isAutoShowHelp);
        // Reaching a speed of 60 shows that the ride truly runs after this way out of the help,
        // beyond the state being set.
        f.Wait(9.5f);
        Assert.Equal(60, f.Ride.currentSpeed);
    }

    private static PopupFixture BackKeySituation(string row)
    {
        // Returns early because this helper builds its own fixture and its ride must stay in
        // PREPARING; UntilPlaying below would wait for a start.
        if (row == "pause over the first-run help") return PauseOverFirstRunHelp();
        // Rating and video offer need a network. Just the offer gets a video, since a loaded one
        // would take the rating prompt's place.
        var f = new PopupFixture(online: row is "rating" or "video offer", video: row == "video offer");
        if (row == "rating") f.Engine.Store.SetInt(Constants.NUMBER_PLAY_IN_DAY, 5);
        f.Play.UntilPlaying();
        // "riding" has no case of its own: the ride is already playing, which is the whole
        // situation.
        switch (row)
        {
            case "pause":
                f.Press(nameof(ButtonAction.Pause));
                break;
            case "help from pause":
                f.Press(nameof(ButtonAction.Pause));
                f.Press(nameof(ButtonAction.Help));
                break;
            case "continue" or "continue under the coin popup":
                f.CrashToPopups();
                f.Press(nameof(ButtonAction.ResurrectionShow));
                if (row == "continue under the coin popup") CoinPopupWithWarning(f);
                break;
            case "game over" or "rating" or "video offer":
                f.CrashToPopups();
                break;
            case "lost connection":
                f.CrashToPopups();
                f.Press("Restart#2");
                break;
        }
        return f;
    }

    private static void CoinPopupWithWarning(PopupFixture f)
    {
        f.Ride.Cart!.ShowWarning();
        f.Wait(0.3f);
        Assert.True(f.Ride.Cart.NotEnoughPopup!.ActiveSelf);
    }

    /// <summary>The first-run help, left by the back key for the pause popup.</summary>
    private static PopupFixture PauseOverFirstRunHelp()
    {
        var f = new PopupFixture();
        // Cleared before the first wait, so the scene finds the help unseen when it gets to
        // showing it.
        f.Engine.Store.SetInt(Constants.IS_HELP, 0);
        f.Wait(2);
        f.BackKey();
        Assert.Equal(ButtonAction.PAUSE, f.ActivePopup);
        // The pause popup is up, yet the ride has not begun. Resume and the back key must
        // therefore start it, where from an ordinary pause they continue it.
        Assert.Equal(GameState.PREPARING, f.Ride.gameState);
        return f;
    }
}
