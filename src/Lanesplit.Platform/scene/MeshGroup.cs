using System.Numerics;
using System.Runtime.InteropServices;

namespace Lanesplit.Platform;

/// <summary>One fixed primitive of a group, placed under the group's object as a child object would be.</summary>
public readonly record struct MeshPart(Shape Shape, Vector3 Position, Quaternion Rotation, Vector3 Scale, Color Color, bool Unlit);

/// <summary>
/// Draws several fixed primitives through its object's transform, in the order added: the parts of a model that
/// nothing finds, moves, switches or recolours, without an object and a renderer each.
/// </summary>
public sealed class MeshGroup : Component
{
    private readonly List<MeshPart> parts = new();

    public int Count => parts.Count;

    public MeshPart this[int index] => parts[index];

    /// <summary>The parts in order, read in place.</summary>
    internal ReadOnlySpan<MeshPart> Parts => CollectionsMarshal.AsSpan(parts);

    public void Part(Shape shape, Vector3 position, Vector3 scale, Color color, Vector3? euler = null) =>
        Add(new MeshPart(shape, position, Rotation(euler), scale, color, false));

    /// <summary>Lit by nothing: drawn at full colour.</summary>
    public void Glow(Shape shape, Vector3 position, Vector3 scale, Color color, Vector3? euler = null) =>
        Add(new MeshPart(shape, position, Rotation(euler), scale, color, true));

    /// <summary>A cylinder lying across the x axis: a wheel of that diameter and width.</summary>
    public void Wheel(Vector3 position, float diameter, float width, Color color) =>
        Part(Shape.Cylinder, position, new Vector3(diameter, width, diameter), color, new Vector3(0, 0, 90));

    /// <summary>The renderer keeps a copy of the parts while the hierarchy stands: a part added later changes it.</summary>
    private void Add(MeshPart part)
    {
        parts.Add(part);
        if (IsAlive) Engine.HierarchyChanged();
    }

    private static Quaternion Rotation(Vector3? euler) => euler is { } e ? EulerMath.FromEuler(e) : Quaternion.Identity;
}
