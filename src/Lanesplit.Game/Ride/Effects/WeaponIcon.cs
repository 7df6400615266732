using Lanesplit.Platform;

namespace Lanesplit.Game.Ride.Effects;

/// <summary>The HUD badge of the weapon in hand: it shows what the rider holds now, nothing once it is spent.</summary>
public sealed class WeaponIcon : Component
{
    public SceneObject[] icons = [];
    public SceneObject? empty;

    private WEAPON shown = (WEAPON)(-1);

    protected override void OnLateFrame()
    {
        var held = GameController.controller?.racer?.myWeapon ?? WEAPON.NONE;
        if (held == shown) return;
        shown = held;
        for (var i = 0; i < icons.Length; i++) icons[i].SetActive(held == WEAPON.weapon_01 + i);
        empty?.SetActive(held == WEAPON.NONE);
    }
}
