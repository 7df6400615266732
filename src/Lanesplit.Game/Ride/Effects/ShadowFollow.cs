using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride.Effects;

/// <summary>
/// The bike's shadow on the road: it turns with the bike and slides toward the side it leans to, wider as the body
/// tips over, so it stays under what the player sees.
/// </summary>
public sealed class ShadowFollow : Component
{
    public Transform? bike;
    public float width = 0.6f;
    public float bodyHeight = 0.5f;

    protected override void OnLateFrame()
    {
        if (bike is null) return;
        var euler = EulerMath.ToEuler(bike.LocalRotation);
        var lean = MathF.Sin(euler.Z * MathF.PI / 180);
        var t = Transform;
        t.LocalPosition = new Vector3(bike.LocalPosition.X - lean * bodyHeight, t.LocalPosition.Y, bike.LocalPosition.Z);
        t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, euler.Y * MathF.PI / 180);
        t.LocalScale = t.LocalScale with { X = width + MathF.Abs(lean) * bodyHeight };
    }
}
