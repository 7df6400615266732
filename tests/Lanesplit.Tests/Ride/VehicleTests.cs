/*
 * Drives traffic vehicles through a TrafficFixture and checks how lane, speed, lights and pose
 * answer to zones, stops, knock-offs and resets. Every test starts from OneVehicle, which puts one
 * vehicle at z 50, sets the ride playing and makes that vehicle the rider's target. Zones act by
 * contact, so a test places a zone and a vehicle close together and then runs a frame. Lane-change
 * tests use IntoLaneChangeZone, which takes its zone away again after that frame. State set
 * between calls to Frames and Seconds is what the next frame works on.
 */
using System.Numerics;
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Ride;

/// <summary>A vehicle's own behaviour: lane changes, stops, contacts, the knock-off, its reset and the zones around the rider.</summary>
public class VehicleTests
{
    private static float X(Car car) => car.Transform.Position.X;

    private static float Z(Car car) => car.Transform.Position.Z;

    /// <summary>Signed yaw in degrees.</summary>
    private static float Yaw(Car car)
    {
        var y = car.Transform.EulerAngles.Y;
        // An angle above 180 is folded to its negative equal, so 350 becomes -10 and the sign
        // alone tells which way the vehicle has turned.
        return y > 180 ? y - 360 : y;
    }

    /// <summary>One vehicle in a lane, 50 ahead, the ride playing, and a rider whose target it is.</summary>
    private static (TrafficFixture F, Car Car) OneVehicle(int lane, string tag = Constants.CAR_TAG)
    {
        Car? car = null;
        // The vehicle is made inside the fixture's callback, so it is null until the constructor
        // has run that callback; the null-forgiving uses below rely on this.
        var f = new TrafficFixture((scene, ride) =>
        {
            car = TrafficFixture.Vehicle(scene, "v", tag);
            car.Transform.Position = new Vector3(lane * Constants.itemRandomRankx, 0, 50);
            ride.racer = scene.Create("Bike").AddComponent<Racer>();
        });
        f.Ride.gameState = GameState.PLAYING;
        f.Ride.racer!.target = car;
        // The lane is held twice: positionX is the lane index (-1, 0 or 1), the transform holds
        // that index times itemRandomRankx. Both must agree before a lane change starts.
        car!.positionX = lane;
        return (f, car);
    }

    /// <summary>The vehicle, chosen to change lanes, drives into the lane-change zone ahead of the rider, as in the ride.</summary>
    private static void IntoLaneChangeZone(TrafficFixture f, Car car)
    {
        // The zone turns only vehicles that carry this flag, so without it the contact would start
        // nothing.
        car.isDirection = true;
        var zone = TrafficFixture.Zone<DistanceDirection>(f.Scene, car.Transform.Position + new Vector3(0, 1, 1));
        f.Host.Frames(1);
        // With the zone gone, the seconds that follow cannot bring a second contact, and the test
        // watches a single change.
        f.Engine.Destroy(zone);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void From_an_outer_lane_a_vehicle_signals_waits_a_second_and_moves_to_the_middle(int lane)
    {
        var (f, car) = OneVehicle(lane);
        // Out of lane 1 the only way is left, so the left light signals; out of lane -1 it is the
        // right one.
        var indicator = lane > 0 ? car.backLightLeft! : car.backLightRight!;
        IntoLaneChangeZone(f, car);
        Assert.True(indicator.ActiveSelf);
        Assert.False((lane > 0 ? car.backLightRight! : car.backLightLeft!).ActiveSelf);
        f.Seconds(0.9f);
        // At 0.9 seconds the one-second wait still runs: the light is on, but lane index, x and
        // yaw are untouched.
        Assert.Equal((lane, lane * Constants.itemRandomRankx, 0f), (car.positionX, X(car), Yaw(car)));
        f.Seconds(0.5f);
        // About 1.4 seconds in, the vehicle is turned towards its new lane: negative yaw when
        // leaving lane 1, positive when leaving lane -1. The lane index already reads 0 while the
        // body is still at an angle.
        Assert.Equal(-lane, MathF.Sign(Yaw(car)));
        Assert.Equal(0, car.positionX);
        f.Seconds(1.3f);
        Assert.Equal(0, X(car), 3);
        Assert.Equal(0, Yaw(car), 1);
        Assert.False(indicator.ActiveSelf);
    }

    [Fact]
    public void From_the_middle_lane_a_change_goes_either_way()
    {
        var (f, car) = OneVehicle(0);
        var seen = new HashSet<int>();
        // The direction varies from round to round, so one round proves little. If both ways are
        // equally likely, twelve rounds all going the same way have a chance of 1 in 2048.
        for (var i = 0; i < 12; i++)
        {
            // ResetCar sets the lane index back to 0 but leaves x where it is, so the position has
            // to be restored separately.
            car.ResetCar(true);
            car.Transform.Position = new Vector3(0, 0, 50);
            IntoLaneChangeZone(f, car);
            f.Seconds(2.7f);
            Assert.Contains(car.positionX, new[] { -1, 1 });
            Assert.Equal(car.positionX * Constants.itemRandomRankx, X(car), 3);
            seen.Add(car.positionX);
        }
        Assert.Equal(2, seen.Count);
    }

    [Theory]
    [InlineData(GameState.PAUSE)]
    [InlineData(GameState.LOSE)]
    public void Leaving_the_playing_state_during_the_wait_drops_the_change_with_the_indicator_on(GameState state)
    {
        var (f, car) = OneVehicle(1);
        IntoLaneChangeZone(f, car);
        f.Seconds(0.5f);
        // Half a second in, the vehicle is still waiting; the three seconds that follow would be
        // enough for a whole change if it had not been dropped.
        f.Ride.gameState = state;
        f.Seconds(3);
        Assert.Equal((1, Constants.itemRandomRankx, 0f), (car.positionX, X(car), Yaw(car)));
        Assert.True(car.backLightLeft!.ActiveSelf);
        // Dropping the change does not put the indicator out; the reset does.
        car.ResetCar(true);
        Assert.False(car.backLightLeft.ActiveSelf);
    }

    /// <summary>
    /// The first row resets during the wait, the second while the vehicle is already turning, the
    /// two stages from which a change could carry on.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.4f)]
    public void A_vehicle_reset_during_a_change_does_not_go_on_turning_or_sliding(float after)
    {
        var (f, car) = OneVehicle(1);
        IntoLaneChangeZone(f, car);
        f.Seconds(after);
        car.ResetCar(true);
        // Read after the reset, because a vehicle reset in mid-change stays at whatever x it had
        // reached; the check is that nothing moves it from there.
        var x = X(car);
        f.Seconds(2.5f);
        Assert.Equal((x, 0f, Quaternion.Identity), (X(car), car.Transform.Position.Y, car.Transform.Rotation));
        Assert.False(car.backLightLeft!.ActiveSelf || car.backLightRight!.ActiveSelf);
    }

    [Theory]
    [InlineData(Constants.CAR_TAG, Constants.CAR_TAG, true)]
    [InlineData(Constants.CONTAINER_TAG, Constants.CAR_TAG, false)]
    [InlineData(Constants.ENEMY_TAG, Constants.CONTAINER_TAG, true)]
    public void A_vehicle_reaching_a_stopped_one_stops_behind_it(string tag, string stoppedTag, bool brakes)
    {
        Car? front = null;
        var (f, back) = OneVehicle(0, tag);
        front = TrafficFixture.Vehicle(f.Scene, "front", stoppedTag);
        // The gap starts at 12 (62 against 50), and the vehicle behind has two seconds to close it
        // and halt.
        front.Transform.Position = new Vector3(0, 0, 62);
        front.IdleCar();
        back.Speed = Constants.SPEED_CAR;
        back.EnableAnimator(true);
        f.Seconds(2);
        Assert.Equal((0, 0), (back.Speed, front.Speed));
        Assert.InRange(Z(front) - Z(back), 3, 4.5f);
        Assert.Equal(brakes, back.backLightLeft!.ActiveSelf && back.backLightRight!.ActiveSelf);
        // A braking vehicle shows both lights and has a body without gravity attached to its
        // collider. The container row expects neither, although it stops as well.
        Assert.Equal(brakes, back.Owner.Require<BoxCollider>().AttachedBody is { UseGravity: false });
        Assert.False((back.carAnimator ?? back.motoAnimator)!.Enabled);
        // An enemy rider that stops is flagged and let go as the rider's target, while a car or
        // container keeps both as they were.
        Assert.Equal(tag == Constants.ENEMY_TAG, back.isDeathingOrIdleRacer);
        Assert.Equal(tag != Constants.ENEMY_TAG, f.Ride.racer!.target == back);
    }

    /// <summary>
    /// A plain knock-off runs straight on at 30. A sliding one runs at 10 and drifts 4 sideways, to
    /// positive x unless moveToLeft is set.
    /// </summary>
    [Theory]
    [InlineData(false, false, 30, 0)]
    [InlineData(true, false, 10, 4)]
    [InlineData(true, true, 10, -4)]
    public void A_knocked_off_rider_goes_on_for_a_second_on_its_side_then_lies_still(bool sliding, bool left, int speed, float slide)
    {
        var (f, enemy) = OneVehicle(0, Constants.ENEMY_TAG);
        var racer = f.Ride.racer!;
        racer.myWeapon = racer.tmpWeapon = WEAPON.weapon_02;
        enemy.target_green!.SetActive(true);
        enemy.isAnimatioRacerDeath = sliding;
        enemy.moveToLeft = left;
        enemy.DestroyRacer();
        // DestroyRacer does its work within the call: speed, pose, weapons, target and marks are
        // checked before any frame has run.
        Assert.Equal(speed, enemy.Speed);
        Assert.Equal((0.4f, 90f), (enemy.Transform.Position.Y, MathF.Round(enemy.Transform.EulerAngles.Z)));
        Assert.Equal((null, WEAPON.NONE, WEAPON.NONE), (racer.target, racer.myWeapon, racer.tmpWeapon));
        Assert.False(enemy.target_green.ActiveSelf || enemy.shadowRacer!.ActiveSelf);
        Assert.True(enemy.isDeathingOrIdleRacer);
        f.Seconds(1.5f);
        Assert.Equal(0, enemy.Speed);
        // One second of travel from z 50 gives 80 at speed 30 and 60 at speed 10. The tolerance is
        // a fiftieth of a second's travel, 0.6 or 0.2.
        Assert.Equal(50 + speed, Z(enemy), speed / 50f);
        Assert.Equal(slide, X(enemy), 0.1f);
    }

    [Fact]
    public void A_reset_clears_an_enemy_riders_marks_and_body_but_keeps_its_sliding_knock_off()
    {
        var (f, enemy) = OneVehicle(1, Constants.ENEMY_TAG);
        enemy.isAnimatioRacerDeath = true;
        enemy.moveToLeft = true;
        enemy.isDirection = true;
        enemy.target_green!.SetActive(true);
        enemy.target_red!.SetActive(true);
        enemy.IdleCar();
        enemy.DestroyRacer();
        // DestroyRacer has just cleared the target, so it is set again to show that ResetCar
        // clears it too.
        f.Ride.racer!.target = enemy;
        enemy.ResetCar(true);
        f.Host.Frames(1);
        Assert.Null(f.Ride.racer.target);
        Assert.Equal((0, 0, false, false, false, false), (enemy.Speed, enemy.positionX, enemy.isDirection, enemy.isDeathingOrIdleRacer, enemy.moveToLeft, enemy.motoAnimator!.Enabled));
        Assert.False(enemy.target_green.ActiveSelf || enemy.target_red.ActiveSelf || enemy.backLightLeft!.ActiveSelf);
        Assert.True(enemy.shadowRacer!.ActiveSelf);
        Assert.Null(enemy.Owner.Require<BoxCollider>().AttachedBody);
        // This flag outlives the reset, so the next knock-off of the same vehicle slides again
        // unless something else clears it.
        Assert.True(enemy.isAnimatioRacerDeath);
    }

    /// <summary>
    /// isIdle stops a car or an enemy rider at the zone, but a container drives on even when it is
    /// set.
    /// </summary>
    [Theory]
    [InlineData(Constants.CAR_TAG, false, false)]
    [InlineData(Constants.CAR_TAG, true, true)]
    [InlineData(Constants.ENEMY_TAG, true, true)]
    [InlineData(Constants.CONTAINER_TAG, true, false)]
    public void The_wake_up_zone_starts_a_vehicle_or_stops_the_one_chosen_to_stand(string tag, bool idle, bool stops)
    {
        var (f, car) = OneVehicle(0, tag);
        TrafficFixture.Zone<DistanceAnimator>(f.Scene, new Vector3(0, 1, 100));
        car.isIdle = idle;
        car.Speed = Constants.SPEED_CAR;
        // Switched off first, so that an enabled animator afterwards shows the zone's doing.
        car.EnableAnimator(false);
        car.Transform.Position = new Vector3(0, 0, 99);
        f.Host.Frames(1);
        Assert.Equal(stops ? 0 : Constants.SPEED_CAR, car.Speed);
        Assert.Equal(stops, car.backLightLeft!.ActiveSelf);
        Assert.Equal(!stops, (car.carAnimator ?? car.motoAnimator)!.Enabled);
    }

    /// <summary>
    /// The first two rows meet every condition; each of the others breaks one: not chosen, ride
    /// lost, or a container.
    /// </summary>
    [Theory]
    [InlineData(Constants.CAR_TAG, true, GameState.PLAYING, true)]
    [InlineData(Constants.ENEMY_TAG, true, GameState.PLAYING, true)]
    [InlineData(Constants.CAR_TAG, false, GameState.PLAYING, false)]
    [InlineData(Constants.CAR_TAG, true, GameState.LOSE, false)]
    [InlineData(Constants.CONTAINER_TAG, true, GameState.PLAYING, false)]
    public void The_lane_change_zone_turns_only_chosen_cars_and_riders_while_playing(string tag, bool direction, GameState state, bool turns)
    {
        var (f, car) = OneVehicle(1, tag);
        TrafficFixture.Zone<DistanceDirection>(f.Scene, new Vector3(0, 1, 100));
        f.Ride.gameState = state;
        car.isDirection = direction;
        car.Transform.Position = new Vector3(Constants.itemRandomRankx, 0, 99);
        f.Host.Frames(1);
        Assert.Equal(turns, car.backLightLeft!.ActiveSelf);
    }

    [Theory]
    [InlineData("ObstaclesCar", Constants.CAR_TAG, true)]
    [InlineData("ObstaclesCar", Constants.CONTAINER_TAG, true)]
    [InlineData("ObstaclesCar", Constants.ENEMY_TAG, false)]
    [InlineData("CheckTarget", Constants.ENEMY_TAG, true)]
    [InlineData("CheckTarget", Constants.CAR_TAG, false)]
    public void Each_recycling_zone_puts_back_ahead_only_its_own_kinds(string zone, string tag, bool recycled)
    {
        var (f, car) = OneVehicle(0, tag);
        if (zone == "CheckTarget") TrafficFixture.Zone<CheckTarget>(f.Scene, new Vector3(0, 1, 100));
        else TrafficFixture.Zone<ObstaclesCar>(f.Scene, new Vector3(0, 1, 100));
        car.Transform.Position = new Vector3(0, 0, 99);
        f.Host.Frames(1);
        // The vehicle stood at 99 one frame ago, so a z above 110 means it was moved ahead, not
        // driven there.
        Assert.Equal(recycled, Z(car) > 110);
    }

    [Fact]
    public void The_recycling_zone_puts_a_pickup_back_ahead_and_stops_its_spin()
    {
        var (f, _) = OneVehicle(0);
        TrafficFixture.Zone<ObstaclesCar>(f.Scene, new Vector3(0, 1, 100));
        var item = f.Scene.Create("item02(Clone)");
        item.Tag = Constants.ITEM_TAG;
        item.AddComponent<BoxCollider>();
        var spin = f.Scene.Create("spin", item).AddComponent<WeaponRotation>();
        // The spinner sits on a child object, and the item refers to it through anim.
        item.AddComponent<ItemWeapon>().anim = spin;
        item.Transform.Position = new Vector3(0, 1, 100);
        f.Host.Frames(1);
        Assert.InRange(item.Transform.Position.Z, 100, 199);
        Assert.False(spin.Enabled);
    }
}
