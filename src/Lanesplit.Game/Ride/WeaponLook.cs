/*
 * Builds a weapon out of simple shapes placed relative to the parent, with the grip near y = 0.
 * Build adds one MeshGroup to the parent's object and passes it to the method for the weapon
 * number, which fills it with parts.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>The three weapon models, standing along +y from their grip: a crowbar, a knife and a bottle.</summary>
internal static class WeaponLook
{
    /// <summary>The lit colour of each weapon's pick-up ring, base and flight trail.</summary>
    public static readonly Color[] Glow = [new(255, 112, 24), new(90, 220, 255), new(80, 255, 110)];

    /// <summary>Nothing moves or recolours a weapon's parts on their own, so they draw from one group on the parent.</summary>
    public static void Build(Transform parent, int weapon)
    {
        // An earlier group is not removed, so call this once for each parent.
        var g = parent.Owner.AddComponent<MeshGroup>();
        switch (weapon)
        {
            case 0:
                Bar(g);
                break;
            case 1:
                Knife(g);
                break;
            // Takes 2 and also every number without a case of its own.
            default:
                Bottle(g);
                break;
        }
    }

    private static void Bar(MeshGroup g)
    {
        var paint = new Color(236, 56, 32);
        g.Part(Shape.Cylinder, new Vector3(0, 0.45f, 0), new Vector3(0.08f, 0.9f, 0.08f), paint);
        g.Part(Shape.Box, new Vector3(0.08f, 0.92f, 0), new Vector3(0.22f, 0.08f, 0.08f), paint, new Vector3(0, 0, 25));
        g.Part(Shape.Box, new Vector3(-0.03f, -0.02f, 0), new Vector3(0.12f, 0.06f, 0.08f), new Color(70, 72, 78), new Vector3(0, 0, -20));
        // At 0.1 wide against the shaft's 0.08, the grip wraps around the shaft instead of being
        // hidden inside it.
        g.Part(Shape.Cylinder, new Vector3(0, 0.12f, 0), new Vector3(0.1f, 0.2f, 0.1f), new Color(30, 30, 34));
    }

    private static void Knife(MeshGroup g)
    {
        g.Part(Shape.Cylinder, new Vector3(0, 0.1f, 0), new Vector3(0.08f, 0.24f, 0.08f), new Color(40, 30, 24));
        g.Part(Shape.Box, new Vector3(0, 0.24f, 0), new Vector3(0.24f, 0.04f, 0.07f), new Color(250, 200, 40));
        // The blade runs from 0.5 - 0.24 = 0.26, the top of the guard, up to 0.74; changing its
        // length means moving its centre and the tip too.
        g.Glow(Shape.Box, new Vector3(0, 0.5f, 0), new Vector3(0.14f, 0.48f, 0.025f), new Color(226, 236, 248));
        // A small square turned by 45 degrees makes the point, overlapping the blade's upper end.
        g.Glow(Shape.Box, new Vector3(0.02f, 0.76f, 0), new Vector3(0.1f, 0.1f, 0.025f), new Color(226, 236, 248), new Vector3(0, 0, 45));
    }

    private static void Bottle(MeshGroup g)
    {
        var glass = new Color(40, 190, 80);
        g.Part(Shape.Cylinder, new Vector3(0, 0.2f, 0), new Vector3(0.24f, 0.4f, 0.24f), glass);
        g.Part(Shape.Sphere, new Vector3(0, 0.42f, 0), new Vector3(0.24f, 0.16f, 0.24f), glass);
        g.Part(Shape.Cylinder, new Vector3(0, 0.56f, 0), new Vector3(0.09f, 0.2f, 0.09f), glass);
        g.Part(Shape.Cylinder, new Vector3(0, 0.68f, 0), new Vector3(0.1f, 0.05f, 0.1f), new Color(220, 40, 40));
        // The glass has a radius of 0.12 and the label's outer face lies at 0.115 + 0.01 = 0.125,
        // so it just clears the surface; nearer the centre it would sink into the glass.
        g.Part(Shape.Box, new Vector3(0, 0.2f, -0.115f), new Vector3(0.18f, 0.16f, 0.02f), new Color(250, 236, 200));
    }
}
