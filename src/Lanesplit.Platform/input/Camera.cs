using System.Numerics;

namespace Lanesplit.Platform;

/// <summary>A perspective camera looking along its object's forward axis.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.3f;

    public float Far { get; set; } = 400f;

    public Color Background { get; set; } = new(120, 170, 220);

    /// <summary>Colour the far road fades into; the sky's horizon.</summary>
    public Color FogColor { get; set; } = new(180, 200, 220);

    public float FogStart { get; set; } = 60f;

    public float FogEnd { get; set; } = 220f;

    /// <summary>What daylight does to lit surfaces: white by day, dimmer and bluer at night; unlit ones keep their colour.</summary>
    public Color Light { get; set; } = Color.White;

    /// <summary>0 to 1: how strongly speed lines streak past the edges of the picture.</summary>
    public float SpeedLines { get; set; }

    public bool IsMain { get; set; } = true;

    /// <summary>How far a point at that distance from the eye has faded into the fog, 0 to 1, as the renderer fades it.</summary>
    public float FogAt(float distance)
    {
        var t = Math.Clamp((distance - FogStart) / MathF.Max(FogEnd - FogStart, 0.001f), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>
    /// Whether a point stands out in the picture: in front of the camera, inside the drawn distance and less than
    /// half lost in the fog.
    /// </summary>
    public bool CanSee(Vector3 point)
    {
        var t = Transform;
        var ahead = Vector3.Dot(point - t.Position, t.Forward);
        if (ahead < Near || ahead > Far) return false;
        return FogAt(Vector3.Distance(point, t.Position)) < VisibleFog;
    }

    /// <summary>Past this much fog a vehicle no longer stands out from the haze.</summary>
    public const float VisibleFog = 0.5f;

    protected override void OnEnabled()
    {
        if (IsMain) Engine.MainCamera = this;
    }

    protected override void OnDisabled()
    {
        if (Engine.MainCamera == this) Engine.MainCamera = null;
    }

    /// <summary>World point at <c>screen.Z</c> units in front of the camera, for a screen point in pixels (y up).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen, ScreenSize size)
    {
        var aspect = size.Height == 0 ? 1 : (float)size.Width / size.Height;
        var ndcX = size.Width == 0 ? 0 : screen.X / size.Width * 2 - 1;
        var ndcY = size.Height == 0 ? 0 : screen.Y / size.Height * 2 - 1;
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var t = Transform;
        return t.Position + t.Forward * screen.Z + t.Right * (ndcX * screen.Z * tan * aspect) + t.Up * (ndcY * screen.Z * tan);
    }
}
