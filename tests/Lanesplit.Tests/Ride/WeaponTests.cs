/*
 * Runs the built play scene through RideFixture and checks how the rider gets a weapon, aims,
 * throws, is paid and rams enemy riders. Standing starts a ride on a bike without speed, so
 * EnemyAhead can set exact distances. PickUp lays an item on the bike, and the next frames turn
 * the contact into a held weapon; from there the throw proceeds by itself, seen through target,
 * myWeapon and tmpWeapon on the Racer. Hand, HandFor, Pictures and Icon bring the hand and the HUD
 * badge into forms that can be compared.
 */
using System.Numerics;
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Ride;

/// <summary>Pick-ups, targeting, the timed throw and its payment, and ramming enemy riders, in the play scene as built.</summary>
public class WeaponTests
{
    /// <summary>
    /// One frame in seconds: it turns frame counts into times and serves as the tolerance for them.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Playing on a bike whose record gives it no speed (and so no automatic speed-up): without the throttle the rider
    /// stands, so distances stay where the test puts them.
    /// </summary>
    private static RideFixture Standing()
    {
        var f = new RideFixture(RideFixture.TestBike(normal: 0, max: 0));
        f.UntilPlaying();
        Assert.Equal(0f, f.Ride.currentSpeed);
        return f;
    }

    private static Racer Rider(RideFixture f) => f.Ride.racer!;

    private static Car EnemyAhead(RideFixture f, int index, float distance, float x = 0)
    {
        var enemy = f.Ride.carsEmemy[index];
        // With both flags cleared, no zone can make this enemy change lanes or stand still while
        // the test relies on its place.
        enemy.isDirection = false;
        enemy.isIdle = false;
        // The distance counts from the rider's z, but x is a position on the road and does not
        // follow the rider.
        enemy.Transform.Position = new Vector3(x, 0, f.Rig.Position.Z + distance);
        return enemy;
    }

    /// <summary>Puts a pick-up made from the named template onto the bike, as riding over it would.</summary>
    private static SceneObject PickUp(RideFixture f, string name)
    {
        var item = f.Ride.items.First(i => i.Name == name);
        var rider = f.Rig.Position;
        // Only the position changes here; the item is taken when the next frame handles the
        // contact, so callers must run one.
        item.Transform.Position = new Vector3(rider.X, 1, rider.Z);
        return item;
    }

    /// <summary>The effects source; the sound switch is on, as a fresh store leaves it.</summary>
    private static AudioSource EffectsSource()
    {
        Assert.True(Constants.IS_SOUND_PLAY);
        return SoundManager.instance!.efxSource!;
    }

    /// <summary>
    /// The rows stand on both sides of each pay limit: below 16 pays 4, from 16 pays 3, from 24
    /// pays 2 and from 32 pays 1.
    /// </summary>
    [Theory]
    [InlineData(9.5f, 4)]
    [InlineData(12f, 4)]
    [InlineData(15.9f, 4)]
    [InlineData(16f, 3)]
    [InlineData(23.9f, 3)]
    [InlineData(24f, 2)]
    [InlineData(31.9f, 2)]
    [InlineData(32f, 1)]
    [InlineData(45f, 1)]
    public void A_throw_waits_its_wind_up_flies_three_quarters_of_a_second_per_forty_units_and_pays_by_distance(float a, int coins)
    {
        var f = Standing();
        var sound = EffectsSource();
        var enemy = EnemyAhead(f, 0, a);
        var thrown = f.Ride.attackItems[0];
        PickUp(f, Constants.WEAPON_01);
        int? fired = null, flying = null, hit = null;
        var flySound = false;
        // Each stage keeps the first frame in which it is seen: tmpWeapon set, thrown object
        // shown, coins paid. The loop ends at the hit, or after 300 frames (5 seconds) if none
        // comes, and then the asserts below fail.
        for (var frame = 0; frame < 300 && hit is null; frame++)
        {
            f.Host.RunFrame();
            if (fired is null && Rider(f).tmpWeapon == WEAPON.weapon_01) fired = frame;
            if (flying is null && thrown.ActiveSelf) flying = frame;
            if (sound.Clip == SoundManager.instance!.itemFly && sound.IsPlaying) flySound = true;
            if (f.Ride.coin > 0) hit = frame;
        }
        Assert.Equal(coins, f.Ride.coin);
        // The wind-up, from tmpWeapon being set to the object leaving the hand, lasts 0.3 seconds
        // whatever the distance.
        Assert.InRange((flying!.Value - fired!.Value) * Dt, 0.3f - Dt, 0.3f + Dt);
        // The flight time grows with the distance: 0.75 * 16 / 40 is 0.3 seconds, and 32 units
        // take 0.6.
        Assert.InRange((hit!.Value - flying.Value) * Dt, 0.75f * a / 40 - Dt, 0.75f * a / 40 + Dt);
        // The flying sound belongs to throws from beyond 10, so the 9.5 row expects none.
        Assert.Equal(a > 10, flySound);
        Assert.Same(SoundManager.instance!.itemBar, sound.Clip);
        Assert.True(enemy.isDeathingOrIdleRacer);
        Assert.Null(Rider(f).target);
        Assert.Equal(WEAPON.NONE, Rider(f).myWeapon);
        Assert.Equal("+ " + coins, Rider(f).coinText!.Text);
        // After the hit the thrown object is hidden, back under its usual parent and with its
        // effect stopped, as it was before the throw.
        Assert.False(thrown.ActiveSelf);
        Assert.Same(f.Ride.attackItemsTransform, thrown.Transform.Parent);
        Assert.False(thrown.Transform.GetChild(0).Owner.Require<ParticleEffect>().IsPlaying);
    }

    [Fact]
    public void Targeting_takes_the_nearest_live_enemy_more_than_nine_and_less_than_eighty_ahead_the_earlier_on_a_tie()
    {
        var f = Standing();
        var racer = Rider(f);
        // Enemies 0 and 1 are nearer than the pair at 30 but must be passed over: one stands
        // exactly at 9, which is still out of range, and the other is flagged as knocked off.
        EnemyAhead(f, 0, 9);
        var knocked = EnemyAhead(f, 1, 20);
        knocked.isDeathingOrIdleRacer = true;
        var first = EnemyAhead(f, 2, 30, -3.7f);
        var second = EnemyAhead(f, 3, 30, 3.7f);
        racer.GetRacerEnemy();
        // Both stand at 30, so the one with the lower index wins.
        Assert.Same(first, racer.target);
        Assert.True(first.target_green!.ActiveSelf);
        Assert.False(second.target_green!.ActiveSelf);

        first.target_green.SetActive(false);
        // Exactly 80 is out of range and 79.9 is in, so the target passes to the other enemy.
        EnemyAhead(f, 2, 80);
        EnemyAhead(f, 3, 79.9f);
        racer.GetRacerEnemy();
        Assert.Same(second, racer.target);
        EnemyAhead(f, 3, 80.5f);
        racer.GetRacerEnemy();
        // With nobody in range the target is cleared; the last one is not kept.
        Assert.Null(racer.target);
    }

    [Fact]
    public void A_shown_marker_holds_its_throw_while_the_enemy_is_nine_or_closer_and_fires_once_lined_up_beyond()
    {
        var f = Standing();
        var racer = Rider(f);
        var enemy = EnemyAhead(f, 0, 30, -3.7f);
        racer.myWeapon = WEAPON.weapon_02;
        racer.GetRacerEnemy();
        // The enemy is targeted at 30 and only then moved to 8, because at 8 it could not have
        // been chosen.
        EnemyAhead(f, 0, 8);
        f.Host.Wait(0.8f);
        var aim = enemy.target_green!.GetComponent<AimUpdate>()!.chiltranform!;
        Assert.True(aim.Owner.ActiveSelf);
        Assert.Equal(WEAPON.NONE, racer.tmpWeapon);
        // Leaving x at its default of 0 also brings the enemy in line with the rider, so both
        // conditions for the throw are met at once.
        EnemyAhead(f, 0, 12);
        f.Host.RunFrame();
        Assert.Equal(WEAPON.weapon_02, racer.tmpWeapon);
        Assert.False(enemy.target_green.ActiveSelf);
        Assert.Equal("attack", f.Ride.racerAnimator!.CurrentState);
    }

    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(-1.5f, false)]
    public void Ramming_an_enemy_without_a_weapon_ends_the_run_and_knocks_it_off_sliding_away_from_the_rider(float x, bool slidesLeft)
    {
        var f = Standing();
        var rider = f.Rig.Position;
        // Rider and enemy share the same x, so its sign decides the slide: at 1.5 the enemy goes
        // left, at -1.5 right.
        f.Rig.Position = rider with { X = x };
        var enemy = EnemyAhead(f, 0, 0, x);
        f.Host.RunFrame();
        Assert.Equal(GameState.LOSE, f.Ride.gameState);
        Assert.Equal(0f, f.Ride.currentSpeed);
        Assert.True(enemy.isDeathingOrIdleRacer);
        Assert.True(enemy.isAnimatioRacerDeath);
        // The speed is that of a straight knock-off, 30, even though the sliding flag is up by
        // now.
        Assert.Equal(30, enemy.Speed);
        Assert.Equal(slidesLeft, enemy.moveToLeft);
        Assert.Equal(0, f.Ride.coin);
    }

    [Theory]
    [InlineData(Constants.WEAPON_01, true)]
    [InlineData(Constants.WEAPON_02, true)]
    [InlineData(Constants.WEAPON_03, false)]
    public void The_hand_and_the_HUD_icon_show_exactly_the_weapon_held_after_a_pick_up_a_throw_and_a_melee_hit(string item, bool thrown)
    {
        var f = Standing();
        var racer = Rider(f);
        var icon = f.Engine.Scenes.Active!.Find("weaponIcon")!.Require<WeaponIcon>();
        f.Host.RunFrame();
        Assert.Equal("unarmed ---", Icon(icon));
        PickUp(f, item);
        f.Host.RunFrame();
        Assert.Equal(HandFor(racer.myWeapon), Hand(racer));
        Assert.Equal(Pictures(HandFor(racer.myWeapon)), Icon(icon));
        // HandFor gives three false values for NONE, so without this check a pick-up that was
        // never taken would pass the two comparisons above.
        Assert.NotEqual(WEAPON.NONE, racer.myWeapon);

        if (thrown)
        {
            EnemyAhead(f, 0, 20);
            f.Host.RunUntil(() => f.Ride.coin > 0, 3, "the throw's hit");
            Assert.Equal(racer.myWeapon == WEAPON.NONE ? [false, false, false] : HandFor(racer.myWeapon), Hand(racer));
            Assert.Equal(WEAPON.NONE, racer.myWeapon);
        }
        else
        {
            // An enemy at distance 0 is rammed in the next frame, which uses the held weapon as a
            // melee hit worth 5.
            EnemyAhead(f, 0, 0);
            f.Host.RunFrame();
            Assert.Equal(5, f.Ride.coin);
        }

        Assert.Equal(WEAPON.NONE, racer.myWeapon);
        Assert.Equal([false, false, false], Hand(racer));
        Assert.Equal("unarmed ---", Icon(icon));
        // A second round with the same kind of item shows that hand and icon come back after
        // having been cleared.
        PickUp(f, item);
        f.Host.RunFrame();
        Assert.Equal(HandFor(racer.myWeapon), Hand(racer));
        Assert.Equal(Pictures(HandFor(racer.myWeapon)), Icon(icon));
    }

    [Fact]
    public void The_aim_ring_is_small_and_see_through_and_stays_over_its_target_while_the_marker_flies_in_until_the_throw()
    {
        var f = Standing();
        var racer = Rider(f);
        var enemy = EnemyAhead(f, 0, 30, 3.7f);
        var look = enemy.Transform.Find("target_greenLook")!.Owner;
        racer.myWeapon = WEAPON.weapon_02;
        racer.GetRacerEnemy();
        // Nine or closer the throw holds, so the marker's flight can be watched.
        EnemyAhead(f, 0, 8, 3.7f);

        for (var i = 0; i < f.Frames(0.6f); i++)
        {
            f.Host.RunFrame();
            // The offset is taken from the enemy in each frame, so the ring must keep above it all
            // the time and not just end there.
            var over = look.Transform.Position - enemy.Transform.Position;
            Assert.True(look.ActiveInHierarchy, $"frame {i}: no ring while the aim is up");
            Assert.True(MathF.Abs(over.X) < 0.01f && MathF.Abs(over.Z) < 0.01f && over.Y > 2, $"frame {i}: the ring is at {over} from its target");
        }
        var parts = new List<MeshRenderer>();
        look.GetComponentsInChildren(parts, true);
        Assert.NotEmpty(parts);
        foreach (var part in parts)
        {
            Assert.True(part.Material.Color.A < 200, part.Owner.Name + " should be see-through");
            Assert.True(part.Transform.LocalScale.X <= 0.6f, part.Owner.Name + " should be small");
        }

        // Beyond nine and in line with the rider, the throw goes.
        EnemyAhead(f, 0, 12);
        // The throw starts once the enemy is at 12 with x 0, and the ring goes out with it.
        f.Host.Frames(2);
        Assert.Equal(WEAPON.weapon_02, racer.tmpWeapon);
        Assert.False(look.ActiveSelf);
    }

    private static bool[] Hand(Racer racer) => racer.weaponObjects.Select(w => w.ActiveSelf).ToArray();

    /// <summary>The badge as the player reads it: "unarmed" or not, then which of the three pictures shows.</summary>
    private static string Icon(WeaponIcon icon) => (icon.empty!.ActiveSelf ? "unarmed " : "") + Pictures(icon.icons.Select(i => i.ActiveSelf).ToArray());

    /// <summary>
    /// Weapon_02 alone reads "-x-", which makes a failed comparison easy to read.
    /// </summary>
    private static string Pictures(bool[] shown) => string.Concat(shown.Select(on => on ? "x" : "-"));

    /// <summary>
    /// The order must match weaponObjects and the badge's icons: index 0 for weapon_01, up to index
    /// 2 for weapon_03.
    /// </summary>
    private static bool[] HandFor(WEAPON weapon) => [weapon == WEAPON.weapon_01, weapon == WEAPON.weapon_02, weapon == WEAPON.weapon_03];

    [Fact]
    public void Ramming_an_enemy_with_a_weapon_pays_five_shows_the_hit_for_half_a_second_and_spends_the_weapon()
    {
        var f = Standing();
        var racer = Rider(f);
        PickUp(f, Constants.WEAPON_02);
        f.Host.RunFrame();
        Assert.Equal(WEAPON.weapon_02, racer.myWeapon);
        Assert.True(racer.weaponObjects[1].ActiveSelf);
        var enemy = EnemyAhead(f, 0, 0);
        f.Host.RunFrame();
        Assert.Equal(GameState.PLAYING, f.Ride.gameState);
        Assert.True(enemy.isDeathingOrIdleRacer);
        Assert.Equal(5, f.Ride.coin);
        Assert.Equal("5", f.Ride.scoreText!.Text);
        Assert.Equal("+ 5", racer.coinText!.Text);
        Assert.Equal("CoinShow", racer.animationCoinText!.CurrentClip);
        Assert.True(f.Ride.blood!.ActiveSelf);
        Assert.Equal(WEAPON.NONE, racer.myWeapon);
        Assert.False(racer.weaponObjects[1].ActiveSelf);
        // Just past the half second for which blood, coin text and its animation are shown.
        f.Host.Wait(0.55f);
        Assert.False(f.Ride.blood.ActiveSelf);
        Assert.Equal("", racer.coinText.Text);
        Assert.False(racer.animationCoinText.Enabled);

        // A fresh enemy is used because the first is already knocked off. With the weapon spent,
        // the same ramming now loses the run and pays nothing more.
        EnemyAhead(f, 1, 0);
        f.Host.RunFrame();
        Assert.Equal(GameState.LOSE, f.Ride.gameState);
        Assert.Equal(5, f.Ride.coin);
    }

    [Fact]
    public void A_pick_up_taken_while_a_throw_is_in_flight_goes_ahead_and_leaves_the_hand_as_it_was()
    {
        var f = Standing();
        var racer = Rider(f);
        EnemyAhead(f, 0, 30);
        PickUp(f, Constants.WEAPON_01);
        // Three frames (0.05 seconds) let the first weapon be taken and its throw begin, but the
        // 0.3 second wind-up still runs, so the weapon is in the hand when the second item
        // arrives.
        f.Host.Frames(3);
        Assert.Equal(WEAPON.weapon_01, racer.tmpWeapon);
        var second = PickUp(f, Constants.WEAPON_03);
        f.Host.RunFrame();
        Assert.True(second.Transform.Position.Z > f.Rig.Position.Z + 100);
        Assert.Equal(WEAPON.weapon_01, racer.myWeapon);
        Assert.True(racer.weaponObjects[0].ActiveSelf);
        Assert.False(racer.weaponObjects[2].ActiveSelf);
        f.Host.Wait(1);
        // The first throw goes on undisturbed: 0.3 seconds of wind-up and 0.56 of flight over 30
        // units fit into the second waited, and 30 units pay 2.
        Assert.Equal(2, f.Ride.coin);
    }
}
