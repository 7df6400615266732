/*
 * Checks that contacts, the off-road sign and the shadow agree with where a leaning bike is drawn.
 * The tests steer the rider with a sideways tilt and compare positions with the rig, which carries
 * the bike along the road. The vehicle test also pauses the ride, so the geometry stays fixed
 * while contacts are evaluated.
 */
using System.Numerics;
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Ride;

/// <summary>The rider's hit box stands upright under the lean: contact is what the picture shows.</summary>
public sealed class HitBoxTests
{
    /// <summary>Half the width of the bike as drawn upright (wheels, tank and the rider's elbows).</summary>
    private const float UprightHalfWidth = 0.35f;

    [Theory]
    [InlineData(0.65f, false)]
    [InlineData(0.45f, false)]
    [InlineData(0.2f, false)]
    [InlineData(-0.1f, true)]
    public void A_bike_at_full_lean_touches_a_vehicle_beside_it_only_where_the_bike_itself_does(float gap, bool crashes)
    {
        var f = new RideFixture();
        f.UntilPlaying();
        f.Input.Acceleration = new Vector3(0.4f, 0, 0);
        f.Host.Wait(0.5f);
        var bike = f.Ride.racer!.Transform;
        // Angles run from 0 to 360, so a right lean of 30 reads as 330; the range accepts at least
        // 20 degrees either way.
        Assert.True(bike.LocalEulerAngles.Z is > 20 and < 340, "the bike should lean hard, not " + bike.LocalEulerAngles);
        // Paused, the lean holds and nothing moves while the contacts are still checked.
        ButtonAction.buttonaction!.Pause();
        var car = f.Ride.cars.First(c => c.Owner.Tag == Constants.CAR_TAG);
        var rider = f.Rig.Position;
        // The car is first put on the rider to read where its box begins, then shifted so that its
        // left face lies 0.35 + gap from the rider's centre. A gap of 0.2 gives 0.55, and -0.1
        // gives 0.25, inside the bike's own half width.
        car.Transform.Position = new Vector3(rider.X, 0, rider.Z);
        car.Owner.GetComponentInChildren<BoxCollider>()!.GetBounds(out var min, out _);
        car.Transform.Position += new Vector3(rider.X + UprightHalfWidth + gap - min.X, 0, 0);

        f.Host.Frames(3);

        Assert.Equal(crashes ? GameState.LOSE : GameState.PAUSE, f.Ride.gameState);
    }

    [Fact]
    public void Steering_into_the_barrier_shows_the_off_road_sign_first_and_crashes_at_the_rail()
    {
        var f = new RideFixture();
        f.UntilPlaying();
        f.Input.Acceleration = new Vector3(0.3f, 0, 0);
        var warned = false;

        f.Host.RunUntil(() =>
        {
            // The sign must show while the ride still plays; one that appears with the crash
            // itself does not count.
            warned |= f.Ride.warning!.ActiveSelf && f.Ride.gameState == GameState.PLAYING;
            return f.Ride.gameState == GameState.LOSE;
        }, 10, "the barrier crash");

        Assert.True(warned, "the off-road sign never showed before the crash");
        var railFace = PlayRoad.BarrierX - 0.15f;
        // The rider's centre has to stop short of the rail face, but by no more than 0.45.
        Assert.InRange(f.Rig.Position.X, railFace - 0.45f, railFace);
    }

    [Fact]
    public void The_shadow_turns_with_the_leaning_bike_and_slides_toward_the_side_it_leans_to()
    {
        var f = new RideFixture();
        f.UntilPlaying();
        var bike = f.Ride.racer!.Transform;
        var shadow = f.Ride.racer.shadowRacer!.Transform;
        // The upright width is read before steering, as the base for the wider shadow under the
        // lean.
        var upright = shadow.LocalScale.X;
        f.Input.Acceleration = new Vector3(-0.4f, 0, 0);
        f.Host.Wait(0.4f);

        var lean = bike.LocalEulerAngles;
        // A left lean gives a positive roll, so no wrap past 360 is needed here.
        Assert.InRange(lean.Z, 20, 90);
        Assert.True(shadow.LocalPosition.X < bike.LocalPosition.X - 0.1f, "the bike's body leans left of its wheels, so must its shadow, at " + shadow.LocalPosition);
        Assert.Equal(lean.Y, shadow.LocalEulerAngles.Y, 0.5f);
        // The shadow takes the bike's yaw but not its roll, so it stays flat on the road.
        Assert.Equal(0, shadow.LocalEulerAngles.Z, 0.5f);
        Assert.True(shadow.LocalScale.X > upright);
    }
}
