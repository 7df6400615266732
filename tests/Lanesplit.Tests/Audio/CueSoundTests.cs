/*
 * Records a ride's sound while the bike picks up a knife and then hits an enemy, and measures in
 * the recording whether each expected note rises. The item and the enemy are placed onto the
 * standing bike, and the moment of each event is noted in recording time, so that the windows can
 * be cut from the finished recording.
 */
using System.Numerics;
using Lanesplit.Tests.Ride;
using Xunit;
using Xunit.Abstractions;

namespace Lanesplit.Tests.Audio;

/// <summary>The pick-up and coin chimes play on a channel of their own: a hit that pays coins is heard whole, with its chime over it.</summary>
public class CueSoundTests(ITestOutputHelper output)
{
    private const double CoinNote = 1760;
    private const double PickUpNote = 659;
    private const double KnifeRing = 3520;

    [Fact]
    public void A_pick_up_chimes_and_a_paid_hit_sounds_with_its_coin_chime_over_it()
    {
        var f = new RideFixture(RideFixture.TestBike());
        f.Ride.timeSpeedUpAuto = 1e6f;
        using var rec = new Recording(f.Host);
        f.UntilPlaying();
        f.Host.Wait(1);
        // At speed 0 the bike stays where it is, so things placed at its position are met there.
        f.Ride.currentSpeed = 0;
        var item = f.Ride.items.First(i => i.Name == Constants.WEAPON_02);
        item.Transform.Position = new Vector3(f.Rig.Position.X, 1, f.Rig.Position.Z);
        f.Host.RunUntil(() => f.Ride.racer!.myWeapon == WEAPON.weapon_02, 1, "the knife picked up");
        var pickUp = rec.Now;
        f.Host.Wait(1);
        var enemy = f.Ride.carsEmemy[0];
        enemy.isDirection = false;
        enemy.isIdle = false;
        enemy.Transform.Position = new Vector3(f.Rig.Position.X, 0, f.Rig.Position.Z);
        f.Host.RunUntil(() => f.Ride.coin == 5, 1, "the hit paid");
        var hit = rec.Now;
        var effect = SoundManager.instance!.efxSource!;
        // The effect channel still plays the knife's clip after the coins were paid, so the coin
        // chime has not taken its place.
        Assert.Same(SoundManager.instance.itemKnife, effect.Clip);
        Assert.True(effect.IsPlaying);
        f.Host.Wait(0.6f);
        var wav = rec.Stop();
        // Each note is compared with its own level just before the event, over windows of equal
        // length, because the ride's other sounds may hold some of that pitch. A rise of 10 dB is
        // ten times the power.
        var pickUpRise = wav.ToneDb(pickUp, pickUp + 0.15f, PickUpNote) - wav.ToneDb(pickUp - 0.3f, pickUp - 0.15f, PickUpNote);
        var coinRise = wav.ToneDb(hit, hit + 0.2f, CoinNote) - wav.ToneDb(hit - 0.4f, hit - 0.2f, CoinNote);
        var knifeRise = wav.ToneDb(hit + 0.12f, hit + 0.3f, KnifeRing) - wav.ToneDb(hit - 0.4f, hit - 0.22f, KnifeRing);
        output.WriteLine($"pick-up note {pickUpRise:+0.0} dB, coin note {coinRise:+0.0} dB, knife ring {knifeRise:+0.0} dB");
        Assert.True(pickUpRise > 10);
        Assert.True(coinRise > 10);
        Assert.True(knifeRise > 10);
    }
}
