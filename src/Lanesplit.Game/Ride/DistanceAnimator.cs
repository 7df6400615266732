using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>Ahead of the rider: vehicles come alive here, or stop if they were chosen to stand.</summary>
public sealed class DistanceAnimator : Component
{
    protected override void OnTriggerEntered(BoxCollider other)
    {
        var car = other.Owner.GetComponent<Car>();
        if (car is null) return;
        switch (other.Tag)
        {
            case Constants.CONTAINER_TAG:
                car.EnableAnimator(true);
                break;
            case Constants.ENEMY_TAG or Constants.CAR_TAG when car.isIdle:
                car.IdleCar();
                break;
            case Constants.ENEMY_TAG or Constants.CAR_TAG:
                car.EnableAnimator(true);
                break;
        }
    }
}
