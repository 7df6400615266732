namespace Lanesplit.Platform;

public enum Shape
{
    Box,
    Cylinder,
    Sphere,
    /// <summary>A flat square in x-z, facing up.</summary>
    Plane,
    /// <summary>A flat square in x-y, facing -z (toward a camera behind it).</summary>
    Quad,
}

/// <summary>Draws a unit primitive through its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Shape Shape { get; set; } = Shape.Box;

    public Material Material { get; set; } = new(Color.White);

    protected internal override void OnCloned(Component original) => Material = Material.Copy();
}
