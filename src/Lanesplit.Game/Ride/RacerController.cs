/*
 * Each frame in the PLAYING state tilts the bike model first, then moves the rig, both from the
 * side value of InputManager. The lean goes to the bike's local rotation and the movement to the
 * rig. OnCreated looks up the bike once, so GameController.controller and motoId have to be set
 * before it runs.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>On the rider rig: leans the chosen bike into the steering and moves the rig forward at the ride's speed.</summary>
public sealed class RacerController : Component
{
    public static RacerController? instance;

    public Transform? forwardVector;
    public Vector3 targetRotation;
    public Transform? PlayerCarBody;
    private Transform? thisTransform;
    private float tiltCount;
    public float forwardSpeed = 0.3f;
    public float sideSpeed;
    public float tyreGrip;
    private Vector3 currRotation;
    private float tempSpeed;

    protected override void OnCreated()
    {
        instance = ClassWide.Claimed(this, static () => instance = null);
        thisTransform = Transform;
        var ride = GameController.controller;
        // A motoId past the end of motoModels leaves PlayerCarBody as it was; while that is null
        // the rig still moves, but nothing leans.
        if (ride is not null && GameController.motoId < ride.motoModels.Length) PlayerCarBody = ride.motoModels[GameController.motoId].Transform;
    }

    /// <summary>
    /// One angle serves yaw and roll, so a Z set before the first run is overwritten. With Y = 10
    /// and side = 1 the yaw target is 10 and the roll target 10 * -3 = -30.
    /// </summary>
    protected override void OnFirstRun() => targetRotation.Z = targetRotation.Y;

    protected override void OnFrame()
    {
        if (GameController.controller is not { gameState: GameState.PLAYING }) return;
        PlayerCarTurnController();
        AccelerateVehicle();
    }

    public void PlayerCarTurnController()
    {
        var body = PlayerCarBody;
        if (body is null) return;
        var dt = Time.DeltaTime;
        var side = InputManager.instance?.side ?? 0;
        tiltCount = side;
        var local = EulerMath.ToEuler(body.LocalRotation);
        var yaw = Interpolation.LerpAngle(local.Y, tiltCount * targetRotation.Y, dt * Constants.LERP_FACTOR * tyreGrip);
        var roll = Interpolation.LerpAngle(local.Z, tiltCount * targetRotation.Z * -3, dt * 180 * tyreGrip);
        // A side of exactly 0 drops both blended angles and aims upright; the Slerp below still
        // takes the bike there gradually.
        currRotation = side == 0 ? Vector3.Zero : new Vector3(0, yaw, roll);
        var target = side == 0 ? Quaternion.Identity : EulerMath.FromEuler(currRotation);
        body.LocalRotation = Interpolation.Slerp(body.LocalRotation, target, dt * tyreGrip * 2);
    }

    public void AccelerateVehicle()
    {
        var ride = GameController.controller;
        var rig = thisTransform;
        if (ride is null || rig is null) return;
        var dt = Time.DeltaTime;
        var v = ride.currentSpeed;
        var side = InputManager.instance?.side ?? 0;
        if (Interpolation.ApproximatelyZero(side) || forwardVector is null)
        {
            rig.Translate(Vector3.Normalize(rig.Forward) * forwardSpeed * dt * v);
        }
        else
        {
            var d = Vector3.Normalize(forwardVector.Forward);
            var push = new Vector3(side * 0.15f, 0, 0);
            // Above sideSpeed only that much goes along the steered direction and the rest along
            // the rig's own forward: 0.3 with a sideSpeed of 0.2 splits into 0.2 and 0.1.
            if (forwardSpeed <= sideSpeed)
            {
                rig.Translate(d * forwardSpeed * dt * v + push);
            }
            else
            {
                rig.Translate(d * sideSpeed * dt * v + push);
                tempSpeed = forwardSpeed - sideSpeed;
                rig.Translate(Vector3.Normalize(rig.Forward) * tempSpeed * dt * v);
            }
        }
        var x = rig.Position.X;
        // Exactly 6 does not warn yet. One of the two calls runs on each moving frame, so both
        // have to bear being repeated.
        if (x < -6 || x > 6) ride.ShowWarning();
        else ride.HiddenWarning();
    }
}
