using System.Numerics;

namespace Lanesplit.Game.Common;

/// <summary>Blends with the blend factor clamped to [0, 1], as the steering expects them.</summary>
public static class Interpolation
{
    public static float Clamp01(float t) => t < 0 ? 0 : t > 1 ? 1 : t;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Lerp of angles in degrees, the shorter way round the circle.</summary>
    public static float LerpAngle(float a, float b, float t)
    {
        var delta = (b - a) % 360f;
        if (delta < 0) delta += 360f;
        if (delta > 180f) delta -= 360f;
        return a + delta * Clamp01(t);
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Clamp01(t));

    public static Quaternion Nlerp(Quaternion a, Quaternion b, float t) => Quaternion.Lerp(a, b, Clamp01(t));

    public static bool ApproximatelyZero(float value) => MathF.Abs(value) < float.Epsilon * 8;
}
