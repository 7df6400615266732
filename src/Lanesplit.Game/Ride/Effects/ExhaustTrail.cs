/*
 * Scales the flame's length, rate and stretch each frame by where the current speed lies in a
 * range read once from the chosen bike.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride.Effects;

/// <summary>The throttle's exhaust: a short quick puff near cruising speed, a long fast streak toward top speed.</summary>
public sealed class ExhaustTrail : Component
{
    public ParticleEffect? flame;
    public float slowLength = 0.2f;
    public float fastLength = 0.8f;

    private float cruise;
    private float top;

    protected override void OnFirstRun()
    {
        if (GameController.ChosenMoto() is not { } moto) return;
        cruise = moto.normalSpeed;
        top = moto.maxSpeed + 40;
    }

    protected override void OnFrame()
    {
        // Equal limits, as when no bike was found and both stay 0, would divide by zero.
        if (flame is null || GameController.controller is not { } ride || top <= cruise) return;
        // With cruise 60 and top 160, speed 110 gives k 0.5: length 0.5, rate 2.6, stretch 2.7.
        var k = Math.Clamp((ride.currentSpeed - cruise) / (top - cruise), 0, 1);
        var spread = flame.Spread;
        flame.Spread = new Vector3(spread.X, spread.Y, slowLength + (fastLength - slowLength) * k);
        flame.Rate = 1.2f + 2.8f * k;
        flame.Stretch = 1.2f + 3 * k;
    }
}
