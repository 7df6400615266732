using System.Numerics;
using Lanesplit.Platform;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>
/// Streaks rushing out from the road's vanishing point, drawn only near the picture's edges so the road ahead stays
/// clear: thin quads, a few a frame, their places a function of the game clock.
/// </summary>
internal static class SpeedLines
{
    private const int Count = 22;
    private const float RushPerSecond = 2.2f;

    public static void Draw(Camera camera, int width, int height)
    {
        var strength = camera.SpeedLines;
        if (strength <= 0.01f) return;
        var time = (float)camera.Engine.Time.Time;
        var centre = new Vector2(width * 0.5f, height * 0.36f);
        var reach = new Vector2(width, height).Length() * 0.62f;
        for (var i = 0; i < Count; i++)
        {
            var angle = Noise(i, 1) * MathF.PI;
            var phase = Fraction(time * RushPerSecond * (0.8f + 0.4f * Noise(i, 2)) + Noise(i, 3));
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (i % 2 == 0 ? 1 : -1);
            var from = centre + direction * reach * (0.55f + 0.45f * phase);
            var to = from + direction * reach * (0.12f + 0.2f * phase);
            var alpha = (byte)(210 * strength * (1 - phase) * MathF.Min(1, phase * 6));
            Raylib.DrawLineEx(from, to, 2f + 2.5f * phase, new Raylib_cs.Color((byte)250, (byte)252, (byte)255, alpha));
        }
    }

    private static float Fraction(float x) => x - MathF.Floor(x);

    /// <summary>A fixed value in 0..1 for a streak and channel.</summary>
    private static float Noise(int index, int channel)
    {
        var h = (uint)(index * 374761393 + channel * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 65535f;
    }
}
