/*
 * Sends the console commands "focus lost" and "focus back" and checks how the game takes them in a
 * ride, between two rides and in the menus. Each test builds its own fixture, brings the game to
 * the scene in question, sends the command and then runs frames before it looks at the state. The
 * ride tests read the pause through the game state, the open popup and the time scale together,
 * while the menu test follows one interstitial from its start event to its end event.
 */
using Lanesplit.Platform;
using Lanesplit.Tests.Flow;
using Xunit;

namespace Lanesplit.Tests.Ads;

/// <summary>The console's focus commands: the window going to another program and coming back.</summary>
public class FocusTests
{
    [Fact]
    public void Focus_lost_while_riding_pauses_the_ride_in_the_next_frame_and_the_return_leaves_it_paused()
    {
        var f = new AdFixture();
        f.UntilAdsLoaded();
        f.UntilPlaying();
        f.Wait(1);

        f.Run("focus lost");
        f.Host.RunFrame();

        Assert.Equal((GameState.PAUSE, ButtonAction.PAUSE, 0f), (f.Ride.gameState, f.ActivePopup, f.Engine.Time.TimeScale));
        Assert.False(f.Engine.App.Focused);
        // An unchanged distance over two seconds shows that the ride really stands still, beyond
        // its state reading PAUSE.
        var distance = f.Ride.distance;
        f.Wait(2);
        Assert.Equal(distance, f.Ride.distance);

        f.Run("focus back");
        f.Host.Frames(2);
        Assert.Equal(GameState.PAUSE, f.Ride.gameState);
        Assert.Equal(FullScreenKind.Interstitial, f.Networks.OnScreen?.Kind);
        f.CloseAd();
        // Closing the ad gives the focus back only some frames later. Once it is back the pause
        // must still stand, so neither return resumes the ride.
        f.RunUntil(() => f.Engine.App.Focused, "focus back from the ad");
        Assert.Equal((GameState.PAUSE, ButtonAction.PAUSE), (f.Ride.gameState, f.ActivePopup));
    }

    [Fact]
    public void Focus_lost_on_the_get_ready_screen_pauses_the_next_ride_as_it_sets_off()
    {
        var f = new AdFixture(fill: 0);
        f.CrashIntoBarrier();
        Assert.Equal(ButtonAction.GAME_OVER, f.ActivePopup);
        // GameController.controller is class-wide and may still hold the crashed ride, so the old
        // one is kept here for the wait below to rule out.
        var lostRun = f.Ride;
        f.Run("press Restart#2");
        f.RunUntil(() => f.Engine.Scenes.ActiveSceneName == Constants.PRE_LOADIND_SCENE, "the get-ready screen");

        f.Run("focus lost");
        // The wait accepts any state other than PREPARING, because the ride is expected to be in
        // PAUSE, and waiting for PLAYING could miss its start.
        f.RunUntil(() => GameController.controller is { IsAlive: true } ride && ride != lostRun && ride.gameState != GameState.PREPARING, "the next ride setting off", 10);

        Assert.Equal((GameState.PAUSE, ButtonAction.PAUSE, 0f), (f.Ride.gameState, f.ActivePopup, f.Engine.Time.TimeScale));
        Assert.Equal(1, f.LogCount("the ride pauses as it sets off"));
    }

    [Theory]
    [InlineData("1", 1)]
    [InlineData("0", 0)]
    public void In_the_menus_a_return_shows_the_lost_focus_interstitial_unless_lost_focus_is_0(string lostFocus, int ads)
    {
        var f = new AppFixture(Constants.HOME_SCENE, settings: TestAdSettings.With(1));
        // The replacement needs the exact text of the default document. If that text changed,
        // nothing would be replaced, lost_focus would stay at "1" and the "0" case would fail.
        f.Engine.Store.SetString(FireBaseController.ADS_CONFIG, FireBaseController.ADS_CONFIG_DEFAULT.Replace("\"lost_focus\": \"1\"", "\"lost_focus\": \"" + lostFocus + "\"", StringComparison.Ordinal));
        f.UntilScene(Constants.HOME_SCENE);
        f.Host.RunUntil(() => JxAdmob.instance!.isInterstitialIsLoaded(), 5, "the interstitial loaded");

        f.Run("focus lost\nframes 2\nfocus back\nframes 2");

        Assert.Equal(ads == 1, f.Engine.Ads.OnScreen?.Kind == FullScreenKind.Interstitial);
        Assert.Equal(ads, SentEvents.Count(f.Engine, Constants.LOST_FOCUS_INTERSTITIAL_START));
        if (ads == 1)
        {
            Assert.Equal(JXAds.LostFocus_State.SHOW_INTERSTITIAL, JXAds.instance!.lostfocusstate);
            f.Host.RunUntil(() => f.Engine.Ads.OnScreen?.CanClose == true, 5, "the close button");
            f.Run("ad close\nframes 2");
        }
        Assert.Equal(ads, SentEvents.Count(f.Engine, Constants.LOST_FOCUS_INTERSTITIAL_END));
        Assert.Equal(JXAds.LostFocus_State.NONE, JXAds.instance!.lostfocusstate);
        Assert.Equal(Constants.HOME_SCENE, f.Scene);
    }
}
