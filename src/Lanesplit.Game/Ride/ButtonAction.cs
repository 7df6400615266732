using System.Globalization;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>
/// The play scene's popups: shows one at a time, picks the popup after a crash, and handles their buttons,
/// the back key, the first-run help and the ways out of the scene.
/// </summary>
public sealed partial class ButtonAction : Component
{
    public const int RIDE_PANEL = 0;
    public const int PAUSE = 1;
    public const int CONTINUE = 2;
    public const int GAME_OVER = 3;
    public const int HELP = 4;
    public const int RATE = 5;
    public const int VIDEO_OFFER = 6;
    public const int LOST_CONNECT = 7;

    /// <summary>The built-in configuration's value, used while no configuration service is there.</summary>
    private const int DefaultRateAppPriority = 5;

    public static ButtonAction? buttonaction;

    public SceneObject[] lstPopUp = [];
    public bool isAutoShowHelp;
    public bool IsShowPopUpRewardVideo;
    public bool IsShowPopUpRateGame;

    private JxAdmob? videoAds;

    private static GameController? Ride => GameController.controller is { IsAlive: true } ride ? ride : null;

    protected override void OnCreated()
    {
        buttonaction = ClassWide.Claimed(this, static () => buttonaction = null);
        if (JXLib.jxLib is { } lib && lib.buttonAction is not { IsAlive: true }) lib.buttonAction = this;
        setActivePopUp(RIDE_PANEL, false);
        videoAds = JxAdmob.Live;
        if (videoAds is not null) videoAds.RewardVideoLeftApplication += OnLeftFromVideo;
    }

    protected override void OnDestroyed()
    {
        if (videoAds is not null) videoAds.RewardVideoLeftApplication -= OnLeftFromVideo;
    }

    /// <summary>Leaving the game from the video ends the run's hope of a continue: the game-over popup.</summary>
    private void OnLeftFromVideo()
    {
        if (Owner.Scene == Engine.ActiveScene) setActivePopUp(GAME_OVER, false);
    }

    /// <summary>Shows popup <paramref name="index"/> alone; the game-over popup also counts the loss and asks for ads.</summary>
    public void setActivePopUp(int index, bool FromRatePopup)
    {
        if (index == GAME_OVER) CountLoss(FromRatePopup);
        for (var i = 0; i < lstPopUp.Length; i++) lstPopUp[i].SetActive(i == index);
    }

    /// <summary>The popup on top: the last active one of the set, or -1.</summary>
    internal int TopPopup()
    {
        for (var i = lstPopUp.Length - 1; i >= 0; i--)
        {
            if (lstPopUp[i].ActiveSelf) return i;
        }
        return -1;
    }

    private void CountLoss(bool fromRatePopup)
    {
        Log.Info("skarvel ---------- show popup game over");
        var plays = Store.GetInt(Constants.NUMBER_PLAY_IN_DAY, 0);
        var lib = JXLib.jxLib;
        if (lib is not null) lib.total_lose += 1;
        FireBaseController.instance?.SendFirebaseEventWithMoreParam(
            Constants.LOSE,
            [Constants.PARAM_TOTAL_LOSE, Constants.PARAM_MOTO_CHOOSE],
            [(lib?.total_lose ?? 0).ToString(CultureInfo.InvariantCulture), (GameController.motoId + 1).ToString(CultureInfo.InvariantCulture)]);
        Store.SetInt(Constants.NUMBER_PLAY_IN_DAY, plays + 1);
        Store.Flush();
        if (!fromRatePopup) JXAds.instance?.ShowInterstitial(Constants.LOSE_GAME_SCREEN);
        JxAdmob.instance?.ShowBanner();
    }

    /// <summary>After a crash: the video offer once per run, else the rating prompt once the threshold is met, else game over.</summary>
    public void GameOverShow(bool FromRatePopup)
    {
        Ride?.HiddenWarning();
        var plays = Store.GetInt(Constants.NUMBER_PLAY_IN_DAY, 0);
        var needed = FireBaseController.instance?.getrateAppPriority() ?? DefaultRateAppPriority;
        var rated = Store.GetInt(Constants.KEY_RATE_APP, 0);
        if (OfferVideo()) return;
        if (plays >= needed && rated == 0 && JXLib.IsInternetConnection() && !IsShowPopUpRateGame)
        {
            IsShowPopUpRateGame = true;
            Store.SetInt(Constants.NUMBER_PLAY_IN_DAY, 0);
            Store.Flush();
            setActivePopUp(RATE, false);
            return;
        }
        setActivePopUp(GAME_OVER, FromRatePopup);
    }

    private bool OfferVideo()
    {
        var admob = JxAdmob.instance;
        if (admob is not { IsAlive: true } || admob.IsRewardedGift || IsShowPopUpRewardVideo) return false;
        if (!JXLib.IsInternetConnection() || !admob.IsRewardVideoLoaded()) return false;
        IsShowPopUpRewardVideo = true;
        admob.IsRewardedGift = true;
        setActivePopUp(VIDEO_OFFER, false);
        return true;
    }

    public void ResurrectionShow()
    {
        Ride?.GetListPositionCar();
        setActivePopUp(CONTINUE, false);
    }

    /// <summary>"No" on the continue popup: the rating prompt when the promotion server's count is met, else on to game over.</summary>
    public void ResurrectionHide()
    {
        SoundManager.instance?.Click();
        if (JXLib.IsInternetConnection() && Store.GetInt(Constants.RATED, 0) == 0 && RateConditionMet())
        {
            JXAds.instance?.Hidebanner();
            Constants.COUNT_RATE = 0;
            setActivePopUp(RATE, false);
            return;
        }
        GameOverShow(false);
    }

    /// <summary>A condition the server sent that is not a whole number never matches.</summary>
    private static bool RateConditionMet()
    {
        var condition = JXLib.jxLib?.dataInfo?.number_level_passed_to_rate?.rate_condition;
        if (string.IsNullOrEmpty(condition)) return false;
        return int.TryParse(condition, NumberStyles.Integer, CultureInfo.InvariantCulture, out var count) && count == Constants.COUNT_RATE;
    }

    public void ShowRewardVideo()
    {
        Log.Info("Skarvel -------------- call even show reward video");
        JxAdmob.instance?.ShowRewardVideo();
    }

    public void ButtonClosePopupRewardVideo() => GameOverShow(false);

    public void Resurrected() => setActivePopUp(RIDE_PANEL, false);

    public void RateIt()
    {
        JXLib.jxLib?.Rate();
        Store.SetInt(Constants.RATED, 1);
        Store.Flush();
        GameOverShow(false);
    }
}
