/*
 * Reads the chosen bike's speed limits once, then sets the image's fill from Constants.KM on each
 * frame of play.
 */
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride.Effects;

/// <summary>The speed gauge: its image fill follows the speed read-out between the bike's cruising and top speed.</summary>
public sealed class KMController : Component
{
    private Image? km;
    private float minSpeed;
    private float maxSpeed;
    private float speed = 0.02f;
    private float subKm;

    protected override void OnFirstRun()
    {
        km = Owner.GetComponent<Image>();
        if (GameController.ChosenMoto() is not { } moto) return;
        minSpeed = moto.normalSpeed;
        maxSpeed = moto.maxSpeed;
        if (km is not null && GameController.controller is { gameState: GameState.PREPARING }) km.FillAmount = 0.1f;
        // The reciprocal is stored to spare a division per frame; with equal limits it is
        // unusable, but OnFrame's range test then never passes.
        speed = 1 / (maxSpeed - minSpeed);
        subKm = maxSpeed - minSpeed;
    }

    protected override void OnFrame()
    {
        if (km is null || GameController.controller is not { gameState: GameState.PLAYING }) return;
        float k = Constants.KM;
        // At or beyond either limit the fill keeps its last value.
        if (minSpeed < k && k < maxSpeed) km.FillAmount = (k - subKm) * speed;
    }
}
