using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>Behind the rider: enemy riders left behind are put back ahead.</summary>
public sealed class CheckTarget : Component
{
    protected override void OnTriggerEntered(BoxCollider other)
    {
        if (other.Tag != Constants.ENEMY_TAG) return;
        other.Owner.GetComponent<Car>()?.ResetCar(false);
    }
}
