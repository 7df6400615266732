/*
 * Draws the weapon badge from flat panels: a round back, the "unarmed" caption, and three pictures
 * stacked on the same centre. Bar, Knife and Bottle each get a hidden ring from Icon and lay their
 * shapes inside it. The caption and the three rings then go to the WeaponIcon component on the
 * badge.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

internal static partial class PlayHud
{
    private static readonly Color Grip = new(40, 30, 24);
    private static readonly Color BarPaint = new(236, 56, 32);
    private static readonly Color Blade = new(226, 236, 248);
    private static readonly Color Glass = new(40, 190, 80);

    /// <summary>A badge beside the speed read-out with a flat picture of the weapon in hand, or "unarmed".</summary>
    private static void BuildWeaponIcon(Scene scene, Transform panel, Vector2 at)
    {
        // 38 is half the badge's side, as 35 is half the ring's 70, which makes both of them
        // round.
        var badge = Primitives.Panel(scene, "weaponIcon", panel, at, new Vector2(76, 76), HudBack, 38).Owner;
        var b = badge.Transform;
        var none = Primitives.Text(scene, "unarmed", b, Vector2.Zero, new Vector2(76, 24), "unarmed", 14, Caption).Owner;
        var icon = badge.AddComponent<WeaponIcon>();
        icon.empty = none;
        // The order is a rule: a picture's place in this array must equal the weapon number it
        // passes to Icon (0, 1, 2), or a picture would carry another weapon's ring colour.
        icon.icons = [Bar(scene, b), Knife(scene, b), Bottle(scene, b)];
    }

    private static SceneObject Bar(Scene scene, Transform badge)
    {
        var icon = Icon(scene, badge, "iconBar", 0);
        Primitives.Panel(scene, "shaft", icon, new Vector2(0, 0), new Vector2(8, 50), BarPaint, 4);
        Primitives.Panel(scene, "hook", icon, new Vector2(-7, 22), new Vector2(20, 8), BarPaint, 4);
        // Spans y -25 to -9, so it ends level with the foot of the 50-high shaft.
        Primitives.Panel(scene, "grip", icon, new Vector2(0, -17), new Vector2(10, 16), Grip, 3);
        return icon.Owner;
    }

    private static SceneObject Knife(Scene scene, Transform badge)
    {
        var icon = Icon(scene, badge, "iconKnife", 1);
        Primitives.Panel(scene, "blade", icon, new Vector2(0, 8), new Vector2(12, 34), Blade, 5);
        Primitives.Panel(scene, "guard", icon, new Vector2(0, -10), new Vector2(24, 5), Palette.CoinGold, 2);
        Primitives.Panel(scene, "handle", icon, new Vector2(0, -20), new Vector2(9, 16), Grip, 3);
        return icon.Owner;
    }

    private static SceneObject Bottle(Scene scene, Transform badge)
    {
        var icon = Icon(scene, badge, "iconBottle", 2);
        Primitives.Panel(scene, "body", icon, new Vector2(0, -8), new Vector2(22, 32), Glass, 6);
        Primitives.Panel(scene, "neck", icon, new Vector2(0, 14), new Vector2(9, 14), Glass, 3);
        Primitives.Panel(scene, "cap", icon, new Vector2(0, 23), new Vector2(11, 5), new Color(220, 40, 40), 2);
        Primitives.Panel(scene, "label", icon, new Vector2(0, -8), new Vector2(18, 12), new Color(250, 236, 200), 2);
        return icon.Owner;
    }

    /// <summary>A ring in the weapon's pick-up colour around its picture, hidden until that weapon is held.</summary>
    private static Transform Icon(Scene scene, Transform badge, string name, int weapon)
    {
        // Only the alpha is replaced, so the weapon's own colour stays and the badge shows
        // through. WeaponLook.Glow needs an entry for each number passed in, or building the HUD
        // throws.
        var ring = Primitives.Panel(scene, name, badge, Vector2.Zero, new Vector2(70, 70), WeaponLook.Glow[weapon] with { A = 90 }, 35).Owner;
        // The picture's shapes are children of the ring, so this one switch hides or shows them
        // together.
        ring.SetActive(false);
        return ring.Transform;
    }
}
