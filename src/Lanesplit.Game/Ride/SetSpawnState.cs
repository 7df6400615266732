using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>The start zone: the traffic waits until the rider's bike first reaches it.</summary>
public sealed class SetSpawnState : Component
{
    protected override void OnTriggerEntered(BoxCollider other)
    {
        if (!other.Owner.Name.Contains(Constants.MOTO_TAG, StringComparison.Ordinal)) return;
        GameController.controller?.SetSpeedCar(Constants.SPEED_CAR);
        Owner.SetActive(false);
    }
}
