using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>Spins its object about its own z axis.</summary>
public sealed class WeaponRotation : Component
{
    public float speed = 200;

    protected override void OnFrame() => Transform.Rotate(new Vector3(0, 0, speed * Time.DeltaTime), Space.Self);
}
