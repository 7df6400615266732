using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>
/// The game-over screen: the distance as the score, the best score with a mark when this run beat it, and the run's
/// coins banked into the wallet with a count-up beside what the run earned. The balance is stored before the count-up
/// starts, so leaving early loses nothing.
/// </summary>
public sealed class GameOver : Component
{
    public Label? Score;
    public Label? Best;
    public Label? Coin;
    public Label? RunCoins;
    public SceneObject? NewBest;
    public Label? NearMisses;
    public Label? BestCombo;
    public Label? NearMissBest;

    /// <summary>Coins of this run already in the wallet: after a continue the screen shows again and banks only the rest.</summary>
    private int banked;
    private bool opened;
    private Action<int>? showCoin;

    /// <summary>The best stored before this run, so a continued run that crashes again still shows its new best.</summary>
    private int bestBefore;

    /// <summary>The first showing counts a game-over screen; a later one (after a continue) refreshes the score and banks the new coins.</summary>
    protected override void OnEnabled()
    {
        var ride = GameController.controller is { IsAlive: true } c ? c : null;
        if (!opened)
        {
            Constants.COUNT_RATE += 1;
            bestBefore = Store.GetInt(Constants.KEY_HIGHSCORE, 0);
        }
        opened = true;
        var score = ride?.distance ?? 0;
        var best = ShowScore(score);
        NewBest?.SetActive(score > bestBefore);
        var runCoins = ride?.coin ?? 0;
        RunCoins?.Content.SetNumber("+", runCoins, "");
        BankCoins(runCoins - banked, best);
        banked = runCoins;
        ShowNearMisses(ride?.nearMisses);
    }

    private void ShowNearMisses(NearMisses? counter)
    {
        if (counter is null) return;
        NearMisses?.Content.SetNumber(counter.Count);
        BestCombo?.Content.SetNumber("x", counter.BestCombo, "");
        NearMissBest?.Content.SetNumber(counter.Best);
    }

    private int ShowScore(int score)
    {
        Score?.Content.SetNumber(score);
        var best = Math.Max(Store.GetInt(Constants.KEY_HIGHSCORE, 0), score);
        Best?.Content.SetNumber(best);
        return best;
    }

    /// <summary>The run's coins and the best distance go to the store in one transaction.</summary>
    private void BankCoins(int coins, int best)
    {
        StopAllRoutines();
        var start = Store.GetInt(JXLib.KEY_COIN, 0);
        Coin?.Content.SetNumber(start);
        var balance = best > Store.GetInt(Constants.KEY_HIGHSCORE, 0)
            ? JXLib.ChangeCoins(Store, Log, coins, (Constants.KEY_HIGHSCORE, best))
            : JXLib.ChangeCoins(Store, Log, coins);
        StartRoutine(CoinCountUp.Run(start, balance - start, 0.2f, 0.04f, showCoin ??= ShowCoin));
    }

    private void ShowCoin(int value) => Coin?.Content.SetNumber(value);
}
