using System.Numerics;
using System.Runtime.CompilerServices;

namespace Lanesplit.Platform;

/// <summary>A box trigger volume in its object's space.</summary>
public sealed class BoxCollider : Component
{
    internal int Id;
    private Vector3 center;
    private Vector3 size = Vector3.One;
    private bool upright;
    private bool shapeKnown;
    private Quaternion shapeRotation;
    private Vector3 shapeScale;
    private Vector3 offset;
    private Vector3 extent;
    private bool boundsKnown;
    private int bodyAsOf;
    private RigidBody? body;
    private int boundsVersion;
    private Vector3 boundsMin;
    private Vector3 boundsMax;

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            BoxChanged();
        }
    }

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            BoxChanged();
        }
    }

    /// <summary>The box stands upright on its object's origin whatever the object's pitch and roll: only the heading turns it.</summary>
    public bool Upright
    {
        get => upright;
        set
        {
            upright = value;
            BoxChanged();
        }
    }

    /// <summary>The rigid body this collider moves with: its own object's or the nearest parent's. A disabled body counts as none.</summary>
    public RigidBody? AttachedBody
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var body = t.Owner.GetComponent<RigidBody>();
                if (body is { Enabled: true }) return body;
            }
            return null;
        }
    }

    /// <summary>The attached body, kept while the physics' count of body changes stands: overlapping road pieces ask for it every frame.</summary>
    internal RigidBody? BodyAsOf(int bodies)
    {
        if (bodyAsOf == bodies) return body;
        body = AttachedBody;
        bodyAsOf = bodies;
        return body;
    }

    public string Tag => Owner.Tag;

    /// <summary>World-space bounds of the rotated box; kept while neither the object nor the box changed (half the colliders stand still). Inlined into the physics' gather, which asks it of every collider each frame.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void GetBounds(out Vector3 min, out Vector3 max)
    {
        var t = Transform;
        var version = t.Version;
        if (!boundsKnown || version != boundsVersion) Bounds(t, version);
        min = boundsMin;
        max = boundsMax;
    }

    private void Bounds(Transform t, int version)
    {
        var rotation = t.Rotation;
        var scale = t.LossyScale;
        if (!shapeKnown || rotation != shapeRotation || scale != shapeScale) Shape(rotation, scale);
        var center = t.Position + offset;
        boundsMin = center - extent;
        boundsMax = center + extent;
        boundsVersion = version;
        boundsKnown = true;
    }

    /// <summary>A new box: what was kept of the old one is worked out again.</summary>
    private void BoxChanged()
    {
        shapeKnown = false;
        boundsKnown = false;
    }

    /// <summary>
    /// Traffic mostly slides without turning: the rotated offset and extent are kept until rotation, scale or box change
    /// (the object's own rotation is compared, so an upright box works out its heading only when that turns).
    /// </summary>
    private void Shape(Quaternion objectRotation, Vector3 scale)
    {
        var rotation = upright ? Heading(objectRotation) : objectRotation;
        offset = Vector3.Transform(center * scale, rotation);
        var half = Vector3.Abs(size * scale) * 0.5f;
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        extent = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        shapeRotation = objectRotation;
        shapeScale = scale;
        shapeKnown = true;
    }

    private static Quaternion Heading(Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(forward.X, forward.Z));
    }

    /// <summary>The copy's object is another one: what the template kept says nothing of where it stands or what carries it.</summary>
    protected internal override void OnCloned(Component original)
    {
        boundsKnown = false;
        bodyAsOf = 0;
    }

    protected override void OnCreated() => Engine.Physics.Add(this);

    protected override void OnDestroyed() => Engine.Physics.Remove(this);
}
