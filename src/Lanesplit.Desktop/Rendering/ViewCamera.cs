using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Desktop;

/// <summary>
/// View and projection for one frame, from the engine's main camera. The game's world is left-handed
/// (+x to the right of a rider facing +z) and OpenGL's is right-handed, so the projection mirrors x.
/// Matrices are System.Numerics (row vectors); their memory is the column-major layout rlgl takes.
/// </summary>
internal struct ViewCamera
{
    public Matrix4x4 View;
    public Matrix4x4 Projection;
    public Matrix4x4 ViewProjection;
    public Vector3 Eye;
    public float FocalY;
    public int Width;
    public int Height;
    public Frustum Frustum;

    public static ViewCamera From(Camera camera, int width, int height)
    {
        var t = camera.Transform;
        var eye = t.Position;
        var aspect = height == 0 ? 1f : (float)width / height;
        var focal = 1f / MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        var near = Math.Max(camera.Near, 0.01f);
        var far = Math.Max(camera.Far, near + 1f);
        var view = Matrix4x4.CreateLookAt(eye, eye + t.Forward, t.Up);
        var projection = new Matrix4x4(
            -focal / aspect, 0, 0, 0,
            0, focal, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
        return new ViewCamera
        {
            View = view,
            Projection = projection,
            ViewProjection = view * projection,
            Eye = eye,
            FocalY = focal,
            Width = width,
            Height = height,
            Frustum = Frustum.From(view * projection),
        };
    }

    /// <summary>Pixel position (y down) and depth in front of the eye; false when the point is behind it.</summary>
    public readonly bool ToScreen(Vector3 world, out Vector2 pixel, out float depth)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewProjection);
        depth = clip.W;
        pixel = default;
        if (clip.W <= 0.05f) return false;
        pixel = new Vector2((clip.X / clip.W + 1) * 0.5f * Width, (1 - clip.Y / clip.W) * 0.5f * Height);
        return true;
    }

    /// <summary>Screen row of the horizon, where the sky meets the fog; null when the camera looks straight up or down.</summary>
    public readonly float? HorizonRow(Vector3 forward)
    {
        var flat = new Vector3(forward.X, 0, forward.Z);
        if (flat.LengthSquared() < 1e-6f) return null;
        var far = Eye + Vector3.Normalize(flat) * 10000f;
        return ToScreen(far, out var pixel, out _) ? pixel.Y : null;
    }
}

/// <summary>The six planes of a view-projection, normalised, pointing inward; for skipping what cannot be seen.</summary>
internal struct Frustum
{
    private Vector4 left;
    private Vector4 right;
    private Vector4 bottom;
    private Vector4 top;
    private Vector4 near;
    private Vector4 far;

    public static Frustum From(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            left = Normalise(c4 + c1),
            right = Normalise(c4 - c1),
            bottom = Normalise(c4 + c2),
            top = Normalise(c4 - c2),
            near = Normalise(c4 + c3),
            far = Normalise(c4 - c3),
        };
    }

    /// <summary>False only when the sphere lies wholly outside one plane.</summary>
    public readonly bool MayContain(Vector3 centre, float radius) =>
        Inside(left, centre, radius) && Inside(right, centre, radius) && Inside(bottom, centre, radius)
        && Inside(top, centre, radius) && Inside(near, centre, radius) && Inside(far, centre, radius);

    private static bool Inside(Vector4 plane, Vector3 p, float radius) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W >= -radius;

    private static Vector4 Normalise(Vector4 plane)
    {
        var length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0 ? plane / length : plane;
    }
}
