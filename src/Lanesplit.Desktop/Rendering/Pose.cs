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

    public Matrix4x4 Matrix => Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
}
