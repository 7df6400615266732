/*
 * Carries a colour as an immutable value, opaque unless an alpha is given.
 */
namespace Lanesplit.Platform;

/// <summary>An RGBA colour, 0-255 a channel.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);

    public Color WithAlpha(byte a) => this with { A = a };
}
