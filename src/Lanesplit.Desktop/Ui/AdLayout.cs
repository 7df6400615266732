using System.Numerics;
using Lanesplit.Platform;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>Where the test ads sit, in canvas units from the top left (540 x 960): shared by the drawing and the pointer.</summary>
internal static class AdLayout
{
    public const float BannerHeight = 76;

    public static readonly Rectangle Close = new(462, 18, 60, 60);
    public static readonly Rectangle Visit = new(110, 690, 320, 68);
    public static readonly Rectangle Progress = new(40, 880, 460, 12);
    public static readonly Rectangle Card = new(50, 250, 440, 400);

    /// <summary>The banner on screen, or null: the first network's at the bottom, else the second's where it was placed.</summary>
    public static Rectangle? Banner(AdNetworks ads, ScreenSize screen)
    {
        if (ads.Admob.ShownBanner is not null) return new Rectangle(0, Canvas.ReferenceHeight - BannerHeight, Canvas.ReferenceWidth, BannerHeight);
        if (ads.Facebook.ShownBanner?.ShownAt is not { } y || screen.Height <= 0) return null;
        var unitsPerPixel = Canvas.ReferenceHeight / screen.Height;
        var dp = ads.DisplayDensity * unitsPerPixel;
        return new Rectangle(0, (float)(y * dp), Canvas.ReferenceWidth, (float)FacebookAdSize.BANNER_HEIGHT_50 * dp);
    }

    /// <summary>A canvas point (origin at the centre, y up) in the layout's units.</summary>
    public static Vector2 FromCanvas(Vector2 canvas) => new(canvas.X + Canvas.ReferenceWidth / 2, Canvas.ReferenceHeight / 2 - canvas.Y);

    public static bool Contains(Rectangle r, Vector2 p) => p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;

    /// <summary>A layout rectangle in pixels of a picture drawn at <paramref name="scale"/> pixels per unit.</summary>
    public static Rectangle ToPixels(Rectangle r, float scale) => new(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);
}
