using Lanesplit.Platform;

namespace Lanesplit.Game.Popups;

/// <summary>
/// The coin popup of the loaded scene: the dimmed background, the free-coin panel with the rate-for-coins reward,
/// the not-enough-coins warning and the more-apps panel; it also handles the back key of the menu scenes.
/// </summary>
public sealed partial class CartController : Component
{
    public const string KEY_COIN = JXLib.KEY_COIN;
    public const string KEY_INSTALL = JXLib.KEY_INSTALL;
    public const string GETFREECOIN_CATELORY = "Get Free Coin";

    /// <summary>Seconds the warning's free-coin button waits for the promotion server before it counts as having nothing.</summary>
    public const int FreeCoinWait = 10;

    public static CartController? cartController;

    public SceneObject? Background;
    public SceneObject? GetFreeCoinPopup;
    public SceneObject? NotEnoughPopup;

    /// <summary>The warning's way to the free coins; the free-coin button routine decides whether it, and so the warning, is offered.</summary>
    public SceneObject? warningFreeCoin;
    public SceneObject? smartMoreAppOrLevelAds;
    public Button? rateApp;
    public Label[] coinNumbers = [];
    public GameState LastPopUp;

    protected override void OnCreated() => cartController = ClassWide.Claimed(this, static () => cartController = null);

    protected override void OnFirstRun()
    {
        if (JXLib.jxLib is { } lib) lib.CoinText = coinNumbers;
        SetcoinNumber(Store.GetInt(KEY_COIN, 0));
        SetEnableButton();
        // The short purchase and the short continue open the warning only when this routine found coins to offer.
        if (JXLib.jxLib is { } library && warningFreeCoin is not null) StartRoutine(library.HandleSetEnableGetFreeCoinButton(warningFreeCoin, FreeCoinWait));
    }

    protected override void OnFrame()
    {
        if (Input.KeyDown(Key.Escape)) BackKey();
    }

    /// <summary>Every coin label of the popup, so the free-coin panel's own read-out agrees with the screen's.</summary>
    public void SetcoinNumber(int coins)
    {
        foreach (var label in coinNumbers) label.Content.SetNumber(coins);
    }

    public bool CheckRateAppGetFreeCoin()
    {
        if (Store.GetInt(Constants.KEY_RATE, 0) != 0) return false;
        var reward = JXLib.jxLib?.rewardInfo.rate_reward;
        return reward is not null && reward.coin > 0 && !string.IsNullOrEmpty(reward.url);
    }

    public void SetEnableButton()
    {
        if (rateApp is null) return;
        if (!CheckRateAppGetFreeCoin())
        {
            rateApp.Owner.SetActive(false);
            return;
        }
        rateApp.Owner.SetActive(true);
        var amount = JXLib.jxLib?.sCoin ?? "";
        var t = rateApp.Transform;
        if (t.ChildCount > 3 && t.GetChild(3).ChildCount > 0) t.GetChild(3).GetChild(0).Owner.GetComponent<Label>()?.Content.Set(amount);
        if (t.ChildCount > 2) t.GetChild(2).Owner.GetComponent<Label>()?.Content.Set("Rate App to get " + amount + " coins");
    }

    /// <summary>Offline it does nothing: no coins, and the button stays for a later try.</summary>
    public void GetRewardRateApp()
    {
        if (!JXLib.IsInternetConnection() || JXLib.jxLib is not { } lib) return;
        var reward = lib.rewardInfo.rate_reward;
        Engine.Links.Open(reward.url ?? "", Log);
        lib.GrantCoins(reward.coin, "rate reward", Constants.KEY_RATE, 10);
        if (rateApp is not null) rateApp.Interactable = false;
    }

    public void MinusCoin(int coin)
    {
        SetcoinNumber(JXLib.ChangeCoins(Store, Log, -coin));
    }
}
