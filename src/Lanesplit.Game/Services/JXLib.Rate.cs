using Lanesplit.Platform;

namespace Lanesplit.Game.Services;

/// <summary>The store link for ratings, the install-offer button check and the delayed game-over hand-off.</summary>
public sealed partial class JXLib
{
    private const string StoreDetailsPath = "/store/apps/details?id=";
    private const int GameOverPopup = 3;

    /// <summary>Sends the player to this game's store page; the coming loss of focus is the rating's, not an ad's.</summary>
    public void Rate()
    {
        JXAds.Live?.SetLostFocusState(JXAds.LostFocus_State.RATE_APP_1);
        Engine.Links.Open(Engine.Settings.StoreWebAddress + StoreDetailsPath + packageName, Log);
    }

    /// <summary>Shows the game-over popup 0.3 s of game time later; a play scene that is gone gets nothing.</summary>
    public IEnumerator<Wait> ShowPopupGameOver()
    {
        yield return Wait.Seconds(0.3f);
        if (buttonAction is { IsAlive: true } popups) popups.setActivePopUp(GameOverPopup, false);
    }

    /// <summary>Shows <paramref name="obj"/> once there is something to earn, waiting up to <paramref name="timeOut"/> seconds.</summary>
    public IEnumerator<Wait> HandleSetEnableGetFreeCoinButton(SceneObject obj, int timeOut, SceneObject? replace = null)
    {
        var count = 0;
        while (!HasFreeCoinsToOffer() && count < timeOut)
        {
            count++;
            yield return Wait.Seconds(1);
        }
        var offer = HasFreeCoinsToOffer();
        if (offer) replace?.SetActive(false);
        obj.SetActive(offer);
        if (!offer) replace?.SetActive(true);
        Constants.isShowPopUpGetFreeCoin = offer;
        yield return Wait.NextFrame;
    }

    private bool HasFreeCoinsToOffer() =>
        CheckAllAppInstall() || (CartController.cartController is { IsAlive: true } cart && cart.CheckRateAppGetFreeCoin());
}
