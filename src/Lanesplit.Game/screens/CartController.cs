using Lanesplit.Platform;

namespace Lanesplit.Game;

/// <summary>The coin popup of the loaded scene.</summary>
public sealed class CartController : Component
{
    public static CartController? cartController;

    public SceneObject? GetFreeCoinPopup;
    public SceneObject? NotEnoughPopup;

    protected override void OnCreated() => cartController = this;

    /// <summary>True while the rate-for-coins reward can still be taken.</summary>
    public bool CheckRateAppGetFreeCoin()
    {
        if (Store.GetInt(Constants.KEY_RATE, 0) != 0) return false;
        var reward = JXLib.jxLib?.rewardInfo.rate_reward;
        return reward is not null && reward.coin > 0 && !string.IsNullOrEmpty(reward.url);
    }

    /// <summary>This coin popup has no rate-for-coins button to show or hide.</summary>
    public void SetEnableButton()
    {
    }

    public void ShowWarning() => Log.Info("coin popup: not-enough warning asked");
}
