/*
 * Turns pointer input and button clicks into bike steps, ride starts and scene changes. OnFrame
 * calls TouchProcess, where a press records the start of a drag, held frames shift the group, and
 * the release goes through TouchMovingProcess to Previous, Next or MoveBack. Play and the retry
 * button of the lost-connection popup both lead to StartRide, which passes the chosen index on and
 * loads the next scene. The drag fields carry state from one frame to the next and count only
 * while dragging is true.
 */
using Lanesplit.Platform;

namespace Lanesplit.Game.Selection;

/// <summary>Swiping, leaving the scene and the coin popup's hooks.</summary>
public sealed partial class SelectController
{
    /// <summary>
    /// Measured in world units, as PointerWorldX returns them, not in pixels.
    /// </summary>
    private const float SwipeThreshold = 0.02f;

    public float firstValue;
    /// <summary>
    /// Catches up with the pointer on each held frame, so delta is one frame's travel; firstValue
    /// stays at the press and measures the whole swipe.
    /// </summary>
    public float startValue;
    public float currentValue;
    public float delta;
    public System.Numerics.Vector3 mousepos;
    public System.Numerics.Vector3 pointer;

    private bool dragging;

    /// <summary>
    /// The primary pointer drags the group; on release a swipe steps a bike, anything shorter re-centres. A press that
    /// starts on a button or on a popup is that button's or that popup's, never a drag.
    /// </summary>
    public void TouchProcess()
    {
        if (LevelAdsController.isPopupLevelAds || SelectState != GameState.NOTHING || modelsGroup is null || PopupLostConnect is { ActiveSelf: true })
        {
            // Dropping the drag here keeps a release after the popup closes from being read as a
            // swipe.
            dragging = false;
            return;
        }
        if (Input.PointerDown(0))
        {
            dragging = StartsDrag();
            if (dragging) firstValue = startValue = currentValue = PointerWorldX();
            return;
        }
        if (!dragging) return;
        if (Input.PointerHeld(0))
        {
            currentValue = PointerWorldX();
            delta = currentValue - startValue;
            modelsGroup.Transform.Translate(new System.Numerics.Vector3(delta, 0, 0), Space.World);
            startValue = currentValue;
            return;
        }
        if (!Input.PointerUp(0)) return;
        dragging = false;
        currentValue = PointerWorldX();
        TouchMovingProcess();
    }

    /// <summary>Free screen or the selection's own backdrop: what lies under the pointer is not a button nor another canvas.</summary>
    private bool StartsDrag()
    {
        var hits = Engine.Focus.Hits;
        var at = Canvas.FromScreen(Input.PointerPosition, Engine.Screen);
        if (hits.ButtonAt(at) is not null) return false;
        return hits.TopAt(at) is not { } top || top.Transform.IsChildOf(Transform);
    }

    private float PointerWorldX()
    {
        var p = Input.PointerPosition;
        mousepos = new System.Numerics.Vector3(p.X, p.Y, 1);
        pointer = Engine.ScreenToWorldPoint(mousepos);
        return pointer.X;
    }

    public void TouchMovingProcess()
    {
        // Moving the group right brings in the lower index, since PosX falls from 4.8 to -4.8.
        // From bike 1, a drag from 0.10 to 0.15 gives 0.05, above 0.02, so Previous runs; on bike
        // 0 the same drag fails the index test and ends in MoveBack.
        if (currentValue - firstValue > SwipeThreshold && selectIndex > 0) Previous();
        else if (firstValue - currentValue > SwipeThreshold && selectIndex <= 1) Next();
        else MoveBack();
    }

    public void Play()
    {
        SoundManager.instance?.Click();
        if (LostConnection.Blocks())
        {
            ShowPopupLostConnect();
            return;
        }
        StartRide();
    }

    public void ButtonRetryLostConnect()
    {
        SoundManager.instance?.Click();
        if (LostConnection.Online())
        {
            StartRide();
            return;
        }
        if (PopupLostConnect is null) return;
        Tweens.ShakeScale(this, PopupLostConnect.Transform, 0.2f, 0.2f, 1, 5, true);
        // The delayed reset puts the scale back to one, whatever the shake leaves behind.
        Tweens.DelayedCall(this, 0.5f, resetLostConnectScale ??= ResetLostConnectScale);
    }

    public void ButtonCancelLostConnect() => App.Quit();

    /// <summary>A locked bike in the centre goes nowhere.</summary>
    private void StartRide()
    {
        // A null Centred is turned away too, so an index without a bike entry starts no ride.
        if (Centred is not { locked: false }) return;
        SoundManager.instance?.MusicOff();
        GameController.motoId = selectIndex;
        Store.SetInt(Constants.KEY_SELECT_INDEX, selectIndex);
        Scenes.Load(Constants.PRE_LOADIND_SCENE);
    }

    public void Back()
    {
        SoundManager.instance?.Click();
        Scenes.Load(Constants.HOME_SCENE);
        Log.Info("Click back button");
    }

    private void ShowPopupLostConnect() => PopupLostConnect?.SetActive(true);

    public void OpenGetFreeCoin()
    {
        SoundManager.instance?.Click();
        Cart?.Owner.SetActive(true);
        CartController.cartController?.GetFreeCoinOpenDirection();
    }

    public void GetFreeCoinOpen()
    {
        if (Cart is null) return;
        Cart.Owner.SetActive(true);
        Cart.GetFreeCoinOpenDirection();
    }

    public void GetFreeCoinClose() => StartRoutine(CloseFreeCoin());

    private IEnumerator<Wait> CloseFreeCoin()
    {
        // Held in a local so that the object switched off after the wait is the one that was
        // animated.
        var panel = Cart?.GetFreeCoinPopup;
        panel?.GetComponent<Animator>()?.Play(Constants.POPUP_HIDE_ANIMATION, true);
        yield return Wait.Seconds(Constants.POPUP_DELAY_TIME);
        panel?.SetActive(false);
    }
}
