using Lanesplit.Platform;

namespace Lanesplit.Game.Popups;

/// <summary>The panels' openings and closings, each behind its hide animation, and the back key.</summary>
public sealed partial class CartController
{
    private static bool InModels(Scenes scenes) => scenes.ActiveSceneName == Constants.MODEL_SCENE;

    private bool InPopupScene => Scenes.ActiveSceneName is Constants.HOME_SCENE or Constants.MODEL_SCENE or Constants.PLAY_SCENE;

    /// <summary>The free-coin panel's running opening or closing: a new one replaces it, so a closing that is still
    /// animating cannot hide the panel opened again after it.</summary>
    private Routine? freeCoinMove;

    public void GetFreeCoinOpenDirection() => GetFreeCoinOpen(GameState.NOTHING);

    public void GetFreeCoinOpen(GameState lastpopup)
    {
        Background?.SetActive(true);
        LastPopUp = lastpopup;
        if (InPopupScene) MoveFreeCoin(OpenFreeCoin(lastpopup));
    }

    private IEnumerator<Wait> OpenFreeCoin(GameState lastpopup)
    {
        SetSelectState(GameState.DELAY);
        if (NotEnoughPopup is { ActiveSelf: true } warning)
        {
            PlayHide(warning);
            yield return Wait.Seconds(Constants.POPUP_DELAY_TIME);
            warning.SetActive(false);
        }
        if (lastpopup == GameState.NOTHING) GetFreeCoinPopup?.SetActive(true);
        yield return Wait.Seconds(Constants.POPUP_DELAY_TIME);
        SetSelectState(GameState.GETFREECOIN);
    }

    public void GetFreeCoinClose()
    {
        if (InPopupScene) MoveFreeCoin(CloseFreeCoin());
        GC.Collect();
    }

    private void MoveFreeCoin(IEnumerator<Wait> steps)
    {
        StopRoutine(freeCoinMove);
        freeCoinMove = StartRoutine(steps);
    }

    private IEnumerator<Wait> CloseFreeCoin()
    {
        SetSelectState(GameState.DELAY);
        if (GetFreeCoinPopup is not null) PlayHide(GetFreeCoinPopup);
        yield return Wait.Seconds(Constants.POPUP_DELAY_TIME);
        SetSelectState(GameState.NOTHING);
        GetFreeCoinPopup?.SetActive(false);
        Background?.SetActive(false);
    }

    public void Warning() => StartRoutine(ShowWarningSteps());

    private IEnumerator<Wait> ShowWarningSteps()
    {
        yield return Wait.Seconds(Constants.POPUP_DELAY_TIME);
        if (Scenes.ActiveSceneName != Constants.HOME_SCENE) Background?.SetActive(true);
        NotEnoughPopup?.SetActive(true);
        yield return Wait.Seconds(Constants.POPUP_DELAY_TIME);
        SetSelectState(GameState.WARNING);
    }

    public void ShowWarning() => StartRoutine(ShowWarningSoon());

    private IEnumerator<Wait> ShowWarningSoon()
    {
        yield return Wait.Seconds(0.2f);
        Background?.SetActive(true);
        NotEnoughPopup?.SetActive(true);
    }

    public void CloseWarning()
    {
        if (InPopupScene) StartRoutine(CloseWarningSteps());
    }

    private IEnumerator<Wait> CloseWarningSteps()
    {
        if (NotEnoughPopup is not null) PlayHide(NotEnoughPopup);
        yield return Wait.Seconds(Constants.POPUP_DELAY_TIME);
        NotEnoughPopup?.SetActive(false);
        Background?.SetActive(false);
        yield return Wait.Seconds(Constants.POPUP_DELAY_TIME);
        SetSelectState(GameState.NOTHING);
    }

    /// <summary>
    /// The first match wins; the play scene's own back handling is the popup controller's. In the home scene an open
    /// rating popup is closed first: the back key that should close it must not quit the game.
    /// </summary>
    private void BackKey()
    {
        if (SettingsPanel.CloseIfOpen()) return;
        if (GetFreeCoinPopup is { ActiveSelf: true })
        {
            GetFreeCoinClose();
            return;
        }
        if (NotEnoughPopup is { ActiveSelf: true })
        {
            CloseWarning();
            return;
        }
        if (Scenes.ActiveSceneName == Constants.PLAY_SCENE) return;
        if (smartMoreAppOrLevelAds is { ActiveSelf: true } panel)
        {
            CloseMoreApps(panel);
            return;
        }
        if (Scenes.ActiveSceneName != Constants.HOME_SCENE) Scenes.Load(Constants.HOME_SCENE);
        else if (Home.home is { IsAlive: true, PopUpRate.ActiveSelf: true } home) home.ClosePopupRate();
        else App.Quit();
    }

    /// <summary>A level-ad popup is closed the whole way, blocker and flag too, or the selection screen would stay deaf to swipes.</summary>
    private void CloseMoreApps(SceneObject panel)
    {
        if (Scenes.ActiveSceneName != Constants.HOME_SCENE)
        {
            if (panel.GetComponent<LevelAdsController>() is { } levelAd) levelAd.CloseLevelAds();
        }
        else if (Constants.IS_SOUND_PLAY) SoundManager.instance?.MusicOnMenu();
        panel.SetActive(false);
    }

    private void SetSelectState(GameState state)
    {
        if (InModels(Scenes) && SelectController.selector is { IsAlive: true } selector) selector.SelectState = state;
    }

    private static void PlayHide(SceneObject panel) => panel.GetComponent<Animator>()?.Play(Constants.POPUP_HIDE_ANIMATION, true);
}
