/*
 * Carries out a ranged attack in three steps that share target, attackWeapon, tmpWeapon and coin.
 * DestroyEnemy starts the animations and attaches the thrown weapon to the target, WeaponMoving
 * launches it 0.3 s later, and ResetWeapon settles the hit when the flight tween completes.
 * ParkWeapon ends both the completed and the abandoned throw.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

public sealed partial class Racer
{
    /// <summary>
    /// Does nothing unless a ride is being played. With no weapon the index falls below 0, so only
    /// the rider's attack animation plays.
    /// </summary>
    public void DestroyEnemy()
    {
        var ride = GameController.controller;
        if (ride is not { gameState: GameState.PLAYING }) return;
        var index = (int)myWeapon - 1;
        if (index >= 0 && index < ride.attackItems.Length)
        {
            WeaponModel(myWeapon)?.GetComponent<Animator>()?.Play(AttackState);
            SetAttackWeapon(ride.attackItems[index]);
        }
        ride.racerAnimator?.Play(AttackState);
        // Remembers the weapon for the hit sound, since myWeapon may have changed by the time the
        // throw lands.
        tmpWeapon = myWeapon;
    }

    private void SetAttackWeapon(SceneObject weapon)
    {
        if (target is null) return;
        // As a child of the target, the weapon can be tweened to a fixed local point and still
        // arrive while the target moves.
        weapon.Transform.SetParent(target.Transform, false);
        attackWeapon = weapon;
        Invoke(weaponMovingAction!, 0.3f);
    }

    /// <summary>The throw, once its wind-up is over: it flies from the bike to the target, and pays less the farther it goes.</summary>
    private void WeaponMoving()
    {
        var ride = GameController.controller;
        var weapon = attackWeapon;
        if (ride?.thisTransform is not { } rig || target is not { IsAlive: true } aim || weapon is null || weapon.IsDestroyed)
        {
            ParkWeapon();
            return;
        }
        var a = aim.Transform.Position.Z - rig.Position.Z;
        if (a > 10) PlayEffect(SoundManager.instance?.itemFly, true);
        weapon.SetActive(true);
        var bike = (ride.racer ?? this).Transform.Position;
        weapon.Transform.Position = new Vector3(bike.X + 0.3f, 1, bike.Z + 1.6f);
        // Flight time grows with distance: 40 takes 0.75 s and 20 takes 0.375 s.
        Tweens.MoveLocal(this, weapon.Transform, new Vector3(0, 1, 0), consttime * a / constdis, onComplete: resetWeaponAction);
        TrailOf(weapon)?.Play();
        // One coin less for each full 8 units, but at least 1: a distance of 20 gives 5 - 2 = 3,
        // and from 32 on it is 1.
        coin = 5 - (int)(a * 0.125f);
        if (coin <= 0) coin = 1;
    }

    private void ResetWeapon()
    {
        // If the target has gone during the flight, there is no hit and no pay, but the weapon is
        // still parked.
        if (target is { } hit)
        {
            PlayEffect(HitClip(tmpWeapon), false);
            hit.DestroyRacer();
            ShowHand();
            GetCoin(coin);
        }
        ParkWeapon();
        GameController.controller?.racerAnimator?.Play(IdleState);
    }

    /// <summary>The thrown weapon back where it rests between throws, hidden, its trail stopped.</summary>
    private void ParkWeapon()
    {
        var weapon = attackWeapon;
        if (weapon is null) return;
        weapon.Transform.SetParent(GameController.controller?.attackItemsTransform, false);
        TrailOf(weapon)?.Pause();
        weapon.SetActive(false);
        // Clearing this lets GetWeapon accept pick-ups again.
        attackWeapon = null;
    }

    private static ParticleEffect? TrailOf(SceneObject weapon) =>
        weapon.Transform.ChildCount > 0 ? weapon.Transform.GetChild(0).Owner.GetComponent<ParticleEffect>() : null;

    private static AudioClip? HitClip(WEAPON weapon)
    {
        var sound = SoundManager.instance;
        return weapon switch
        {
            WEAPON.weapon_03 => sound?.itemGlass,
            WEAPON.weapon_02 => sound?.itemKnife,
            WEAPON.weapon_01 => sound?.itemBar,
            _ => null,
        };
    }

    private static void PlayEffect(AudioClip? clip, bool loop)
    {
        if (clip is not null) SoundManager.instance?.OnEfx(clip, loop);
    }
}
