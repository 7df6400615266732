using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>The crash, the fall of bike and rider, the camera shake, and the continue for coins.</summary>
public sealed partial class GameController
{
    private const float ContinueReach = 40;
    private const float LyingBikeY = 0.4f;

    private Action? gameOverShowAction;
    private Action? playContiousAction;

    public void RacerDeath()
    {
        gameState = GameState.LOSE;
        SoundManager.instance?.MusicOnDie();
        effectRacer?.SetActive(false);
        racer?.shadowRacer?.SetActive(false);
        racer?.DisableAllWeapon();
        SoundManager.instance?.TurnOffItemFly();
        currentSpeed = 0;
        wreckKm = float.MaxValue;
        impact?.Play();
        PlayShake();
        LayDown();
        if (motoAmimator is not null) motoAmimator.Enabled = false;
        if (boxCollider is not null) boxCollider.Enabled = false;
        racerAnimator?.Play("dead");
        timeDeath = 0;
        isMotoRotation = true;
        isRacerMover = true;
        Tweens.DelayedCall(this, 2.5f, gameOverShowAction ??= ShowCrashPopups);
    }

    private static void ShowCrashPopups() => ButtonAction.buttonaction?.GameOverShow(false);

    /// <summary>Throws the bike onto the side of the road it crashed on; in the middle the side is a coin toss.</summary>
    private void LayDown()
    {
        var x = thisTransform?.Position.X ?? 0;
        if (x < -3)
        {
            position = POSITION.Left;
            Roll(motoModel, 90);
            Roll(racerModel, 15);
        }
        else if (x > 3)
        {
            position = POSITION.Right;
            Roll(motoModel, 270);
            Roll(racerModel, -15);
        }
        else
        {
            position = POSITION.Center;
            moveToLeft = Random.Range(1, 2);
            Roll(motoModel, moveToLeft == 1 ? 90 : 270);
        }
        SetLocalY(motoModel, LyingBikeY);
        SetLocalY(racerModel, 1);
    }

    /// <summary>The model's quaternion x and y are read as degrees: near 0 for an upright bike, so it lies flat on its side.</summary>
    private static void Roll(Transform? model, float z)
    {
        if (model is null) return;
        var q = model.LocalRotation;
        model.Rotation = EulerMath.FromEuler(q.X, q.Y, z);
    }

    private static void SetLocalY(Transform? model, float y)
    {
        if (model is null) return;
        model.LocalPosition = model.LocalPosition with { Y = y };
    }

    private void CrashFall()
    {
        var dt = Time.DeltaTime;
        if (isMotoRotation) SlideBike(dt);
        if (isRacerMover) TumbleRider(dt);
    }

    private void SlideBike(float dt)
    {
        if (motoModel is null)
        {
            isMotoRotation = false;
            return;
        }
        var step = turnSpeed * dt;
        motoModel.Translate(new Vector3(0, 0, moveSpeed * dt), Space.World);
        SetLocalY(motoModel, LyingBikeY);
        motoModel.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, step * MathF.PI / 180f) * motoModel.Rotation;
        if (BikeHasTurned(motoModel.LocalEulerAngles.Y, step)) isMotoRotation = false;
    }

    /// <summary>
    /// A bike on its left side stops at a yaw of 90; one on its right side inside the 90-92 window. A frame that
    /// steps over that narrow window counts as reaching it, or a slow frame rate would let the bike spin on.
    /// </summary>
    private bool BikeHasTurned(float yaw, float step)
    {
        var onLeftSide = position == POSITION.Left || (position == POSITION.Center && moveToLeft == 1);
        if (onLeftSide) return yaw >= 90;
        if (yaw > 90 && yaw < 92) return true;
        var before = EulerMath.Wrap(yaw - step);
        return step > 0 && EulerMath.Wrap(92 - before) <= step;
    }

    private void TumbleRider(float dt)
    {
        timeDeath += dt;
        if (timeDeath > 1.2f) isRacerMover = false;
        if (racerModel is null) return;
        racerModel.Translate(new Vector3(0, -dt, 8 * dt), Space.World);
        if (racerModel.LocalPosition.Y < -1.6f) SetLocalY(racerModel, -1.6f);
    }

    public void PlayShake()
    {
        StopAllRoutines();
        StartRoutine(Shake());
    }

    /// <summary>
    /// Each step runs at the end of the frame, after the camera follow, so the offset is what gets drawn; the next
    /// follow puts the camera back, so the shake rides along with a camera that follows the wreck.
    /// </summary>
    public IEnumerator<Wait> Shake()
    {
        var cam = Engine.MainCamera?.Transform;
        if (cam is null) yield break;
        yield return Wait.EndOfFrame;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime;
            var fade = 1 - Math.Clamp(elapsed / duration * 4 - 3, 0, 1);
            var dx = (2 * Random.Value - 1) * magnitude * fade;
            var dy = (2 * Random.Value - 1) * magnitude * fade;
            cam.Position += new Vector3(dx, dy, 0);
            yield return Wait.EndOfFrame;
        }
    }

    public void PlayContious()
    {
        JXAds.instance?.Hidebanner();
        SoundManager.instance?.Click();
        textCoinResurrection?.Content.SetNumber(subCoinResurrection);
        var balance = Store.GetInt(JXLib.KEY_COIN, 0);
        if (balance < subCoinResurrection)
        {
            StartRoutine(BlinkText());
            return;
        }
        JXLib.ChangeCoins(Store, Log, -subCoinResurrection);
        Resurrect();
    }

    /// <summary>The continue a watched video pays for: the video is the price, so no coins are taken.</summary>
    public void PlayContiousByVideo()
    {
        JXAds.instance?.Hidebanner();
        Resurrect();
    }

    private void Resurrect()
    {
        maxSpeed = JXLib.jxLib!.motos[motoId].maxSpeed;
        SetPositionListItemResurrection();
        SetPositionListCarResurrection();
        ClearWeapon();
        StandUp();
        racer?.shadowRacer?.SetActive(true);
        if (RacerController.instance?.forwardVector is { } forward) forward.Rotation = Quaternion.Identity;
        ButtonAction.buttonaction?.Resurrected();
        Tweens.DelayedCall(this, 1.5f, playContiousAction ??= playContious);
    }

    private void ClearWeapon()
    {
        if (racer is null) return;
        racer.DisableAllWeapon();
        racer.myWeapon = WEAPON.NONE;
        racer.tmpWeapon = WEAPON.NONE;
    }

    /// <summary>Bike and rider upright in the middle of the road, frozen until the ride goes on.</summary>
    private void StandUp()
    {
        if (thisTransform is { } rig)
        {
            rig.Rotation = Quaternion.Identity;
            rig.Position = new Vector3(0, 0, rig.Position.Z);
        }
        if (racer is not null)
        {
            var bike = racer.Transform;
            bike.LocalPosition = new Vector3(0, 0, bike.LocalPosition.Z);
            bike.LocalRotation = Quaternion.Identity;
        }
        ResetModel(motoModel);
        ResetModel(racerModel);
        if (boxCollider is not null) boxCollider.Enabled = true;
        if (motoAmimator is not null)
        {
            motoAmimator.Enabled = true;
            motoAmimator.Play("move");
            motoAmimator.Speed = 0;
        }
        if (racerAnimator is null) return;
        racerAnimator.Play("idle");
        racerAnimator.Speed = 0;
    }

    private static void ResetModel(Transform? model)
    {
        if (model is null) return;
        model.LocalPosition = Vector3.Zero;
        model.LocalRotation = Quaternion.Identity;
    }

    public void playContious()
    {
        if (boxCollider is not null) boxCollider.Enabled = true;
        if (racer is not null) racer.target = null;
        if (normalSpeed > maxSpeed) normalSpeed = maxSpeed;
        currentSpeed = normalSpeed;
        if (motoAmimator is not null) motoAmimator.Speed = 1;
        if (racerAnimator is not null) racerAnimator.Speed = 1;
        SetSpeedCar(Constants.SPEED_CAR);
        SetOff();
    }

    /// <summary>Eight steps of 0.05 s, the price shown on odd steps; then, where free coins exist, the coin popup's warning.</summary>
    public IEnumerator<Wait> BlinkText()
    {
        for (var i = 0; i < 8; i++)
        {
            if (i % 2 == 1) textCoinResurrection?.Content.SetNumber(subCoinResurrection);
            else textCoinResurrection?.Content.Set(ReadOnlySpan<char>.Empty);
            yield return Wait.Seconds(0.05f);
        }
        textCoinResurrection?.Content.SetNumber(subCoinResurrection);
        if (!JXLib.IsInternetConnection() || !Constants.isShowPopUpGetFreeCoin) yield break;
        Cart?.Owner.SetActive(true);
        CartController.cartController?.ShowWarning();
    }

    /// <summary>Pick-ups closer than 40 units ahead, and all behind, go ahead of the last one placed.</summary>
    public void SetPositionListItemResurrection()
    {
        var riderZ = RiderZ;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].Transform.Position.Z - riderZ < ContinueReach) SpawnItem(items[i]);
        }
    }

    /// <summary>The same for traffic: a vehicle left standing in the rider's lane would end the continued run at once.</summary>
    private void SetPositionListCarResurrection()
    {
        var riderZ = RiderZ;
        for (var i = 0; i < cars.Count; i++)
        {
            if (cars[i].Transform.Position.Z - riderZ < ContinueReach) cars[i].ResetCar(false);
        }
    }

    public void ShowPopupLostConnect()
    {
        SoundManager.instance?.Click();
        ButtonAction.buttonaction?.setActivePopUp(7, false);
    }
}
