using System.Numerics;

namespace Lanesplit.Platform;

/// <summary>Stacks the active children of its object downward from its origin, one row every <see cref="Spacing"/> units.</summary>
public sealed class VerticalLayout : Component
{
    public float Spacing { get; set; } = 100;

    protected override void OnLateFrame() => Arrange();

    /// <summary>Places the rows now; rows added in a frame are placed again before drawing.</summary>
    public void Arrange()
    {
        var row = 0;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (!child.Owner.ActiveSelf) continue;
            var p = child.LocalPosition;
            child.LocalPosition = new Vector3(p.X, -row * Spacing, p.Z);
            row++;
        }
    }
}
