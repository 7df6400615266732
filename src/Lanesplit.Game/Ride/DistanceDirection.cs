/*
 * Reacts to what enters the trigger by starting Car.Redirection on vehicles marked isDirection, or
 * the animation of a pick-up.
 */
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>Ahead of the rider: chosen vehicles change lane here, and pick-ups start spinning.</summary>
public sealed class DistanceDirection : Component
{
    protected override void OnTriggerEntered(BoxCollider other)
    {
        var tag = other.Tag;
        var car = other.Owner.GetComponent<Car>();
        // Outside PLAYING no change is started, so no turn light comes on for it.
        if (car is not null && car.isDirection && (tag == Constants.ENEMY_TAG || tag == Constants.CAR_TAG) && GameController.controller is { gameState: GameState.PLAYING })
        {
            car.Redirection();
            return;
        }
        if (tag == Constants.ITEM_TAG) other.Owner.GetComponent<ItemWeapon>()?.SetStateAnimation(true);
    }
}
