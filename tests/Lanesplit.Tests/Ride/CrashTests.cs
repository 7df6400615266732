/*
 * Checks what a crash does to the bike, the rider, the camera and the run, and how a paid continue
 * undoes it. Most tests use a PopupFixture, which brings the ride to a crash or on to the cards
 * after it, and then measure movement from positions read just after that. The right-side slide
 * builds its own host because it needs a chosen frame step. Moto and Rider look up the two moving
 * bodies under the racer, whose local and world transforms the assertions compare.
 */
using System.Numerics;
using Lanesplit.Platform;
using Lanesplit.Tests.Screens;
using Xunit;

namespace Lanesplit.Tests.Ride;

/// <summary>The crash, the fall of bike and rider, and the continue for coins.</summary>
public class CrashTests
{
    private static Transform Moto(PopupFixture f) => f.Ride.racer!.Transform.Find(Constants.MOTO_TAG)!;

    private static Transform Rider(PopupFixture f) => f.Ride.racer!.Transform.Find("racer")!;

    /// <summary>
    /// The right side mirrors the left: 360 - 90 = 270 for the bike and 360 - 15 = 345 for the
    /// rider. In the middle the bike may fall either way, and the negative roll marks that case.
    /// </summary>
    [Theory]
    [InlineData(-1, 90f, 15f)]
    [InlineData(1, 270f, 345f)]
    [InlineData(0, -1f, 0f)]
    public void The_bike_falls_on_the_side_of_the_road_it_crashed_on(int side, float bikeRoll, float riderRoll)
    {
        var f = new PopupFixture();
        if (side == 0) f.CrashAt(0);
        else f.Crash(side);
        Assert.Equal(GameState.LOSE, f.Ride.gameState);
        Assert.Equal(0, f.Ride.currentSpeed);
        var roll = Moto(f).EulerAngles.Z;
        if (bikeRoll < 0) Assert.True(MathF.Abs(roll - 90) < 0.5f || MathF.Abs(roll - 270) < 0.5f, $"roll {roll}");
        else Assert.Equal(bikeRoll, roll, 0.5f);
        Assert.Equal(riderRoll, Rider(f).EulerAngles.Z, 0.5f);
        Assert.Equal(0.4f, Moto(f).LocalPosition.Y, 3);
        Assert.Equal(1f, Rider(f).LocalPosition.Y, 3);
        Assert.False(f.Ride.motoAmimator!.Enabled);
        Assert.Equal("dead", f.Ride.racerAnimator!.CurrentState);
        Assert.False(f.Ride.racer!.shadowRacer!.ActiveSelf);
    }

    [Fact]
    public void A_bike_on_its_left_side_slides_ahead_and_turns_until_its_yaw_reaches_90()
    {
        var f = new PopupFixture();
        // The slide is measured from a crash while riding straight; one into the barrier comes in at an angle.
        f.CrashAt(-4);
        var moto = Moto(f);
        var z0 = moto.Position.Z;
        var yaw0 = moto.LocalEulerAngles.Y;
        f.Wait(0.5f);
        // 3.5 units in half a second is a slide of 7 units a second, and 35 degrees in the same
        // time is a turn of 70 degrees a second.
        Assert.Equal(z0 + 3.5f, moto.Position.Z, 0.15f);
        Assert.Equal(yaw0 + 35f, moto.LocalEulerAngles.Y, 1.5f);
        f.Wait(2);
        var stopped = moto.LocalEulerAngles.Y;
        // The turn stops on the first frame at or past 90, and a 1/60 s frame turns about 1.2
        // degrees, so it can end slightly over.
        Assert.InRange(stopped, 90f, 91.3f);
        f.Wait(1);
        Assert.Equal(stopped, moto.LocalEulerAngles.Y, 3);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    [InlineData(1f / 12f)]
    public void A_bike_on_its_right_side_stops_turning_even_when_a_frame_steps_over_the_narrow_window(float step)
    {
        // The host is started directly because RideFixture has no parameter for the frame step.
        var host = RideFixture.StartPlayScene(step: step, helpSeen: true);
        host.RunUntil(() => GameController.controller is { gameState: GameState.PLAYING }, 10, "the ride playing");
        var ride = GameController.controller!;
        host.Input.Acceleration = new Vector3(1, 0, 0);
        host.RunUntil(() => ride.gameState == GameState.LOSE, 5, "the crash into the right barrier");
        var moto = ride.racer!.Transform.Find(Constants.MOTO_TAG)!;
        host.Wait(3);
        var stopped = moto.LocalEulerAngles.Y;
        // The allowance grows by one frame's turn at 70 degrees a second: the limit is about 93.2
        // at 1/60 s and 97.8 at 1/12 s.
        Assert.InRange(stopped, 90f, 92f + 70f * step);
        host.Wait(2);
        Assert.Equal(stopped, moto.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void The_rider_tumbles_ahead_for_1_2_s_sinking_but_never_below_minus_1_6()
    {
        var f = new PopupFixture();
        f.CrashAt(0);
        var rider = Rider(f);
        var z0 = rider.Position.Z;
        f.Wait(3);
        Assert.False(f.Ride.isRacerMover);
        // Eight units a second for 1.2 s is 9.6 units ahead, and the height falls by one unit a
        // second from 1 to -0.2. The 3 s wait shows that the tumble ends by itself.
        Assert.Equal(z0 + 8 * 1.2f, rider.Position.Z, 0.2f);
        Assert.Equal(1 - 1.2f, rider.LocalPosition.Y, 0.05f);

        var g = new PopupFixture();
        g.Crash();
        // Starting at -1.5, half a second of sinking would reach -2, so the rider must be held at
        // the floor of -1.6.
        Rider(g).LocalPosition = Rider(g).LocalPosition with { Y = -1.5f };
        g.Wait(0.5f);
        Assert.Equal(-1.6f, Rider(g).LocalPosition.Y, 4);

        var h = new PopupFixture();
        h.Crash();
        // The end of the death animation also stops the tumble, without waiting for the 1.2 s.
        h.Engine.CreateObject("deathAnimation").AddComponent<RacerDeathState>().UpdateState();
        Assert.False(h.Ride.isRacerMover);
    }

    [Fact]
    public void A_continue_the_wallet_cannot_pay_blinks_the_price_eight_times_and_changes_nothing()
    {
        // Nine coins are one short of the price of 10.
        var f = new PopupFixture(coins: 9);
        f.CrashToPopups();
        f.Press(nameof(ButtonAction.ResurrectionShow));
        var rigBefore = f.Rig.Position;
        f.Press(nameof(GameController.PlayContious));
        var price = f.Ride.textCoinResurrection!;
        // The list starts with the text right after the press and grows only when the text
        // changes, so eight entries mean four blanks and four returns of the price.
        var shown = new List<string> { price.Text };
        for (var i = 0; i < 40; i++)
        {
            f.Host.RunFrame();
            if (shown[^1] != price.Text) shown.Add(price.Text);
        }
        Assert.Equal(["", "10", "", "10", "", "10", "", "10"], shown);
        Assert.Equal(9, f.Coins);
        Assert.Equal(GameState.LOSE, f.Ride.gameState);
        Assert.Equal(ButtonAction.CONTINUE, f.ActivePopup);
        Assert.Equal(rigBefore, f.Rig.Position);
        Assert.Equal(0, f.LogCount("not-enough warning"));
        // A granted continue would resume after 1.5 s, so 2 s rule out a delayed start.
        f.Wait(2);
        Assert.Equal(GameState.LOSE, f.Ride.gameState);
    }

    [Fact]
    public void A_paid_continue_takes_the_price_clears_the_road_ahead_and_rides_on_1_5_s_later()
    {
        var f = new PopupFixture(coins: 25);
        f.Play.UntilPlaying();
        f.Ride.racer!.myWeapon = WEAPON.weapon_02;
        f.CrashAtToPopups(-4.5f);
        f.Press(nameof(ButtonAction.ResurrectionShow));
        var riderZ = f.Rig.Position.Z;
        var items = f.Ride.items;
        // Objects are placed just ahead, just behind and far ahead of the rider. The near ones on
        // both sides must be moved away, while the item at 60 and the car at 45 must stay.
        items[0].Transform.Position = new Vector3(1, 1, riderZ + 10);
        items[1].Transform.Position = new Vector3(1, 1, riderZ - 5);
        items[2].Transform.Position = new Vector3(1, 1, riderZ + 60);
        var cars = f.Ride.cars;
        cars[0].Transform.Position = new Vector3(0, 0, riderZ + 6);
        cars[1].Transform.Position = new Vector3(0, 0, riderZ - 12);
        cars[2].Transform.Position = new Vector3(3.7f, 0, riderZ + 45);
        f.Press(nameof(GameController.PlayContious));

        // 25 coins less the price of 10.
        Assert.Equal(15, f.Coins);
        Assert.Equal(ButtonAction.RIDE_PANEL, f.ActivePopup);
        Assert.All([items[0], items[1], cars[0].Owner, cars[1].Owner], o => Assert.True(o.Transform.Position.Z > riderZ + 100, o.Name));
        Assert.Equal(riderZ + 60, items[2].Transform.Position.Z, 3);
        Assert.Equal(riderZ + 45, cars[2].Transform.Position.Z, 3);
        Assert.Equal(WEAPON.NONE, f.Ride.racer.myWeapon);
        // The rig returns to the middle of the road but keeps its distance along it.
        Assert.Equal(new Vector3(0, 0, riderZ), f.Rig.Position);
        Assert.Equal(0, Moto(f).LocalPosition.Length(), 3);
        Assert.True(f.Ride.racer.shadowRacer!.ActiveSelf);
        Assert.Equal(0, f.Ride.motoAmimator!.Speed);

        // The checks at 1.45 s and 1.55 s bracket the 1.5 s delay, during which the bike's
        // animator stands at speed 0.
        f.Wait(1.45f);
        Assert.Equal(GameState.LOSE, f.Ride.gameState);
        f.Wait(0.1f);
        Assert.Equal(GameState.PLAYING, f.Ride.gameState);
        Assert.All(cars, c => Assert.Equal(Constants.SPEED_CAR, c.Speed));
        Assert.Equal(1, f.Ride.motoAmimator.Speed);
        Assert.True(f.Ride.currentSpeed > 0);
    }

    [Fact]
    public void The_camera_shakes_for_half_a_second_while_it_follows_the_wreck_then_stays_where_the_wreck_stopped()
    {
        var f = new PopupFixture();
        f.Play.UntilPlaying();
        var camera = f.Engine.MainCamera!.Transform;
        var rest = camera.Position;
        var wreck = f.Ride.racer!.Transform.Find(Constants.MOTO_TAG)!;
        // The death is called directly, without a collision, so the camera's resting position can
        // be read just before it.
        f.Ride.RacerDeath();
        var shook = false;
        for (var i = 0; i < 20; i++)
        {
            f.Host.RunFrame();
            var offset = camera.Position - rest;
            // Height alone shows the shake, because the camera's Z also changes as it follows the
            // wreck. The flag keeps a single hit, since the offset may be near zero in any one
            // frame.
            shook |= MathF.Abs(offset.Y) > 0.001f;
            Assert.True(MathF.Abs(offset.Y) <= 0.1001f, $"offset {offset}");
        }
        Assert.True(shook);
        f.Wait(2);
        var stopped = camera.Position;
        Assert.Equal(rest.Y, stopped.Y);
        // The camera must travel at least 4 units but may not end up ahead of the wreck.
        Assert.InRange(stopped.Z - rest.Z, 4, wreck.Position.Z - rest.Z + 0.01f);
        f.Wait(1);
        Assert.True(Vector3.Distance(stopped, camera.Position) < 0.05f, $"the camera still moves: {stopped} then {camera.Position}");
    }
}
