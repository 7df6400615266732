/*
 * Builds the objects that Racer and GameController use for pick-ups, attacks and rewards, and
 * hands them over through public fields. Each weapon exists in three forms built by the same
 * WeaponLook: a pick-up template, a model held by each rider, and one thrown object shared through
 * the controller. The index 0 to 2 must mean the same weapon in all of them, because Racer finds
 * both the held and the thrown one as the enum value minus 1. Apart from the templates, which wait
 * under an inactive holder, the weapons and the blood start inactive and are switched on when play
 * needs them.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>
/// The play scene's pick-ups and weapons: pick-up templates, the weapons in the rider's hand and in flight, and the
/// hit and coin feedback.
/// </summary>
internal static class PlayWeapons
{
    /// <summary>
    /// Needs ride.thisTransform and ride.motoModels to be set beforehand. The coin text is built
    /// before the loop because the same one is given to each bike's Racer.
    /// </summary>
    public static void Build(Scene scene, GameController ride)
    {
        BuildItemTemplates(scene, ride);
        var rig = ride.thisTransform!;
        ride.attackItemsTransform = BuildAttackItems(scene, rig, ride);
        ride.blood = BuildBlood(scene, rig);
        var (coinText, coinShow) = BuildCoinText(scene, rig);
        foreach (var bike in ride.motoModels) EquipRider(scene, bike, coinText, coinShow);
    }

    /// <summary>The templates stay under an inactive holder, so the copies made from them start active.</summary>
    private static void BuildItemTemplates(Scene scene, GameController ride)
    {
        var holder = scene.Create("ItemTemplates");
        holder.SetActive(false);
        ride.itemsPrefabs = [BuildPickUp(scene, holder.Transform, 0), BuildPickUp(scene, holder.Transform, 1), BuildPickUp(scene, holder.Transform, 2)];
    }

    /// <summary>
    /// The object's name matters as well as its tag: on contact, Racer passes the name to WeaponOf
    /// to decide which weapon was picked up.
    /// </summary>
    private static SceneObject BuildPickUp(Scene scene, Transform parent, int weapon)
    {
        var item = scene.Create("item0" + (weapon + 1), parent);
        item.Tag = Constants.ITEM_TAG;
        item.AddComponent<BoxCollider>().Size = new Vector3(1.4f, 1.8f, 1.4f);
        var t = item.Transform;
        // The glowing disc lies at -0.96, just under the hit box, whose lower face is at -1.8 / 2
        // = -0.9.
        item.AddComponent<MeshGroup>().Glow(Shape.Cylinder, new Vector3(0, -0.96f, 0), new Vector3(1.5f, 0.04f, 1.5f), WeaponLook.Glow[weapon]);
        var model = Primitives.Empty(scene, "model", t, new Vector3(0, -0.45f, 0));
        model.Transform.LocalScale = new Vector3(1.5f);
        model.Transform.LocalEulerAngles = new Vector3(0, 0, -25);
        WeaponLook.Build(model.Transform, weapon);
        var loading = BuildSpinner(scene, t, WeaponLook.Glow[weapon]);
        var spin = loading.AddComponent<WeaponRotation>();
        // The ring does not turn until something enables this component, which ItemWeapon can
        // reach through anim.
        spin.Enabled = false;
        var pickUp = item.AddComponent<ItemWeapon>();
        pickUp.anim = spin;
        pickUp.loading = loading.Transform;
        return item;
    }

    /// <summary>A ring of lit dots facing the rider; it turns in the screen plane.</summary>
    private static SceneObject BuildSpinner(Scene scene, Transform parent, Color color)
    {
        var loading = Primitives.Empty(scene, "loading", parent, new Vector3(0, 0.05f, 0));
        var dots = loading.AddComponent<MeshGroup>();
        // Eight dots stand 45 degrees apart on a circle of radius 0.95 and grow from 0.1 to 0.275,
        // so the turning can be seen. For k = 2 the angle is 90 degrees, which puts a dot of size
        // 0.15 at the top.
        for (var k = 0; k < 8; k++)
        {
            var angle = k * MathF.PI / 4;
            var size = 0.1f + 0.025f * k;
            dots.Glow(Shape.Box, new Vector3(MathF.Cos(angle) * 0.95f, MathF.Sin(angle) * 0.95f, 0), new Vector3(size, size, size), color);
        }
        return loading;
    }

    /// <summary>The weapon models in the rider's right hand, raised over the shoulder, hidden until a pick-up.</summary>
    private static void EquipRider(Scene scene, SceneObject bike, Text3D coinText, SimpleAnimation coinShow)
    {
        var racer = bike.GetComponent<Racer>();
        var riderModel = bike.Transform.Find("racer");
        // A bike without a Racer or a "racer" child is skipped, and its weaponObjects stays as it
        // was.
        if (racer is null || riderModel is null) return;
        var models = new SceneObject[3];
        for (var weapon = 0; weapon < 3; weapon++)
        {
            var held = Primitives.Empty(scene, "weapon0" + (weapon + 1), riderModel, new Vector3(0.34f, 1.08f, 0.5f));
            held.Transform.LocalEulerAngles = new Vector3(-40, 0, -15);
            // Racer plays the idle and attack states of the held weapon on this animator.
            held.AddComponent<Animator>();
            WeaponLook.Build(held.Transform, weapon);
            held.SetActive(false);
            // Slot order is a contract: Racer.ShowHand compares slot i with weapon_01 + i and
            // hides a model that does not match.
            models[weapon] = held;
        }
        racer.weaponObjects = models;
        racer.coinText = coinText;
        racer.animationCoinText = coinShow;
    }

    /// <summary>One thrown weapon per kind, resting hidden on the rig; its trail must be its first child.</summary>
    private static Transform BuildAttackItems(Scene scene, Transform rig, GameController ride)
    {
        // Racer.ParkWeapon puts a thrown weapon back under this object after its flight, during
        // which it is a child of the target.
        var rest = Primitives.Empty(scene, "AttackItems", rig, new Vector3(0, 1, 0));
        var thrown = new SceneObject[3];
        for (var weapon = 0; weapon < 3; weapon++)
        {
            var item = scene.Create("attack0" + (weapon + 1), rest.Transform);
            var trail = scene.Create("trail", item.Transform).AddComponent<ParticleEffect>();
            // Racer starts the trail itself, after it has activated the weapon and moved it to the
            // bike; playing on activation would start it at the old position.
            trail.PlayOnEnable = false;
            trail.Color = WeaponLook.Glow[weapon];
            trail.Size = 0.34f;
            trail.Spread = new Vector3(0.18f, 0.18f, 0.9f);
            // The turning happens on this child, so the item's own transform is left to the flight
            // tween and the trail does not spin with the model.
            var spin = scene.Create("spin", item.Transform);
            spin.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
            spin.AddComponent<WeaponRotation>().speed = 900;
            var model = Primitives.Empty(scene, "model", spin.Transform, Vector3.Zero);
            model.Transform.LocalScale = new Vector3(2.2f);
            // Shifts the model down so that it turns about a point above its own origin. The
            // parent's scale applies too: 0.35 * 2.2 = 0.77.
            var centre = Primitives.Empty(scene, "centre", model.Transform, new Vector3(0, -0.35f, 0));
            WeaponLook.Build(centre.Transform, weapon);
            item.SetActive(false);
            thrown[weapon] = item;
        }
        ride.attackItems = thrown;
        return rest.Transform;
    }

    /// <summary>
    /// Racer.Attack activates this on a close hit, and DisableBloom hides it again half a second
    /// later.
    /// </summary>
    private static SceneObject BuildBlood(Scene scene, Transform rig)
    {
        var blood = Primitives.Empty(scene, "blood", rig, new Vector3(0, 1.2f, 1.9f));
        var burst = blood.AddComponent<ParticleEffect>();
        burst.Color = new Color(200, 12, 24);
        burst.Size = 0.32f;
        burst.Spread = new Vector3(0.8f, 0.7f, 0.5f);
        // Five drops, 72 degrees apart, on an ellipse wider than it is high. k % 3 varies the
        // sizes: 0.16, 0.20, 0.24, 0.16, 0.20.
        for (var k = 0; k < 5; k++)
        {
            var angle = k * MathF.Tau / 5;
            var size = 0.16f + 0.04f * (k % 3);
            Primitives.Glow(scene, "drop" + k, blood.Transform, Shape.Sphere, new Vector3(MathF.Cos(angle) * 0.45f, MathF.Sin(angle) * 0.35f, 0), new Vector3(size), new Color(178, 8, 18));
        }
        blood.SetActive(false);
        return blood;
    }

    private static (Text3D Text, SimpleAnimation Show) BuildCoinText(Scene scene, Transform rig)
    {
        var holder = Primitives.Empty(scene, "CoinText", rig, new Vector3(0, 2.9f, 0.4f));
        var text = holder.AddComponent<Text3D>();
        text.CharacterSize = 0.8f;
        text.Color = new Color(255, 206, 40);
        var show = holder.AddComponent<SimpleAnimation>();
        // The name must match Racer.CoinShowClip, and the 0.5 length matches the delay after which
        // Racer clears the text.
        show.AddClip("CoinShow", 0.5f);
        show.Enabled = false;
        return (text, show);
    }
}
