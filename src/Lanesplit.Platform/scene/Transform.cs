using System.Numerics;
using System.Runtime.CompilerServices;

namespace Lanesplit.Platform;

public enum Space
{
    Self,
    World,
}

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent.
/// World axes: +z forward along the road, x across, y up; Euler angles in degrees, applied z, then x, then y.
/// The world values are kept, and each is worked out again only after what it depends on changed: a move of this
/// object stales its own world position and everything below it, a turn or a rescale also the rotation or scale of
/// what is below. What is stale on an object is stale on its children too, so marking stops at the first one already marked.
/// </summary>
public sealed class Transform
{
    /// <summary>Shared by every object without children (most of a scene: its parts), never added to: a first child gets a list of its own.</summary>
    private static readonly List<Transform> NoChildren = new(0);

    private List<Transform> children = NoChildren;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Vector3 worldPosition;
    private Quaternion worldRotation;
    private Vector3 worldScale;
    private Quaternion inverseRotation;
    private Stale stale = Stale.All;

    /// <summary>What is known stale on every child: a car moved each frame then leaves its parts alone.</summary>
    private Stale staleBelow;
    private bool inverseKnown;

    private int version;

    /// <summary>No turn and no scale in the world, to the bit: the rotation math would only shift points and add zeros.</summary>
    private bool plain;

    [Flags]
    private enum Stale : byte
    {
        None = 0,
        Position = 1,
        Rotation = 2,
        Scale = 4,
        All = Position | Rotation | Scale,
    }

    internal Transform(SceneObject owner)
    {
        Owner = owner;
    }

    public SceneObject Owner { get; }

    public Transform? Parent { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkStale(Stale.Position);
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value;
            MarkStale(Stale.Rotation);
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkStale(Stale.Scale);
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Vector3 Position
    {
        get
        {
            if (stale != Stale.None) Refresh();
            return worldPosition;
        }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (stale != Stale.None) Refresh();
            return worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Normalize(Parent.InverseRotation * value);
    }

    public Vector3 LossyScale
    {
        get
        {
            if (stale != Stale.None) Refresh();
            return worldScale;
        }
    }

    /// <summary>Changes each time the world values are worked out again: what is kept from them holds while it stands.</summary>
    internal int Version
    {
        get
        {
            if (stale != Stale.None) Refresh();
            return version;
        }
    }

    private void Refresh()
    {
        var parent = Parent;
        if (parent is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            if ((stale & Stale.Position) != 0) worldPosition = parent.TransformPoint(localPosition);
            if ((stale & Stale.Rotation) != 0) worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
            if ((stale & Stale.Scale) != 0) worldScale = parent.LossyScale * localScale;
            parent.staleBelow = Stale.None;
        }
        if ((stale & Stale.Rotation) != 0) inverseKnown = false;
        if ((stale & (Stale.Rotation | Stale.Scale)) != 0) plain = IsPlain(worldRotation, worldScale);
        stale = Stale.None;
        version++;
    }

    /// <summary>Moving or turning a child in world space needs this every frame; it changes only when the rotation does.</summary>
    private Quaternion InverseRotation
    {
        get
        {
            if (stale != Stale.None) Refresh();
            if (inverseKnown) return inverseRotation;
            inverseRotation = Quaternion.Inverse(worldRotation);
            inverseKnown = true;
            return inverseRotation;
        }
    }

    /// <summary>
    /// What changed here, and what that stales below: every change moves the children, a turn turns them, a rescale
    /// rescales them.
    /// </summary>
    private void MarkStale(Stale changed)
    {
        if ((stale & changed) == changed) return;
        stale |= changed;
        var below = changed | Stale.Position;
        if ((staleBelow & below) == below) return;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if ((child.stale & below) != below) child.MarkStale(below);
        }
        staleBelow |= below;
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(LocalRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Under a plain frame the result is the one the rotation math gives for finite values, signed zeros included (it adds +0).</summary>
    /// <remarks>Inlined where it is fresh and plain: called, a point's three floats go through memory in a way the processor reloads slowly.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 TransformPoint(Vector3 local)
    {
        if (stale == Stale.None && plain) return worldPosition + (local + Vector3.Zero);
        return TransformPointSlow(local);
    }

    private Vector3 TransformPointSlow(Vector3 local)
    {
        if (stale != Stale.None) Refresh();
        if (plain) return worldPosition + (local + Vector3.Zero);
        return worldPosition + Vector3.Transform(local * worldScale, worldRotation);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        if (stale == Stale.None && plain) return world - worldPosition + Vector3.Zero;
        return InverseTransformPointSlow(world);
    }

    private Vector3 InverseTransformPointSlow(Vector3 world)
    {
        if (stale != Stale.None) Refresh();
        if (plain) return world - worldPosition + Vector3.Zero;
        var scale = worldScale;
        var local = Vector3.Transform(world - worldPosition, InverseRotation);
        return new Vector3(Divide(local.X, scale.X), Divide(local.Y, scale.Y), Divide(local.Z, scale.Z));
    }

    public void Translate(Vector3 offset, Space space = Space.Self)
    {
        if (space == Space.World) Position += offset;
        else Position += Vector3.Transform(offset, Rotation);
    }

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self) => Rotate(EulerMath.FromEuler(eulerDegrees), space);

    public void Rotate(Quaternion delta, Space space = Space.Self)
    {
        if (space == Space.Self) LocalRotation = Quaternion.Normalize(LocalRotation * delta);
        else Rotation = Quaternion.Normalize(delta * Rotation);
    }

    /// <summary>A child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.Owner.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other) return true;
        }
        return false;
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    /// <summary>Moves this object under another; with worldPositionStays it keeps its place in the world.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent || Owner.IsDestroyed) return;
        if (parent is not null && parent.IsChildOf(this)) throw new InvalidOperationException($"{Owner.Name} cannot be its own ancestor");
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        var wasRoot = Parent is null;
        Owner.Engine.HierarchyChanged();
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.AddChild(this);
        Owner.RefreshActiveInHierarchy();
        MarkStale(Stale.All);
        Owner.Engine.Physics.BodiesChanged();
        Engine.Reroot(Owner, wasRoot);
        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
        }
        Owner.ParentChanged();
    }

    /// <summary>
    /// A new object's first parent: it is in no list yet, has nothing under it and no world place worth keeping, and
    /// its world values are stale from the start.
    /// </summary>
    internal void AttachFirst(Transform parent)
    {
        Parent = parent;
        parent.AddChild(this);
        Owner.RefreshActiveInHierarchy();
        Owner.Engine.Physics.BodiesChanged();
        Engine.Reroot(Owner, false);
    }

    private void AddChild(Transform child)
    {
        if (ReferenceEquals(children, NoChildren)) children = new List<Transform>();
        children.Add(child);
    }

    internal void DetachFrom(Transform parent)
    {
        parent.children.Remove(this);
        Owner.Engine.HierarchyChanged();
        Parent = null;
        Owner.RefreshActiveInHierarchy();
        MarkStale(Stale.All);
        Owner.Engine.Physics.BodiesChanged();
    }

    private static float Divide(float a, float b) => b == 0 ? 0 : a / b;

    private static bool IsPlain(Quaternion rotation, Vector3 scale) =>
        scale == Vector3.One && rotation.W == 1 &&
        (BitConverter.SingleToInt32Bits(rotation.X) | BitConverter.SingleToInt32Bits(rotation.Y) | BitConverter.SingleToInt32Bits(rotation.Z)) == 0;
}
