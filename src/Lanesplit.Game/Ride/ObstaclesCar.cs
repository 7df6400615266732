using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>Behind the rider, out of sight: cars, trucks and pick-ups left behind are put back ahead.</summary>
public sealed class ObstaclesCar : Component
{
    protected override void OnTriggerEntered(BoxCollider other)
    {
        switch (other.Tag)
        {
            case Constants.ITEM_TAG:
                GameController.controller?.SpawnItem(other.Owner);
                break;
            case Constants.CAR_TAG or Constants.CONTAINER_TAG:
                other.Owner.GetComponent<Car>()?.ResetCar(false);
                break;
        }
    }
}
