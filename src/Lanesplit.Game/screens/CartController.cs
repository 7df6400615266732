using Lanesplit.Platform;

namespace Lanesplit.Game;

/// <summary>The coin popup of the loaded scene.</summary>
public sealed class CartController : Component
{
    public static CartController? cartController;

    public SceneObject? GetFreeCoinPopup;
    public SceneObject? NotEnoughPopup;

    protected override void OnCreated() => cartController = this;

    public void ShowWarning() => Log.Info("coin popup: not-enough warning asked");
}
