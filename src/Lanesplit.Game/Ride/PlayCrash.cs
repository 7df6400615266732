/*
 * Builds what a crash shows: sparks parented to the rider rig, so they move with the bike, and a
 * flash panel on the canvas. Both start inactive and are handed to one ImpactEffect, which the
 * ride then keeps. PlayBikes.Build must have set ride.thisTransform first, as the rig is the
 * parent here.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>The crash's impact: sparks at the front of the bike and a full-screen flash over the ride panel.</summary>
internal static class PlayCrash
{
    public static void Build(Scene scene, GameController ride, Transform canvas)
    {
        var impact = scene.Create("Impact", ride.thisTransform);
        var effect = impact.AddComponent<ImpactEffect>();
        var sparks = Primitives.Empty(scene, "sparks", impact.Transform, new Vector3(0, 0.8f, 1.1f));
        var burst = sparks.AddComponent<ParticleEffect>();
        burst.PlayOnEnable = false;
        burst.Burst = true;
        burst.Rate = 2.4f;
        burst.Color = new Color(255, 205, 70);
        burst.Size = 0.12f;
        burst.Stretch = 2.5f;
        burst.Spread = new Vector3(1.1f, 0.8f, 0.8f);
        sparks.SetActive(false);
        effect.sparks = burst;
        // Alpha 0 keeps the flash clear until its colour is changed.
        var flash = Primitives.Panel(scene, "ImpactFlash", canvas, Vector2.Zero, new Vector2(540, 960), new Color(255, 244, 226, 0));
        flash.Owner.SetActive(false);
        effect.flash = flash;
        ride.impact = effect;
    }
}
