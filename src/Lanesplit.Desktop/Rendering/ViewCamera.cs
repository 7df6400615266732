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
