using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

public sealed partial class CameraController
{
    /// <summary>Degrees the lens widens from cruising to top speed, and again over the top speed's extra steps.</summary>
    public float widenToTop = 8;
    public float widenOverTop = 3;

    /// <summary>Share of the bike's lean the camera takes.</summary>
    public float leanShare = 0.22f;

    /// <summary>Largest shake, in scene units, once the speed is over the top by its last step.</summary>
    public float shakeOverTop = 0.05f;

    /// <summary>Per second: how quickly the lens and the lean follow.</summary>
    private const float Follow = 3;

    /// <summary>The extra steps a held top speed gathers.</summary>
    private const float OverTopRange = 40;

    private Camera? lens;
    private float baseFieldOfView;
    private float fov;
    private float lean;
    private float shake;
    private float streaks;
    private float clock;

    public float FieldOfView => fov;

    public float Lean => lean;

    public float Shake => shake;

    public float Streaks => streaks;

    private void FeelSpeed()
    {
        var ride = GameController.controller;
        if (lens is null || thisTranform is null || ride is null || GameController.ChosenMoto() is not { } moto) return;
        var riding = ride.gameState == GameState.PLAYING;
        var speed = riding ? ride.currentSpeed : moto.normalSpeed;
        var toTop = Math.Clamp((speed - moto.normalSpeed) / MathF.Max(moto.maxSpeed - moto.normalSpeed, 1), 0, 1);
        var overTop = Math.Clamp((speed - moto.maxSpeed) / OverTopRange, 0, 1);
        var dt = Time.DeltaTime;
        var k = MathF.Min(1, dt * Follow);
        fov += (baseFieldOfView + widenToTop * toTop + widenOverTop * overTop - fov) * k;
        lean += (BikeRoll() * leanShare - lean) * k;
        shake = riding ? shakeOverTop * (0.3f * Smooth((toTop - 0.85f) / 0.15f) + 0.7f * overTop) : 0;
        streaks = riding ? Smooth((toTop - 0.6f) / 0.4f) : 0;
        clock += dt;
        lens.FieldOfView = fov;
        lens.SpeedLines = streaks;
        thisTranform.LocalRotation = EulerMath.FromEuler(CameraPreset.Tilt.X, CameraPreset.Tilt.Y, lean);
        if (shake > 0) thisTranform.Position += Wobble() * shake;
    }

    /// <summary>The chosen bike's roll in degrees, -180 to 180 (positive leans it left).</summary>
    private static float BikeRoll()
    {
        if (RacerController.instance?.PlayerCarBody is not { } body) return 0;
        var z = EulerMath.ToEuler(body.LocalRotation).Z;
        return z > 180 ? z - 360 : z;
    }

    /// <summary>A fixed tremble from the camera's own clock: sums of sines, so the shared random draws stay as they were.</summary>
    private Vector3 Wobble() => new(
        MathF.Sin(clock * 37f) * 0.6f + MathF.Sin(clock * 23f + 1.3f) * 0.4f,
        MathF.Sin(clock * 41f + 0.7f) * 0.6f + MathF.Sin(clock * 29f + 2.1f) * 0.4f,
        0);

    private static float Smooth(float x)
    {
        var t = Math.Clamp(x, 0, 1);
        return t * t * (3 - 2 * t);
    }
}
