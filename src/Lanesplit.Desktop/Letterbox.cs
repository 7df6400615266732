using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Desktop;

/// <summary>The largest 9:16 area centred in the window; the game draws there and bars fill the rest.</summary>
internal readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        var scale = MathF.Min(windowWidth / Canvas.ReferenceWidth, windowHeight / Canvas.ReferenceHeight);
        var width = Math.Max(1, (int)MathF.Round(Canvas.ReferenceWidth * scale));
        var height = Math.Max(1, (int)MathF.Round(Canvas.ReferenceHeight * scale));
        return new Letterbox((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    /// <summary>A window point (y down) as a screen point of the game: pixels from the area's bottom left, y up.</summary>
    public Vector2 ToScreen(Vector2 window) => new(window.X - X, Y + Height - window.Y);

    /// <summary>A screen point of the game in canvas units (origin at the centre, y up).</summary>
    public Vector2 ToCanvas(Vector2 screen)
    {
        var scale = Canvas.ReferenceHeight / Height;
        return new Vector2(screen.X * scale - Canvas.ReferenceWidth / 2, screen.Y * scale - Canvas.ReferenceHeight / 2);
    }
}
