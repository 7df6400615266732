using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Desktop;

/// <summary>
/// Turns an animator's state into a visual-only offset and rotation of its object, by state name and state time.
/// The model is never changed: the walk adds the pose to the local transform it reads.
/// </summary>
internal static class ProceduralPoses
{
    private const float Degrees = MathF.PI / 180f;

    public static void Apply(Animator animator, ref Vector3 position, ref Quaternion rotation)
    {
        var t = animator.StateTime;
        switch (animator.CurrentState)
        {
            case "idle":
            case "idle weapon":
                Add(ref position, ref rotation, Vector3.Zero, Lean(t));
                break;
            case "attack":
                Add(ref position, ref rotation, Vector3.Zero, Swing(t));
                break;
            case "dead":
                Fall(t, ref position, ref rotation);
                break;
            case "move":
            case "moving":
                Add(ref position, ref rotation, new Vector3(0, 0.018f * MathF.Sin(t * 13.8f), 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f * Degrees * MathF.Sin(t * 13.8f + 1f)));
                break;
        }
    }

    /// <summary>The rider crouched over the tank, swaying a little.</summary>
    private static Quaternion Lean(float t) =>
        Quaternion.CreateFromYawPitchRoll(0, (4f + MathF.Sin(t * 2.1f)) * Degrees, 1.5f * Degrees * MathF.Sin(t * 1.3f));

    /// <summary>A sideways throw: wind up, swing through, settle back within half a second.</summary>
    private static Quaternion Swing(float t)
    {
        const float Length = 0.5f;
        if (t >= Length) return Quaternion.Identity;
        var k = MathF.Sin(MathF.PI * t / Length);
        var wind = t < Length * 0.35f ? -1f : 1f;
        return Quaternion.CreateFromYawPitchRoll(wind * 28f * k * Degrees, -8f * k * Degrees, -14f * k * Degrees);
    }

    /// <summary>Tips over sideways onto the road and slides back a little.</summary>
    private static void Fall(float t, ref Vector3 position, ref Quaternion rotation)
    {
        var k = Math.Clamp(t / 0.7f, 0f, 1f);
        var eased = 1 - (1 - k) * (1 - k);
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -82f * Degrees * eased);
        var pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -12f * Degrees * eased);
        Add(ref position, ref rotation, new Vector3(0.25f * eased, -0.12f * eased, -0.6f * eased), pitch * roll);
    }

    private static void Add(ref Vector3 position, ref Quaternion rotation, Vector3 offset, Quaternion turn)
    {
        position += offset;
        rotation = Quaternion.Normalize(rotation * turn);
    }
}
