/*
 * Handles the home screen's buttons: play and retry lead to the model scene once the connection
 * checks let them through, and the rating popup gathers a star count that decides between the
 * store and a plain close. HomeScene.Build adds the component first and fills its popup and button
 * fields afterwards, so the handlers skip objects that are null. StarCount ties the rating steps
 * together: a star button sets it, ButtonRateIt tests it, and opening or closing the popup returns
 * it to 0.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.HomeScreen;

/// <summary>The home screen: play (behind the lost-connection gate), the star-rating popup and its rate button, the menu music.</summary>
public sealed class Home : Component
{
    public static Home? home;

    public SceneObject? PopUpRate;
    public SceneObject[] StarWhite = [];
    public int StarCount;
    public SceneObject? ButtonRateApp;
    public SceneObject? PopupLostConnect;

    /// <summary>
    /// Created on the first failed retry and reused, so later retries need no new delegate.
    /// </summary>
    private Action? resetLostConnectScale;

    protected override void OnCreated() => home = ClassWide.Claimed(this, static () => home = null);

    protected override void OnFirstRun()
    {
        var rated = Store.GetInt(Constants.KEY_RATE_APP, 0);
        PopupLostConnect?.SetActive(false);
        // A key that was never written reads as 0, so the button shows until a value above 0 is
        // stored.
        ButtonRateApp?.SetActive(rated <= 0);
        if (Constants.IS_SOUND_PLAY && SoundManager.instance is { } sound && !sound.MusicIsPlay()) sound.MusicOnMenu();
    }

    public void Play()
    {
        if (LostConnection.Blocks())
        {
            ShowPopupLostConnect();
            return;
        }
        SoundManager.instance?.Click();
        Scenes.Load(Constants.MODEL_SCENE);
    }

    public void ButtonCancelLostConnect() => App.Quit();

    public void ButtonRetryLostConnect()
    {
        // Asks for the network itself rather than Blocks(), so a retry needs a real connection
        // even if the gate has been switched off meanwhile.
        if (LostConnection.Online())
        {
            Scenes.Load(Constants.MODEL_SCENE);
            return;
        }
        if (PopupLostConnect is null) return;
        Tweens.ShakeScale(this, PopupLostConnect.Transform, 0.1f, 0.5f, 5, 10, false);
        // Half a second later the scale is set back to exactly one, so nothing the shake leaves
        // behind can build up over repeated retries.
        Tweens.DelayedCall(this, 0.5f, resetLostConnectScale ??= ResetLostConnectScale);
    }

    private void ResetLostConnectScale()
    {
        if (PopupLostConnect is not null) PopupLostConnect.Transform.LocalScale = Vector3.One;
    }

    private void ShowPopupLostConnect() => PopupLostConnect?.SetActive(true);

    public void ButtonOpenPopUpRate()
    {
        SoundManager.instance?.Click();
        ResetStar();
        PopUpRate?.SetActive(true);
        // Cleared together with the stars, so the rate button cannot act on a choice that is no
        // longer shown.
        StarCount = 0;
    }

    public void ResetStar() => StarPicker.ResetStar(StarWhite);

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

    public void ClosePopupRate()
    {
        PopUpRate?.SetActive(false);
        StarCount = 0;
    }

    /// <summary>The focus state is set even without the library, so the coming trip out brings no interstitial.</summary>
    private void OpenStore()
    {
        // Closing zeroes StarCount, so it has to come after ButtonRateIt has tested the count.
        ClosePopupRate();
        JXAds.Live?.SetLostFocusState(JXAds.LostFocus_State.RATE_APP_1);
        if (JXLib.jxLib is not { IsAlive: true } lib) return;
        StarPicker.RateInStore(lib, Store);
        // Reached only with a live library; without one the rate button stays for a later try.
        ButtonRateApp?.SetActive(false);
    }
}
