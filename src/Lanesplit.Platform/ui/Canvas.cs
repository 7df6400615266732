using System.Numerics;

namespace Lanesplit.Platform;

/// <summary>
/// The root of a user interface drawn over the scene. Everything under it is laid out on a 540 x 960
/// reference canvas: local positions in canvas units from the parent's centre, y up; scale tweens apply.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 540f;
    public const float ReferenceHeight = 960f;

    /// <summary>Higher orders draw on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>A point in screen pixels (y up from the bottom) on the reference canvas, whose height fills the screen.</summary>
    public static Vector2 FromScreen(Vector2 screen, ScreenSize size)
    {
        var unitsPerPixel = ReferenceHeight / Math.Max(1, size.Height);
        return new Vector2((screen.X - size.Width / 2f) * unitsPerPixel, (screen.Y - size.Height / 2f) * unitsPerPixel);
    }
}

/// <summary>The size of a UI element in canvas units; its position is its transform's.</summary>
public sealed class RectTransform : Component
{
    public Vector2 Size { get; set; } = new(100, 40);

    /// <summary>Centre on the reference canvas (y up from the canvas centre).</summary>
    public Vector2 CanvasCenter
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    public Vector2 CanvasScale
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector2(s.X, s.Y);
        }
    }

    public bool Contains(Vector2 canvasPoint)
    {
        var c = CanvasCenter;
        var half = Size * Vector2.Abs(CanvasScale) * 0.5f;
        return MathF.Abs(canvasPoint.X - c.X) <= half.X && MathF.Abs(canvasPoint.Y - c.Y) <= half.Y;
    }
}
