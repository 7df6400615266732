using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>A weapon pick-up on the road; its spinner turns once the rider comes near.</summary>
public sealed class ItemWeapon : Component
{
    public WeaponRotation? anim;
    public Transform? loading;

    public void SetStateAnimation(bool state)
    {
        if (anim is not null) anim.Enabled = state;
        if (!state && loading is not null) loading.Rotation = Quaternion.Identity;
    }
}
