/*
 * Plays one offline run by text commands to GameConsole, from riding through the crash and game
 * over to a restart that brings up the lost-connection popup. State is read again after each step,
 * because an earlier result keeps the values of its own moment.
 */
using Lanesplit.Tests.Ride;
using Xunit;

namespace Lanesplit.Tests.Screens;

/// <summary>A run played through the automation console, as the headless command line plays it.</summary>
public class ConsoleRideTests
{
    [Fact]
    public void Riding_into_the_barrier_offline_ends_in_game_over_with_the_coins_banked_and_the_best_distance_stored()
    {
        var s = new GameConsole(RideFixture.StartPlayScene(1));
        s.Run("set is_help 1\nset coin 40\nonline off\nwait 8");
        var riding = s.State();
        Assert.Equal("PLAYING", riding.GetProperty("gameState").GetString());
        var distance = riding.GetProperty("distance").GetInt32();
        Assert.True(distance >= 4, $"distance {distance}");
        // The run earns 6 on top of the stored 40, which gives the 46 expected once game over has
        // banked them.
        GameController.controller!.SetCoint(6);

        s.Run("tilt -1");
        s.Host.RunUntil(() => GameController.controller!.gameState == GameState.LOSE, 3, "the crash into the left barrier");
        var crashed = s.State();
        Assert.True(crashed.GetProperty("rider").GetProperty("x").GetDouble() < -5, crashed.GetProperty("rider").ToString());
        Assert.Equal(ButtonAction.RIDE_PANEL, crashed.GetProperty("popup").GetInt32());

        // The ride panel still shows 2.45 seconds after the crash, and 0.1 seconds later game over
        // has replaced it, so the delay is about 2.5 seconds.
        s.Run("tilt 0\nwait 2.45");
        Assert.Equal(ButtonAction.RIDE_PANEL, s.State().GetProperty("popup").GetInt32());
        s.Run("wait 0.1");
        var over = s.State();
        Assert.Equal(ButtonAction.GAME_OVER, over.GetProperty("popup").GetInt32());
        var settings = over.GetProperty("settings");
        Assert.Equal(46, settings.GetProperty("coin").GetInt32());
        Assert.Equal(crashed.GetProperty("distance").GetInt32(), settings.GetProperty("highscore").GetInt32());
        Assert.Equal(1, settings.GetProperty("NumberPlayInDay").GetInt32());

        s.Run("press Restart#2");
        Assert.Equal(ButtonAction.LOST_CONNECT, s.State().GetProperty("popup").GetInt32());
    }
}
