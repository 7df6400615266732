/*
 * Steers its own transform in the PLAYING state: TurnController picks a target angle from the
 * input and the x position, limits it, and blends the rotation toward it. The grip is copied from
 * RacerController once, so later changes there do not arrive here.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>Turns the travel direction toward the steering value, straightening it near the centre and off the road.</summary>
public sealed class RacerManeuvering : Component
{
    public static RacerManeuvering? instance;

    public float maxRoadWidth;
    public float maxSteerAngle;
    public float tyreGrip;
    public Transform? thisTransform;

    protected override void OnCreated()
    {
        instance = ClassWide.Claimed(this, static () => instance = null);
        thisTransform = Transform;
    }

    protected override void OnFirstRun()
    {
        // RacerController sets its instance in OnCreated, so it is read here, a step later;
        // without one tyreGrip keeps its own value.
        if (RacerController.instance is { } rider) tyreGrip = rider.tyreGrip;
        maxRoadWidth = 7;
    }

    protected override void OnFrame()
    {
        if (GameController.controller is { gameState: GameState.PLAYING }) TurnController();
    }

    public void TurnController()
    {
        var input = InputManager.instance;
        if (input is null || thisTransform is null) return;
        var side = input.side;
        var dt = Time.DeltaTime;
        var rotation = thisTransform.Rotation;
        float target;
        float t;
        if ((side > -0.1f && side < 0.1f) || MathF.Abs(thisTransform.Position.X) > maxRoadWidth)
        {
            target = 0;
            t = tyreGrip * 2 * dt * 0.8f;
        }
        else
        {
            target = input.inputAcceleration * tyreGrip * 2;
            t = dt;
        }
        var angle = Interpolation.LerpAngle(EulerMath.ToEuler(rotation).Y, target, t);
        // AngleBetween has no sign, so side gives the direction and also scales the limit: a
        // maximum of 30 with side -0.5 gives -15.
        if (EulerMath.AngleBetween(Quaternion.Identity, rotation) > maxSteerAngle) angle = maxSteerAngle * side;
        if (Interpolation.ApproximatelyZero(angle)) angle = 0;
        thisTransform.Rotation = Interpolation.Nlerp(rotation, EulerMath.FromEuler(0, angle, 0), dt * tyreGrip * 300);
    }
}
