using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>The continue popup's price and balance; the balance label joins the wallet's read-outs.</summary>
public sealed class SetCoinResurrection : Component
{
    public Label? textCoinResurrection;
    public Label? textCoin;

    protected override void OnFirstRun()
    {
        if (textCoinResurrection is not null && GameController.controller is { } ride) textCoinResurrection.Content.SetNumber(ride.subCoinResurrection);
        textCoin?.Content.SetNumber(Store.GetInt(JXLib.KEY_COIN, 0));
        JoinWalletReadOuts();
    }

    /// <summary>The read-out array is shared with the coin popup, so its first slot is replaced in place.</summary>
    private void JoinWalletReadOuts()
    {
        if (JXLib.jxLib is not { } lib || textCoin is null) return;
        if (lib.CoinText.Length == 0) lib.CoinText = [textCoin];
        else lib.CoinText[0] = textCoin;
    }
}
