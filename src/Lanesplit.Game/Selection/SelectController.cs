/*
 * Keeps selectIndex, the position of the bike group and the shop panel in step. A step changes
 * selectIndex at once, starts the slide and updates the speed bar and arrows; SetPrice runs as the
 * slide's callback and then shows either the price panel or the play button for the centred bike.
 * Coins and completed videos both unlock by clearing the bike's locked flag and storing its owned
 * key. The bike entries and the video count of bike 2 live in JXLib, so they are shared beyond
 * this component. The scene builder must fill in the public fields before OnFirstRun uses them.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Selection;

/// <summary>
/// The bike selection and shop: three bikes on one moving group, swiped or stepped to the centre, with the speed
/// bar, the price panel of a locked bike, buying with coins, unlocking by videos, and play.
/// </summary>
public sealed partial class SelectController : Component
{
    private const string VideoOfOne = " / 1";
    private const string VideoOfTwo = " / 2";

    public static SelectController? selector;

    public GameState SelectState;
    public int selectIndex;
    public SceneObject? modelsGroup;
    /// <summary>
    /// The group's x for each bike index; its length also decides where the next arrow ends, while
    /// Next and the swipe test use the fixed limit of index 1.
    /// </summary>
    public float[] PosX = [4.8f, 0, -4.8f];
    public float moveTime = 0.8f;
    public Ease leanType = Ease.OutCubic;
    public int[] speed = [];
    public Image? spriteSpeed;
    public SceneObject? unlock;
    public Label? textCoinUnlock;
    public SceneObject? playButton;
    public SceneObject? previousButton;
    public SceneObject? nextButton;
    public Label? coinText;
    public CartController? Cart;
    public SceneObject? buttonLevelAds;
    public Label? NumberWatchVideo_text;
    public Label? CanWatchVideo_text;
    public SceneObject? WatchVideoToPlayObject;
    public SceneObject? NotShowVideoToPlayObject;
    public SceneObject? PopupLostConnect;
    /// <summary>
    /// Counts videos for the bike at index 1, despite its name; it is never stored and goes back to
    /// 0 in OnFirstRun.
    /// </summary>
    public int WatchRewardVideonumber_moto_2;

    /// <summary>
    /// Made once in OnCreated, so MoveGroup can pass the same delegate on each slide.
    /// </summary>
    private Action? setPrice;
    private Action? resetLostConnectScale;

    private static MotoObject[] Motos => JXLib.jxLib?.motos ?? [];

    /// <summary>
    /// Null when the library is absent or the index lies outside its list, so callers must handle
    /// having no bike.
    /// </summary>
    private MotoObject? Centred => selectIndex >= 0 && selectIndex < Motos.Length ? Motos[selectIndex] : null;

    protected override void OnCreated()
    {
        selector = ClassWide.Claimed(this, static () => selector = null);
        ListenToVideos();
        setPrice = SetPrice;
        resetLostConnectScale = ResetLostConnectScale;
    }

    protected override void OnFirstRun()
    {
        RequestAds();
        if (Constants.IS_SOUND_PLAY && SoundManager.instance is { } sound && !sound.MusicIsPlay()) sound.MusicOnMenu();
        // Hands the library this scene's coin label, so it must run after the builder has set
        // coinText.
        if (JXLib.jxLib is { } lib) lib.CoinTxtPlayScen = coinText;
        coinText?.Content.SetNumber(Store.GetInt(JXLib.KEY_COIN, 0));
        selectIndex = 0;
        SetSpeed(0);
        // Only x is replaced; the group keeps its y and z.
        if (modelsGroup is not null) modelsGroup.Transform.Position = modelsGroup.Transform.Position with { X = PosX[0] };
        SetPrice();
        if (JXLib.IsInternetConnection()) buttonLevelAds?.SetActive(SetButtonLevelAds.HasLevelAd());
        WatchRewardVideonumber_moto_2 = 0;
    }

    private static void RequestAds()
    {
        if (JxAdmob.instance is not { IsAlive: true } admob) return;
        admob.RequestBanner();
        admob.RequestInterstitial();
        admob.RequestRewardVideo();
    }

    protected override void OnFrame() => TouchProcess();

    public void SetSpeed(int index)
    {
        // A rating is a number of fifths: 3 fills 0.6 of the bar and 5 fills it completely. An
        // index past the ratings leaves the bar as it was, but the arrows are still updated.
        if (spriteSpeed is not null && index < speed.Length) spriteSpeed.FillAmount = speed[index] * 0.2f;
        ShowArrows();
    }

    /// <summary>An arrow shows only where there is a bike that way.</summary>
    private void ShowArrows()
    {
        previousButton?.SetActive(selectIndex > 0);
        nextButton?.SetActive(selectIndex < PosX.Length - 1);
    }

    public void SetPrice()
    {
        // A missing bike entry fails this match as well and takes the unlocked branch; StartRide
        // still refuses to start without an entry.
        if (Centred is { locked: true } moto)
        {
            unlock?.SetActive(true);
            playButton?.SetActive(false);
            textCoinUnlock?.Content.SetNumber(moto.cost);
            CheckButtonSate();
            return;
        }
        unlock?.SetActive(false);
        playButton?.SetActive(true);
    }

    public void CheckButtonSate()
    {
        // One answer drives both objects, so exactly one of the two is switched on when both are
        // set.
        var canWatch = CanLoadRewardVideo();
        WatchVideoToPlayObject?.SetActive(canWatch);
        NotShowVideoToPlayObject?.SetActive(!canWatch);
        ShowVideoCount();
    }

    /// <summary>Bike 1 counts this visit's videos out of one; bike 2 the library's count out of two.</summary>
    private void ShowVideoCount()
    {
        if (selectIndex == 1) SetVideoLabels(WatchRewardVideonumber_moto_2, VideoOfOne);
        else if (selectIndex == 2) SetVideoLabels(JXLib.jxLib?.NumberWatchVideoToUnlockMoto ?? 0, VideoOfTwo);
    }

    private void SetVideoLabels(int count, string suffix)
    {
        NumberWatchVideo_text?.Content.SetNumber("", count, suffix);
        CanWatchVideo_text?.Content.SetNumber("", count, suffix);
    }

    /// <summary>
    /// The tests run left to right, so the ad object is asked about a video only when there is a
    /// connection and the object is alive.
    /// </summary>
    public bool CanLoadRewardVideo() => JXLib.IsInternetConnection() && JxAdmob.instance is { IsAlive: true } admob && admob.IsRewardVideoLoaded();

    public void Previous() => Step(-1, selectIndex > 0);

    public void Next() => Step(1, selectIndex <= 1);

    private void Step(int by, bool possible)
    {
        if (possible)
        {
            // The price panel goes away for the slide and returns through SetPrice if the new bike
            // is locked. The play button keeps its state until then, which is why StartRide checks
            // the lock itself.
            unlock?.SetActive(false);
            selectIndex += by;
            MoveGroup(selectIndex);
            SetSpeed(selectIndex);
        }
        // The click sounds even when no step is possible.
        SoundManager.instance?.Click();
        // Bike 0 has no video count to show. For the others the labels are already right when
        // SetPrice shows the panel.
        if (selectIndex is 1 or 2) CheckButtonSate();
    }

    public void MoveGroup(int index)
    {
        if (modelsGroup is null) return;
        Tweens.MoveX(this, modelsGroup.Transform, PosX[index], moveTime, leanType, setPrice);
    }

    public void MoveBack()
    {
        if (modelsGroup is null) return;
        // The index has not changed, so no SetPrice callback is passed.
        Tweens.MoveX(this, modelsGroup.Transform, PosX[selectIndex], moveTime, leanType);
    }

    /// <summary>The coins and the bike's owned mark are written in one transaction: a kill leaves both or neither.</summary>
    public void BuyModel()
    {
        var balance = Store.GetInt(JXLib.KEY_COIN, 0);
        if (Centred is not { } moto) return;
        // A balance equal to the cost is enough: 500 coins buy a bike that costs 500 and leave 0.
        if (balance < moto.cost)
        {
            NotEnoughCoins();
            return;
        }
        moto.locked = false;
        // The cost goes in as a negative change, and the returned balance feeds both coin displays
        // below.
        var left = JXLib.ChangeCoins(Store, Log, -moto.cost, (JXLib.OwnedKey(selectIndex), 1));
        unlock?.SetActive(false);
        playButton?.SetActive(true);
        coinText?.Content.SetNumber(left);
        Cart?.SetcoinNumber(left);
    }

    private void NotEnoughCoins()
    {
        // The coin popup needs a connection, its switch turned on and a Cart; otherwise the coin
        // label blinks instead.
        if (JXLib.IsInternetConnection() && Constants.isShowPopUpGetFreeCoin && Cart is not null)
        {
            Cart.Owner.SetActive(true);
            Cart.Warning();
            return;
        }
        if (coinText is not null) StartRoutine(Blink(coinText));
    }

    /// <summary>Eight steps 0.1 s apart, empty and back; the remembered text is set again at the end.</summary>
    private static IEnumerator<Wait> Blink(Label label)
    {
        var text = label.Text;
        for (var i = 0; i < 8; i++)
        {
            // Even steps blank the label and odd steps restore it, which makes four blinks in
            // about 0.8 s.
            if (i % 2 == 0) label.Content.Set(ReadOnlySpan<char>.Empty);
            else label.Text = text;
            yield return Wait.Seconds(0.1f);
        }
        label.Text = text;
    }

    public void ButtonWatchVideoToUnlockMoto() => JxAdmob.instance?.ShowRewardVideo();

    /// <summary>After a completed video: bike 2 needs two, counted across starts, bike 1 one; an unlocked bike stays owned.</summary>
    public void UnlockMoto()
    {
        if (selectIndex == 2 && JXLib.jxLib is { } lib)
        {
            lib.NumberWatchVideoToUnlockMoto += 1;
            SetVideoLabels(lib.NumberWatchVideoToUnlockMoto, VideoOfTwo);
            // The first video makes the count 1, which is stored before returning with the bike
            // still locked. The second makes it 2 and falls through to the unlock below.
            if (lib.NumberWatchVideoToUnlockMoto < 2)
            {
                Store.SetTogether((JXLib.KEY_VIDEOS_BIKE_2, lib.NumberWatchVideoToUnlockMoto));
                return;
            }
            Store.SetInt(JXLib.KEY_VIDEOS_BIKE_2, lib.NumberWatchVideoToUnlockMoto);
        }
        else if (selectIndex == 1)
        {
            WatchRewardVideonumber_moto_2 += 1;
            SetVideoLabels(WatchRewardVideonumber_moto_2, VideoOfOne);
        }
        else return;
        // The flag updates this run's list, and the owned key written next records the unlock in
        // the store.
        if (Centred is { } moto) moto.locked = false;
        Store.SetTogether((JXLib.OwnedKey(selectIndex), 1));
        unlock?.SetActive(false);
        playButton?.SetActive(true);
    }

    private void ResetLostConnectScale()
    {
        if (PopupLostConnect is not null) PopupLostConnect.Transform.LocalScale = Vector3.One;
    }
}
