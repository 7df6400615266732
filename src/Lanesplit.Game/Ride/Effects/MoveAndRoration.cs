using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride.Effects;

/// <summary>Steady drift along the road and spin about the vertical of a decorative object.</summary>
public sealed class MoveAndRoration : Component
{
    public float moveSpeed = 10;
    public float turnSpeed = 50;

    private bool turnKnown;
    private float turnDegrees;
    private Quaternion turn;

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        Transform.Translate(new Vector3(0, 0, moveSpeed * dt), Space.World);
        Transform.Rotate(Turn(turnSpeed * dt), Space.World);
    }

    /// <summary>A fixed step turns by the same angle every frame: its rotation is worked out again only when the angle changes.</summary>
    private Quaternion Turn(float degrees)
    {
        if (turnKnown && BitConverter.SingleToInt32Bits(degrees) == BitConverter.SingleToInt32Bits(turnDegrees)) return turn;
        turn = EulerMath.FromEuler(0, degrees, 0);
        turnDegrees = degrees;
        turnKnown = true;
        return turn;
    }
}
