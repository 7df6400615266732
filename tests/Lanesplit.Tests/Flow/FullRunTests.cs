/*
 * Runs one long script through the application and reads the JSON state after each stage. The
 * stages depend on each other: the bike bought in the selection is the one ridden, the crash opens
 * the game over popup, and Restart and Home start from there. The waits are chosen to land inside
 * a loading scene or just after it.
 */
using System.Text.Json;
using Xunit;

namespace Lanesplit.Tests.Flow;

/// <summary>The game played from its first screen to a ride and back, as a script plays it, reading the state lines.</summary>
public class FullRunTests
{
    [Fact]
    public void Loading_home_selection_buy_ride_crash_game_over_restart_and_home_again()
    {
        var f = new AppFixture(stored: s => s.SetInt(Constants.IS_HELP, 1));
        f.Run("wait 2.1");
        var home = f.State();
        Assert.Equal(Constants.HOME_SCENE, home.GetProperty("scene").GetString());
        Assert.Equal(1000, Setting(home, "coin"));

        f.Run("press Play\nwait 0.1");
        var selection = f.State();
        Assert.Equal(Constants.MODEL_SCENE, selection.GetProperty("scene").GetString());
        Assert.Equal(0, selection.GetProperty("selectIndex").GetInt32());
        // One flag for each bike, in selection order; at first only the first is unlocked.
        Assert.Equal([false, true, true], Locked(selection));

        f.Run("press Next\nwait 1\npress BuyModel\nwait 0.1");
        var bought = f.State();
        Assert.Equal(1, bought.GetProperty("selectIndex").GetInt32());
        Assert.Equal([false, false, true], Locked(bought));
        // The price comes from the bike's own data, so a change of price does not break the test.
        Assert.Equal(1000 - JXLib.jxLib!.motos[1].cost, Setting(bought, "coin"));

        f.Run("press Play\nwait 0.1");
        Assert.Equal(Constants.PRE_LOADIND_SCENE, f.State().GetProperty("scene").GetString());
        // About 2 s for the loading scene, then 1.6 s in which the ride must reach PLAYING.
        f.Run("wait 2\nwait 1.6");
        var riding = f.State();
        Assert.Equal(Constants.PLAY_SCENE, riding.GetProperty("scene").GetString());
        Assert.Equal("PLAYING", riding.GetProperty("gameState").GetString());
        Assert.Equal(JXLib.jxLib.motos[1].motoName, riding.GetProperty("bike").GetProperty("motoName").GetString());
        Assert.Equal(1, Setting(riding, "selector"));

        // Full tilt to one side for 4 s ends in a crash. The tilt is put back to 0 so that it does
        // not steer the restarted ride.
        f.Run("tilt -1\nwait 4\ntilt 0");
        var over = f.State();
        Assert.Equal("LOSE", over.GetProperty("gameState").GetString());
        Assert.Equal(ButtonAction.GAME_OVER, over.GetProperty("popup").GetInt32());

        f.Run("press Restart#2\nwait 0.1");
        Assert.Equal(Constants.PRE_LOADIND_SCENE, f.State().GetProperty("scene").GetString());
        f.Run("wait 2.1");
        var again = f.State();
        Assert.Equal(Constants.PLAY_SCENE, again.GetProperty("scene").GetString());
        // The restart must keep the chosen bike and not fall back to the first.
        Assert.Equal(JXLib.jxLib.motos[1].motoName, again.GetProperty("bike").GetProperty("motoName").GetString());

        // Leaves from the pause, so the time scale of 1 below shows that the pause does not follow
        // into the menus.
        f.Run("wait 1.6\npress Pause\npress Home\nwait 0.1");
        var back = f.State();
        Assert.Equal(Constants.HOME_SCENE, back.GetProperty("scene").GetString());
        Assert.Equal(1, back.GetProperty("timeScale").GetDouble());
        // The ride's state must be absent from the home screen's state, not merely have another
        // value.
        Assert.False(back.TryGetProperty("gameState", out _));
    }

    /// <summary>
    /// GetProperty throws on a missing key, so a setting that is not reported fails the test and
    /// does not read as zero.
    /// </summary>
    private static int Setting(JsonElement state, string key) => state.GetProperty("settings").GetProperty(key).GetInt32();

    private static bool[] Locked(JsonElement state)
    {
        var list = new List<bool>();
        foreach (var b in state.GetProperty("locked").EnumerateArray()) list.Add(b.GetBoolean());
        return list.ToArray();
    }
}
