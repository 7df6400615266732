using System.Numerics;

namespace Lanesplit.Desktop;

/// <summary>A world placement composed the way the engine's transforms compose it (no shear).</summary>
internal readonly struct Pose(Vector3 position, Quaternion rotation, Vector3 scale)
{
    public static readonly Pose Identity = new(Vector3.Zero, Quaternion.Identity, Vector3.One);

    public Vector3 Position { get; } = position;

    public Quaternion Rotation { get; } = rotation;

    public Vector3 Scale { get; } = scale;

    public Pose Child(Vector3 localPosition, Quaternion localRotation, Vector3 localScale) =>
        new(Position + Vector3.Transform(localPosition * Scale, Rotation), Quaternion.Normalize(Rotation * localRotation), Scale * localScale);

    /// <summary>
    /// Scale, then rotation, then translation, without the two full products: each row of the rotation scaled by its
    /// axis. Adding zero turns a negative zero positive, as the products' sums of zeros do, so the bits are the same.
    /// </summary>
    public Matrix4x4 Matrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Rotation);
            var s = Scale;
            var p = Position;
            m.M11 = m.M11 * s.X + 0f;
            m.M12 = m.M12 * s.X + 0f;
            m.M13 = m.M13 * s.X + 0f;
            m.M21 = m.M21 * s.Y + 0f;
            m.M22 = m.M22 * s.Y + 0f;
            m.M23 = m.M23 * s.Y + 0f;
            m.M31 = m.M31 * s.Z + 0f;
            m.M32 = m.M32 * s.Z + 0f;
            m.M33 = m.M33 * s.Z + 0f;
            m.M41 = p.X + 0f;
            m.M42 = p.Y + 0f;
            m.M43 = p.Z + 0f;
            return m;
        }
    }
}
