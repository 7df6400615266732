using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>Lets the rider's death animation end the tumble before its time runs out.</summary>
public sealed class RacerDeathState : Component
{
    public void UpdateState()
    {
        if (GameController.controller is { } ride) ride.isRacerMover = false;
    }
}
