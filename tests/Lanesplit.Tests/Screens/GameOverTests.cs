/*
 * Checks what the game-over screen shows and what it stores. Each test builds a PopupFixture,
 * waits until the ride is playing, writes coins or distance straight into the ride and crashes,
 * then reads labels, balance and store.
 */
using Xunit;

namespace Lanesplit.Tests.Screens;

/// <summary>The game-over screen: score, best score with its new-best mark, and the run's coins banked with a count-up.</summary>
public class GameOverTests
{
    private static GameOver Screen(PopupFixture f) => f.Popups.lstPopUp[ButtonAction.GAME_OVER].GetComponent<GameOver>()!;

    [Fact]
    public void The_run_coins_are_banked_at_once_and_the_label_counts_up_from_the_old_balance()
    {
        var f = new PopupFixture(coins: 100);
        // COUNT_RATE is shared state that the screen changes: 1 before the crash and 2 once game
        // over has opened.
        Assert.Equal(1, Constants.COUNT_RATE);
        f.Play.UntilPlaying();
        f.Ride.coin = 25;
        f.CrashToPopups();
        var coin = Screen(f).Coin!;
        Assert.Equal(ButtonAction.GAME_OVER, f.ActivePopup);
        Assert.Equal(125, f.Coins);
        Assert.Equal("100", coin.Text);
        Assert.Equal("+25", Screen(f).RunCoins!.Text);
        Assert.Equal(2, Constants.COUNT_RATE);
        var shown = new List<(double At, string Text)> { (0, coin.Text) };
        var start = f.Engine.Time.Time;
        for (var i = 0; i < 150; i++)
        {
            f.Host.RunFrame();
            // Only changes of the label are recorded, each with its time since the popup opened.
            if (shown[^1].Text != coin.Text) shown.Add((f.Engine.Time.Time - start, coin.Text));
        }
        // The first step comes after about 0.2 seconds, the later ones about 0.045 apart, and no
        // number from 100 to 125 may be skipped.
        Assert.InRange(shown[1].At, 0.19, 0.24);
        Assert.InRange(shown[2].At - shown[1].At, 0.039, 0.051);
        Assert.Equal(Enumerable.Range(100, 26).Select(n => n.ToString()), shown.Select(c => c.Text));
    }

    /// <summary>
    /// A best score is written only when beaten: distance 0 without a record stores nothing, and 12
    /// against 12 is not new.
    /// </summary>
    [Theory]
    [InlineData(null, 0, null, "0", false)]
    [InlineData(12, 12, 12, "12", false)]
    [InlineData(30, 12, 30, "30", false)]
    [InlineData(5, 12, 12, "12", true)]
    [InlineData(null, 3, 3, "3", true)]
    public void The_best_score_is_stored_and_marked_new_only_when_beaten(int? stored, int distance, int? after, string best, bool newBest)
    {
        var f = new PopupFixture();
        if (stored is { } s) f.Engine.Store.SetInt(Constants.KEY_HIGHSCORE, s);
        f.Play.UntilPlaying();
        f.Ride.distance = distance;
        f.CrashToPopups();
        Assert.Equal(distance.ToString(), Screen(f).Score!.Text);
        Assert.Equal(best, Screen(f).Best!.Text);
        Assert.Equal(newBest, Screen(f).NewBest!.ActiveSelf);
        // HasKey tells a missing record from a stored 0.
        Assert.Equal(after, f.Engine.Store.HasKey(Constants.KEY_HIGHSCORE) ? f.Engine.Store.GetInt(Constants.KEY_HIGHSCORE) : null);
    }

    [Fact]
    public void After_a_continue_from_game_over_the_next_game_over_banks_the_new_coins_and_the_new_distance()
    {
        var f = new PopupFixture(coins: 100);
        f.Play.UntilPlaying();
        f.Ride.coin = 5;
        f.CrashToPopups();
        Assert.Equal(105, f.Coins);
        f.Press(nameof(ButtonAction.ResurrectionShow));
        f.Press(nameof(GameController.PlayContious));
        // Continuing costs 10 coins, so 105 becomes 95.
        Assert.Equal(95, f.Coins);
        f.Wait(1.6f);
        f.Ride.coin = 9;
        f.Ride.distance = 40;
        f.CrashToPopups();
        Assert.Equal(ButtonAction.GAME_OVER, f.ActivePopup);
        // The ride's coins include the 5 already banked, so only the other 4 are added: 95 + 4 =
        // 99. The run's label still shows all 9.
        Assert.Equal(99, f.Coins);
        Assert.Equal("40", Screen(f).Score!.Text);
        Assert.Equal("+9", Screen(f).RunCoins!.Text);
        Assert.True(Screen(f).NewBest!.ActiveSelf, "a continued run that goes further is still this run's new best");
        Assert.Equal(40, f.Engine.Store.GetInt(Constants.KEY_HIGHSCORE));
        f.Wait(1);
        Assert.Equal("99", Screen(f).Coin!.Text);
        Assert.Equal(2, Constants.COUNT_RATE);
    }
}
