/*
 * Runs the rating prompt of a ride, where every way out ends in Close, which calls GameOverShow
 * and then hides the prompt. Star buttons set StarCount, and ButtonRateIt uses it to choose
 * between the store and a plain close.
 */
using Lanesplit.Platform;

namespace Lanesplit.Game.Popups;

/// <summary>The play scene's star-rating prompt: four or five stars open the store page; closing goes on to game over.</summary>
public sealed class RateController : Component
{
    public SceneObject[] StarWhite = [];
    public int StarCount;

    public void ButtonOpenPopUpRate()
    {
        StarPicker.ResetStar(StarWhite);
        StarCount = 0;
    }

    /// <summary>
    /// Runs each time the prompt is shown, so no stars or count carry over from an earlier showing.
    /// </summary>
    protected override void OnEnabled() => ButtonOpenPopUpRate();

    public void ButtonStar_1() => StarCount = StarPicker.Choose(this, StarWhite, 1, Log);

    public void ButtonStar_2() => StarCount = StarPicker.Choose(this, StarWhite, 2, Log);

    public void ButtonStar_3() => StarCount = StarPicker.Choose(this, StarWhite, 3, Log);

    public void ButtonStar_4() => StarCount = StarPicker.Choose(this, StarWhite, 4, Log);

    public void ButtonStar_5() => StarCount = StarPicker.Choose(this, StarWhite, 5, Log);

    public void ButtonRateIt()
    {
        if (StarPicker.OpensStore(StarCount)) OpenStore();
        else ClosePopupRate();
    }

    /// <summary>The game-over popup that may follow shows no interstitial.</summary>
    public void ClosePopupRate() => Close(fromRatePopup: true);

    /// <summary>
    /// Differs from ClosePopupRate only in the flag handed to GameOverShow.
    /// </summary>
    public void ButtonNotNow() => Close(fromRatePopup: false);

    private void Close(bool fromRatePopup)
    {
        StarCount = 0;
        ButtonAction.buttonaction?.GameOverShow(fromRatePopup);
        // Deactivating the owner is also what lets the next activation run OnEnabled and reset the
        // stars.
        Owner.SetActive(false);
    }

    private void OpenStore()
    {
        // Without a live library only the store step is skipped; the close below still runs, so
        // the player is not left on the prompt.
        if (JXLib.jxLib is { IsAlive: true } lib) StarPicker.RateInStore(lib, Store);
        ClosePopupRate();
    }
}
