using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>Pause, help, the back key, the lost-connection popup and the ways out of the play scene.</summary>
public sealed partial class ButtonAction
{
    private const string InterstitialLine = "Skarvel-------------------------------- call scripts show interstitial";

    private Action? resetLostConnectScale;

    /// <summary>The first-run help is holding the ride back: it has not started yet.</summary>
    private bool rideAwaitsHelp;

    /// <summary>Only a running ride pauses: resuming a crashed one would set the fallen rider riding again.</summary>
    public void Pause()
    {
        if (Ride is not { gameState: GameState.PLAYING }) return;
        SoundManager.instance?.Click();
        PauseRide();
    }

    /// <summary>The window went away while the ride was about to set off (the start, a continue): it pauses as it sets off.</summary>
    private bool pauseWhenRiding;

    /// <summary>A window that loses focus stops the ride, as a phone stops a game that leaves the screen.</summary>
    protected override void OnFocus(bool focused)
    {
        pauseWhenRiding = false;
        if (focused) return;
        if (Ride is { gameState: GameState.PLAYING }) PauseRide();
        else pauseWhenRiding = true;
    }

    /// <summary>The ride controller sets off (the start, a continue); a window that is away gets the pause popup instead of a ride.</summary>
    public void RideStarted()
    {
        if (!pauseWhenRiding || Ride is not { gameState: GameState.PLAYING }) return;
        pauseWhenRiding = false;
        PauseRide();
    }

    private void PauseRide()
    {
        SoundManager.instance?.MusicOff();
        Ride!.gameState = GameState.PAUSE;
        Time.TimeScale = 0;
        setActivePopUp(PAUSE, false);
    }

    /// <summary>While the first-run help still holds the ride, however the help was left, resuming starts the ride.</summary>
    public void Resume()
    {
        SoundManager.instance?.Click();
        if (rideAwaitsHelp)
        {
            StartRideAfterHelp();
            return;
        }
        if (Ride is { } ride) ride.gameState = GameState.PLAYING;
        Time.TimeScale = 1;
        SoundManager.instance?.ResumeRide();
        setActivePopUp(RIDE_PANEL, false);
    }

    public void Help()
    {
        SoundManager.instance?.Click();
        isAutoShowHelp = false;
        setActivePopUp(HELP, false);
    }

    /// <summary>
    /// Closing the first-run help starts the ride. It also hides a pause popup opened from that help and ends the
    /// first-run mode, so later pauses resume instead of starting the ride over under a pause popup.
    /// </summary>
    public void HelpHidden()
    {
        SoundManager.instance?.Click();
        if (!isAutoShowHelp)
        {
            setActivePopUp(PAUSE, false);
            return;
        }
        StartRideAfterHelp();
    }

    private void StartRideAfterHelp()
    {
        isAutoShowHelp = false;
        rideAwaitsHelp = false;
        setActivePopUp(RIDE_PANEL, false);
        Time.TimeScale = 1;
        Ride?.IgnoreAutoHelp();
    }

    public void AutoShowHelp()
    {
        if (Store.GetInt(Constants.IS_HELP, 0) != 0) return;
        isAutoShowHelp = true;
        rideAwaitsHelp = true;
        Store.SetInt(Constants.IS_HELP, 1);
        Store.Flush();
        Popup(RIDE_PANEL)?.SetActive(false);
        Popup(HELP)?.SetActive(true);
        Time.TimeScale = 0;
    }

    /// <summary>A restart runs at time scale 1: the pre-loading wait runs on scaled time and would never end from a pause.</summary>
    public void Restart()
    {
        if (LostConnection.Blocks())
        {
            Ride?.ShowPopupLostConnect();
            return;
        }
        Log.Info(InterstitialLine);
        Time.TimeScale = 1;
        LoadPreLoading();
    }

    public void Home() => LoadScene(Constants.HOME_SCENE);

    public void CarScene()
    {
        SoundManager.instance?.Click();
        LoadScene(Constants.MODEL_SCENE);
    }

    public void CarscenePopUpGameOver() => CarScene();

    public void ButtonMoto()
    {
        JXAds.instance?.ShowInterstitial(Constants.LOSE_GAME_SCREEN);
        SoundManager.instance?.Click();
        LoadScene(Constants.MODEL_SCENE);
    }

    public void ButtonCancelLostConnect() => App.Quit();

    public void ButtonRetryLostConnect()
    {
        if (LostConnection.Online())
        {
            SoundManager.instance?.MusicOff();
            Log.Info(InterstitialLine);
            Time.TimeScale = 1;
            LoadPreLoading();
            return;
        }
        if (Ride?.PopupLostConnect is not { } popup) return;
        Tweens.ShakeScale(this, popup.Transform, 0.2f, 0.2f, 1, 5, true);
        Tweens.DelayedCall(this, 0.5f, resetLostConnectScale ??= ResetLostConnectScale);
    }

    private static void ResetLostConnectScale()
    {
        if (Ride?.PopupLostConnect is { } popup) popup.Transform.LocalScale = Vector3.One;
    }

    private void LoadPreLoading() => LoadScene(Constants.PRE_LOADIND_SCENE);

    /// <summary>Leaves the play scene with time running again; a scene the game has not registered is logged and the ride stays as it is.</summary>
    private void LoadScene(string name)
    {
        if (!Scenes.IsRegistered(name))
        {
            Log.Warn($"no scene \"{name}\"; staying in {Scenes.ActiveSceneName}");
            return;
        }
        Time.TimeScale = 1;
        Scenes.Load(name);
    }

    /// <summary>The phone's back key: the first row of the table that matches acts.</summary>
    public void BackButtonOnPhone()
    {
        if (SettingsPanel.CloseIfOpen()) return;
        if (IsShowing(PAUSE))
        {
            if (isAutoShowHelp) HelpHidden();
            else Resume();
        }
        else if (Ride is { gameState: GameState.PLAYING }) Pause();
        else if (IsShowing(CONTINUE) && !CoinPopupShowing()) GameOverShow(true);
        else if (IsShowing(GAME_OVER)) CarScene();
        else if (IsShowing(HELP)) setActivePopUp(PAUSE, false);
        else if (IsShowing(RATE) || IsShowing(VIDEO_OFFER)) GameOverShow(false);
    }

    private static bool CoinPopupShowing() =>
        CartController.cartController is { IsAlive: true } cart
        && (cart.GetFreeCoinPopup is { ActiveInHierarchy: true } || cart.NotEnoughPopup is { ActiveInHierarchy: true });

    private SceneObject? Popup(int index) => index >= 0 && index < lstPopUp.Length ? lstPopUp[index] : null;

    private bool IsShowing(int index) => Popup(index) is { ActiveSelf: true };
}
