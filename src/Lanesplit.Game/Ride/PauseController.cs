using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>The coin balance in the pause popup, filled the first time the popup shows.</summary>
public sealed class PauseController : Component
{
    public Label? textCoin;

    protected override void OnFirstRun() => textCoin?.Content.SetNumber(Store.GetInt(JXLib.KEY_COIN, 0));
}
