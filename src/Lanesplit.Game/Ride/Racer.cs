/*
 * Turns the rider's trigger contacts into game events: a new stretch of road, a crash, a fight or
 * a pick-up. A pick-up sets myWeapon and shows its model, and GetRacerEnemy then chooses a target
 * for the throw, which the other half of the class carries out. Riding into an enemy while armed
 * goes through Attack instead and pays at once. Both ways of winning end in GetCoin, and OnFrame
 * keeps the hand and the target up to date between contacts. OnCreated must run before an attack,
 * because the delayed calls use the delegates it stores.
 */
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>The chosen bike's rider: its contacts with the road, traffic and pick-ups, its weapons and the coins they pay.</summary>
public sealed partial class Racer : Component
{
    private const string IdleWeaponState = "idle weapon";
    private const string IdleState = "idle";
    private const string AttackState = "attack";
    private const string CoinShowClip = "CoinShow";

    public SceneObject? shadowRacer;
    public WEAPON myWeapon;
    public Car? target;
    /// <summary>
    /// The weapon of the throw in progress, kept apart from myWeapon so that the landing plays the
    /// right sound.
    /// </summary>
    public WEAPON tmpWeapon;
    /// <summary>
    /// Not null from the moment a throw is prepared until it is parked; pick-ups are ignored
    /// meanwhile.
    /// </summary>
    private SceneObject? attackWeapon;
    /// <summary>
    /// Together with consttime this sets the throw speed: 40 units in 0.75 s, about 53 units a
    /// second.
    /// </summary>
    private readonly float constdis = 40;
    private readonly float consttime = 0.75f;
    /// <summary>
    /// Worked out at launch from the distance and paid on landing.
    /// </summary>
    private int coin;
    public Text3D? coinText;
    /// <summary>
    /// Slot i holds the model of weapon_01 + i. It is empty until the scene fills it, and
    /// WeaponModel then returns null.
    /// </summary>
    public SceneObject[] weaponObjects = [];
    public SimpleAnimation? animationCoinText;

    private Action? weaponMovingAction;
    private Action? resetWeaponAction;
    private Action? disableBloomAction;
    private Action? disableCoinTextAction;

    protected override void OnCreated()
    {
        // Storing the delegates once avoids creating a new one for each delayed call.
        weaponMovingAction = WeaponMoving;
        resetWeaponAction = ResetWeapon;
        disableBloomAction = DisableBloom;
        disableCoinTextAction = disableCoinText;
    }

    protected override void OnTriggerEntered(BoxCollider other)
    {
        var ride = GameController.controller;
        if (ride is null) return;
        switch (other.Tag)
        {
            case Constants.OBSTACLES_ROAD_TAG:
                ride.ResetRoad();
                break;
            case Constants.OBSTACLES_ROAD_BORDER or Constants.CONTAINER_TAG or Constants.CAR_TAG:
                GameOver();
                break;
            case Constants.ENEMY_TAG:
                MeetEnemy(CarOf(other), ride);
                break;
            case Constants.ITEM_TAG:
                // Runs for each item touched, even when GetWeapon then ignores the pick-up because
                // a throw is under way.
                ride.SpawnItem(other.Owner);
                GetWeapon(other.Owner.Name);
                break;
        }
    }

    /// <summary>The vehicle a collider belongs to: on the collider's own object or one of its parents.</summary>
    private static Car? CarOf(BoxCollider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            var car = t.Owner.GetComponent<Car>();
            if (car is not null) return car;
        }
        return null;
    }

    private void MeetEnemy(Car? enemy, GameController ride)
    {
        // An enemy already falling or idle is ignored, so it can neither crash the rider nor pay
        // twice.
        if (enemy is null || enemy.isDeathingOrIdleRacer) return;
        if (myWeapon != WEAPON.NONE)
        {
            Attack(enemy);
            return;
        }
        GameOver();
        enemy.DestroyRacer();
        enemy.isAnimatioRacerDeath = true;
        // True only when the rig is right of the centre line; at exactly 0, or without a rig, it
        // is false.
        enemy.moveToLeft = ride.thisTransform is { } rig && rig.Position.X > 0;
    }

    private static void GameOver() => GameController.controller?.RacerDeath();

    private void GetWeapon(string weaponName)
    {
        if (attackWeapon is not null) return;
        // Hides the old model first, so that two weapons are not shown together when one replaces
        // another.
        DisableAllWeapon();
        var weapon = WeaponOf(weaponName);
        if (weapon != WEAPON.NONE) HoldWeapon(weapon);
        var ride = GameController.controller;
        // An existing target is kept; a new one is sought only when there is none.
        if (target is null && ride is { gameState: GameState.PLAYING }) GetRacerEnemy();
    }

    private static WEAPON WeaponOf(string name) => name switch
    {
        Constants.WEAPON_01 => WEAPON.weapon_01,
        Constants.WEAPON_02 => WEAPON.weapon_02,
        Constants.WEAPON_03 => WEAPON.weapon_03,
        _ => WEAPON.NONE,
    };

    private void HoldWeapon(WEAPON weapon)
    {
        myWeapon = weapon;
        SoundManager.instance?.PickUp();
        GameController.controller?.racerAnimator?.Play(IdleWeaponState, true);
        var model = WeaponModel(weapon);
        if (model is null) return;
        model.GetComponent<Animator>()?.Play(IdleState, true);
        model.SetActive(true);
    }

    private SceneObject? WeaponModel(WEAPON weapon)
    {
        // The enum counts the weapons from 1 and the array from 0, so a value without a model
        // gives null and callers must allow for that.
        var index = (int)weapon - 1;
        return index >= 0 && index < weaponObjects.Length ? weaponObjects[index] : null;
    }

    public void DisableAllWeapon()
    {
        foreach (var model in weaponObjects) model.SetActive(false);
    }

    /// <summary>The nearest enemy rider more than 9 and less than 80 ahead; on a tie the earlier one in the list stays.</summary>
    public void GetRacerEnemy()
    {
        target = null;
        var ride = GameController.controller;
        if (ride?.thisTransform is not { } rig) return;
        var best = 80f;
        var riderZ = rig.Position.Z;
        foreach (var enemy in ride.carsEmemy)
        {
            if (enemy.isDeathingOrIdleRacer) continue;
            var d = enemy.Transform.Position.Z - riderZ;
            // Lowering best at each match leaves the nearest. With enemies 8, 50, 30 and 85 ahead,
            // 8 is too close, 50 is taken, 30 replaces it and 85 is out of range.
            if (d > 9 && d < best)
            {
                target = enemy;
                best = d;
            }
        }
        target?.target_green?.SetActive(true);
    }

    protected override void OnFrame()
    {
        ShowHand();
        // Retries each frame while the rider is armed without a target, so an enemy that comes
        // into range later is still found.
        if (target is null && myWeapon != WEAPON.NONE && GameController.controller is { gameState: GameState.PLAYING }) GetRacerEnemy();
    }

    private void Attack(Car enemy)
    {
        // Reached only through OnTriggerEntered, which has already returned if there is no
        // controller.
        var ride = GameController.controller!;
        ride.blood?.SetActive(true);
        Invoke(disableBloomAction!, 0.5f);
        ride.racerAnimator?.Play(AttackState);
        WeaponModel(myWeapon)?.GetComponent<Animator>()?.Play(AttackState);
        PlayEffect(HitClip(myWeapon), false);
        enemy.DestroyRacer();
        ShowHand();
        // A close hit pays 5, the same as a throw over less than 8 units.
        GetCoin(5);
    }

    /// <summary>
    /// The hand shows no weapon the rider no longer holds: a spent one must not look ready for the next enemy.
    /// A held one is shown only by the pick-up, so the crash can hide it.
    /// </summary>
    private void ShowHand()
    {
        for (var i = 0; i < weaponObjects.Length; i++)
        {
            // With weapon_02 in hand, slots 0 and 2 are hidden if active and slot 1 is left as it
            // is. Checking ActiveSelf first avoids needless calls, as this runs each frame.
            if (weaponObjects[i].ActiveSelf && myWeapon != WEAPON.weapon_01 + i) weaponObjects[i].SetActive(false);
        }
    }

    public void DisableBloom()
    {
        var blood = GameController.controller?.blood;
        if (blood is { ActiveSelf: true }) blood.SetActive(false);
    }

    /// <summary>
    /// Adds the coins to the ride, then shows the amount for 0.5 s. The text and its animation are
    /// optional, and the coins count without them.
    /// </summary>
    private void GetCoin(int c)
    {
        GameController.controller?.SetCoint(c);
        SoundManager.instance?.Coin();
        coinText?.Content.SetNumber(Constants.STR_PLUS, c, "");
        if (animationCoinText is not null)
        {
            animationCoinText.Enabled = true;
            animationCoinText.Play(CoinShowClip);
        }
        Tweens.DelayedCall(this, 0.5f, disableCoinTextAction!);
    }

    /// <summary>
    /// Empties the text and stops the animation, which GetCoin enables again at the next payment.
    /// </summary>
    private void disableCoinText()
    {
        coinText?.Content.Set(ReadOnlySpan<char>.Empty);
        if (animationCoinText is not null) animationCoinText.Enabled = false;
    }
}
