using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride.Effects;

/// <summary>Steady drift along the road and spin about the vertical of a decorative object.</summary>
public sealed class MoveAndRoration : Component
{
    public float moveSpeed = 10;
    public float turnSpeed = 50;

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        Transform.Translate(new Vector3(0, 0, moveSpeed * dt), Space.World);
        Transform.Rotate(new Vector3(0, turnSpeed * dt, 0), Space.World);
    }
}
