/*
 * Exercises scenes as a whole: loading and swapping, objects that outlive a load, trigger reports
 * between box colliders, and transforms and active states through a hierarchy. Trigger tests place
 * boxes, step frames and read the names each Recorder has met, since overlaps are only looked at
 * while a frame runs. Transform tests need no further frames after the scene is up, because world
 * values must be right as soon as they are read. Several tests first let the engine settle or read
 * values, then change something, to prove that results kept from before are not used once they are
 * out of date.
 */
using System.Numerics;
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Engine;

public class SceneTests
{
    private sealed class Service : Component
    {
        /// <summary>
        /// Static, so it outlives a test and its engine; the test using it clears it before and
        /// after.
        /// </summary>
        public static Service? instance;

        protected override void OnCreated()
        {
            // A second copy fails the claim and returns here, before it could mark its own object
            // to be kept across loads. The callback passed in empties the field again.
            if (!ClaimSingleInstance(ref instance, static () => instance = null)) return;
            Owner.KeepAcrossSceneLoads();
        }
    }

    [Fact]
    public void A_background_load_waits_for_activation_then_swaps_at_a_frame_start()
    {
        var f = new EngineFixture(scene => scene.Create("home"), "Home");
        f.Engine.Scenes.Register("Play", scene => scene.Create("road"));
        f.Host.Frames(1);
        var load = f.Engine.Scenes.LoadInBackground("Play");
        f.Host.Frames(5);
        // Five frames are given to the load, yet the old scene stays active and progress holds at
        // 0.9 until activation is allowed.
        Assert.Equal("Home", f.Engine.Scenes.ActiveSceneName);
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        load.AllowActivation = true;
        // Allowing activation does not swap by itself; the next frame does, and only then is the
        // load done.
        f.Host.Frames(1);
        Assert.Equal("Play", f.Engine.Scenes.ActiveSceneName);
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.NotNull(f.Scene.Find("road"));
        Assert.Null(f.Scene.Find("home"));
    }

    [Fact]
    public void A_marked_service_survives_loads_and_a_second_copy_removes_itself()
    {
        // An instance left from another engine would make this test's first service give way.
        Service.instance = null;
        Scene? first = null;
        var f = new EngineFixture(scene =>
        {
            // Held on to because f.Scene will point at the new scene after the load, and the old
            // one must be shown to be unloaded.
            first = scene;
            scene.Create("lib").AddComponent<Service>();
            scene.Create("scenery");
        }, "Loading");
        f.Engine.Scenes.Register("Home", scene => scene.Create("lib").AddComponent<Service>());
        f.Host.Frames(1);
        var original = Service.instance!;
        f.Engine.Scenes.Load("Home");
        f.Host.Frames(2);
        Assert.Same(original, Service.instance);
        Assert.True(original.IsAlive);
        Assert.True(first!.IsUnloaded);
        // The second "lib" removed itself, and the first lives among the survivors, where a search
        // of the active scene does not find it.
        Assert.Null(f.Scene.Find("lib"));
        Assert.Single(f.Engine.Survivors.Roots);
        Service.instance = null;
    }

    [Fact]
    public void Reparenting_keeps_scene_roots_in_step_so_each_object_goes_with_its_parents_scene()
    {
        var journal = new List<string>();
        var f = new EngineFixture(scene => scene.Create("Items"), "Play");
        f.Engine.Scenes.Register("Home", _ => { });
        f.Host.Frames(1);
        var holder = f.Scene.Find("Items")!;
        var item = f.Engine.CreateObject("item");
        item.Transform.SetParent(holder.Transform, true);
        // The item began as a root of the scene, so gaining a parent must take it off the root
        // list.
        Assert.Equal([holder], f.Scene.Roots);
        var loose = f.Engine.CreateObject("loose", holder.Transform);
        Assert.Equal([holder], f.Scene.Roots);
        loose.AddComponent<Recorder>().Set(journal, "loose");
        loose.Transform.SetParent(null);
        // The reverse case: losing its parent must put the object back among the roots, or the
        // unload below would miss it.
        Assert.Contains(loose, f.Scene.Roots);
        var kept = f.Engine.CreateObject("kept");
        kept.KeepAcrossSceneLoads();
        var rider = f.Engine.CreateObject("rider");
        // The rider is never marked as kept itself. It joins the survivors through its parent, so
        // it must outlast the load too.
        rider.Transform.SetParent(kept.Transform);
        f.Engine.Scenes.Load("Home");
        f.Host.Frames(1);
        Assert.True(loose.IsDestroyed);
        Assert.Equal("loose:destroyed", journal[^1]);
        Assert.False(rider.IsDestroyed);
        Assert.Same(f.Engine.Survivors, rider.Scene);
        Assert.Equal([kept], f.Engine.Survivors.Roots);
        Assert.Equal([rider.Transform], [kept.Transform.GetChild(0)]);
        // A sum of zero, as counts cannot be negative, proves that none of the three has a child.
        Assert.Equal(0, item.Transform.ChildCount + loose.Transform.ChildCount + rider.Transform.ChildCount);
    }

    [Fact]
    public void Triggers_report_entered_once_per_overlap_start_to_both_sides()
    {
        Recorder? rider = null;
        Recorder? car = null;
        var f = new EngineFixture(scene =>
        {
            var r = scene.Create("rider");
            r.AddComponent<BoxCollider>();
            r.AddComponent<RigidBody>();
            rider = r.AddComponent<Recorder>();
            var c = scene.Create("car");
            c.Transform.Position = new Vector3(0, 0, 10);
            c.AddComponent<BoxCollider>();
            car = c.AddComponent<Recorder>();
        });
        // The boxes start ten units apart, so the settling frames must report nothing.
        f.Host.Frames(2);
        Assert.Empty(rider!.Entered);
        // Half-unit steps bring the rider through several overlapping frames, up to the car's own
        // position. Only the first of them may report, hence a single name on both sides.
        for (var z = 1f; z <= 10f; z += 0.5f)
        {
            rider.Transform.Position = new Vector3(0, 0, z);
            f.Host.Frames(1);
        }
        Assert.Equal(["car"], rider.Entered);
        Assert.Equal(["rider"], car!.Entered);
        // A frame spent apart ends the overlap, so coming back counts as a new start and adds a
        // second "car".
        rider.Transform.Position = new Vector3(0, 0, 30);
        f.Host.Frames(1);
        rider.Transform.Position = new Vector3(0, 0, 10);
        f.Host.Frames(1);
        Assert.Equal(["car", "car"], rider.Entered);
    }

    /// <summary>
    /// A collider whose object is marked for removal reports nothing, also when it was moved out from under the
    /// removed object before the removal (it stays marked, and is never removed).
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_marked_for_removal_reports_nothing(bool movedOut)
    {
        Recorder? rider = null;
        var f = new EngineFixture(scene =>
        {
            var r = scene.Create("rider");
            r.AddComponent<BoxCollider>();
            rider = r.AddComponent<Recorder>();
            var car = scene.Create("car");
            car.Transform.Position = new Vector3(0, 0, 10);
            var part = scene.Create("part");
            // Keeping the local position of zero puts the part at the car's place, z = 10.
            part.Transform.SetParent(car.Transform, false);
            part.AddComponent<BoxCollider>();
        });
        f.Host.Frames(2);
        var car = f.Scene.Find("car")!;
        var part = car.Transform.Find("part")!;
        f.Engine.Destroy(car);
        if (movedOut) part.SetParent(null);
        // The part stands at z = 10 in both cases, since unparenting keeps its place in the world.
        // The overlap is therefore real, and only the removal mark can silence it.
        rider!.Transform.Position = new Vector3(0, 0, 10);
        f.Host.Frames(3);
        Assert.Empty(rider.Entered);
        Assert.Equal(!movedOut, part.Owner.IsDestroyed);
    }

    /// <summary>A standing collider keeps its bounds; a copy of it placed elsewhere must not go on using them.</summary>
    [Fact]
    public void A_copy_of_a_standing_collider_placed_elsewhere_reports_where_it_stands()
    {
        SceneObject? template = null;
        Recorder? car = null;
        var f = new EngineFixture(scene =>
        {
            template = scene.Create("item");
            template.AddComponent<BoxCollider>();
            template.AddComponent<Recorder>();
            var c = scene.Create("car");
            c.Transform.Position = new Vector3(0, 0, 50);
            c.AddComponent<BoxCollider>();
            car = c.AddComponent<Recorder>();
        });
        // These frames let the template's collider stand still, so that it has kept bounds for a
        // copy to take over by mistake.
        f.Host.Frames(2);
        var copy = f.Engine.Instantiate(template!);
        // The copy was made at the template's place, z = 0. With bounds kept from there it would
        // miss the car at 50.
        copy.Transform.Position = new Vector3(0, 0, 50);
        f.Host.Frames(1);
        Assert.Equal(["item(Clone)"], car!.Entered);
        Assert.Equal(["car"], copy.Require<Recorder>().Entered);
    }

    /// <summary>A standing collider keeps its bounds; a new box on it must reach as far as the box says at once.</summary>
    [Theory]
    [InlineData("size")]
    [InlineData("center")]
    public void A_standing_collider_given_a_new_box_reports_what_the_box_reaches(string change)
    {
        BoxCollider? item = null;
        Recorder? car = null;
        var f = new EngineFixture(scene =>
        {
            var i = scene.Create("item");
            item = i.AddComponent<BoxCollider>();
            i.AddComponent<Recorder>();
            var c = scene.Create("car");
            c.Transform.Position = new Vector3(0, 0, 5);
            c.AddComponent<BoxCollider>();
            car = c.AddComponent<Recorder>();
        });
        f.Host.Frames(2);
        Assert.Empty(car!.Entered);
        // A size of 10 reaches 5 to either side of the item, up to the car's centre at z = 5;
        // moving the centre by 5 puts the box right on the car. The object itself does not move in
        // either case.
        if (change == "size") item!.Size = new Vector3(1, 1, 10);
        else item!.Center = new Vector3(0, 0, 5);
        f.Host.Frames(1);
        Assert.Equal(["item"], car.Entered);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Colliders_under_one_enabled_body_never_report_each_other(bool bodyEnabled)
    {
        Recorder? zone = null;
        var f = new EngineFixture(scene =>
        {
            var rig = scene.Create("rig");
            rig.AddComponent<RigidBody>().Enabled = bodyEnabled;
            rig.AddComponent<BoxCollider>();
            var z = scene.Create("zone", rig);
            // The zone sits at the rig's own position, so the two boxes overlap from the start and
            // only the shared body can keep them quiet.
            z.AddComponent<BoxCollider>().Size = new Vector3(5, 5, 5);
            zone = z.AddComponent<Recorder>();
        });
        f.Host.Frames(3);
        // A disabled body does not join them: the zone then reports "rig", once over the three
        // frames.
        Assert.Equal(bodyEnabled ? [] : ["rig"], zone!.Entered);
    }

    /// <summary>
    /// Which body carries a collider is kept between frames; each kind of change to it must still count. Reports
    /// before the change, then over the frame of the change (a switch or a move counts at once, a removal at the
    /// frame's end) and a step apart and back.
    /// </summary>
    [Theory]
    [InlineData("switch on", 1, 0)]
    [InlineData("add", 1, 0)]
    [InlineData("switch off", 0, 2)]
    [InlineData("destroy", 0, 1)]
    [InlineData("leave", 0, 2)]
    public void A_change_to_the_body_two_colliders_share_shows_at_their_next_overlap(string change, int reportsBefore, int reportsAfter)
    {
        SceneObject? rig = null;
        Recorder? zone = null;
        var f = new EngineFixture(scene =>
        {
            rig = scene.Create("rig");
            // The starting body depends on the case: none for "add", a disabled one for "switch
            // on", and an enabled one for the rest.
            if (change != "add") rig.AddComponent<RigidBody>().Enabled = change != "switch on";
            rig.AddComponent<BoxCollider>();
            var z = scene.Create("zone", rig);
            z.AddComponent<BoxCollider>();
            zone = z.AddComponent<Recorder>();
        });
        f.Host.Frames(2);
        // Without an enabled body the standing overlap has been reported once by now; with one,
        // not at all.
        var before = zone!.Entered.Count;
        switch (change)
        {
            case "switch on": rig!.Require<RigidBody>().Enabled = true; break;
            case "add": rig!.AddComponent<RigidBody>(); break;
            case "switch off": rig!.Require<RigidBody>().Enabled = false; break;
            case "destroy": f.Engine.Destroy(rig!.Require<RigidBody>()); break;
            // The zone keeps its place in the world when it moves to the new parent, so it still
            // overlaps the rig but no longer shares its body.
            default: zone.Transform.SetParent(f.Engine.CreateObject("other").Transform); break;
        }
        // The first of three counted frames. "switch off" reports here and again on the return,
        // making 2. "destroy" still has its body during this frame and reports on the return only,
        // making 1.
        f.Host.Frames(1);
        // A hundred units away ends any overlap, so the way back tests a fresh start under the
        // changed body.
        zone.Transform.LocalPosition = new Vector3(0, 0, 100);
        f.Host.Frames(1);
        zone.Transform.LocalPosition = Vector3.Zero;
        f.Host.Frames(1);
        Assert.Equal(reportsBefore, before);
        Assert.Equal(reportsAfter, zone.Entered.Count - before);
    }

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 0, 350)]
    [InlineData(10, 200, 45)]
    public void Euler_angles_round_trip_in_degrees(float x, float y, float z)
    {
        // Angles must come back in the range they were given in: 350 rather than -10, and 200
        // rather than -160.
        var back = EulerMath.ToEuler(EulerMath.FromEuler(x, y, z));
        Assert.Equal(x, back.X, 0.01f);
        Assert.Equal(y, back.Y, 0.01f);
        Assert.Equal(z, back.Z, 0.01f);
    }

    [Fact]
    public void Children_follow_their_parent_in_world_space()
    {
        var f = new EngineFixture(scene => { });
        f.Host.Frames(1);
        var parent = f.Engine.CreateObject("bike");
        var child = f.Engine.CreateObject("camera", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // A turn of 90 degrees about Y carries the child's local +Z onto world +X, so the offset
        // of 1 adds to the parent's 5 and leaves Z at 0.
        Assert.Equal(6f, child.Transform.Position.X, 0.001f);
        Assert.Equal(0f, child.Transform.Position.Z, 0.001f);
        // Translate moves along the object's own turned axes, so a step in Z raises world X from 6
        // to 7.
        child.Transform.Translate(new Vector3(0, 0, 1));
        Assert.Equal(7f, child.Transform.Position.X, 0.001f);
        // Unparenting keeps the world position; otherwise X would drop back to the local value.
        child.Transform.SetParent(null);
        Assert.Equal(7f, child.Transform.Position.X, 0.001f);
    }

    [Fact]
    public void A_grandchild_read_before_its_grandparent_moves_follows_the_move()
    {
        var f = new EngineFixture(scene => { });
        f.Host.Frames(1);
        var road = f.Engine.CreateObject("road");
        var bike = f.Engine.CreateObject("bike", road.Transform);
        var wheel = f.Engine.CreateObject("wheel", bike.Transform);
        wheel.Transform.LocalPosition = new Vector3(0, 0, 1);
        // This read matters: it gives the wheel a world position to keep, which the moves of the
        // road two levels up must then make invalid.
        Assert.Equal(1f, wheel.Transform.Position.Z, 0.001f);
        road.Transform.Position = new Vector3(0, 0, 10);
        Assert.Equal(11f, wheel.Transform.Position.Z, 0.001f);
        road.Transform.LocalScale = new Vector3(2, 2, 2);
        // The road's scale doubles the wheel's offset of 1, so Z is 10 + 2 = 12.
        Assert.Equal(12f, wheel.Transform.Position.Z, 0.001f);
        var other = f.Engine.CreateObject("other");
        other.Transform.Position = new Vector3(5, 0, 0);
        // With false the bike keeps its local values, not its world place. It lands on the other
        // object at (5, 0, 0), the wheel one unit ahead of it, and the road's scale no longer
        // applies.
        bike.Transform.SetParent(other.Transform, false);
        Assert.Equal(new Vector3(5, 0, 1), wheel.Transform.Position);
        Assert.Equal(Vector3.One, wheel.Transform.LossyScale);
    }

    /// <summary>
    /// A chain read once, then changed at one level, reads exactly as the same chain built fresh with the changed
    /// values: whatever a change leaves standing in the kept world values is still right.
    /// </summary>
    [Theory]
    [InlineData(0, "move")]
    [InlineData(0, "turn")]
    [InlineData(0, "rescale")]
    [InlineData(1, "move")]
    [InlineData(1, "turn")]
    [InlineData(1, "rescale")]
    [InlineData(2, "move")]
    [InlineData(2, "turn")]
    [InlineData(2, "rescale")]
    [InlineData(1, "reparent")]
    public void Kept_world_values_match_a_fresh_chain_after_any_change_at_any_level(int level, string change)
    {
        var f = new EngineFixture(scene => { });
        f.Host.Frames(1);
        var kept = Chain(f.Engine, "kept");
        // Reads every level before the change, so that there are old world values which could
        // wrongly survive it.
        foreach (var t in kept) Read(t);
        var other = f.Engine.CreateObject("other").Transform;
        other.LocalPosition = new Vector3(-3, 1, 8);
        other.LocalEulerAngles = new Vector3(0, -30, 0);
        Change(kept[level], change, other);
        // Only the root is read between the change and the comparison. Bringing it up to date must
        // not hide from the lower levels that their own values are old.
        Read(kept[0]);
        var fresh = Chain(f.Engine, "fresh");
        // The same change on a chain this test has not read before gives the values to expect.
        Change(fresh[level], change, other);
        for (var i = 0; i < kept.Length; i++)
        {
            // Compared without a tolerance: both chains must go through the same arithmetic, not
            // merely come out close.
            Assert.Equal(Read(fresh[i]), Read(kept[i]));
            Assert.Equal(fresh[i].InverseTransformPoint(new Vector3(1, 2, 3)), kept[i].InverseTransformPoint(new Vector3(1, 2, 3)));
        }
    }

    /// <summary>Play must not change by a bit, signed zeros included, so the shortcut gives the rotation math's own bits.</summary>
    [Theory]
    [InlineData(0f, 0f, 5f, -0f, -0f, 1f)]
    [InlineData(-0f, -0f, -0f, -0f, -0f, -0f)]
    [InlineData(-0f, 2f, 0f, 0f, -0f, -3.5f)]
    [InlineData(1.5f, -0f, -7f, -1.5f, 0f, 7f)]
    [InlineData(1e-40f, -2e30f, 3f, -1e-40f, 2e30f, -0f)]
    public void A_parent_with_no_turn_or_scale_places_points_to_the_bit_as_the_rotation_math_does(float px, float py, float pz, float x, float y, float z)
    {
        var f = new EngineFixture(scene => { });
        f.Host.Frames(1);
        var parent = f.Engine.CreateObject("traffic").Transform;
        var child = f.Engine.CreateObject("car", parent).Transform;
        var at = new Vector3(px, py, pz);
        var point = new Vector3(x, y, z);
        parent.Position = at;
        child.LocalPosition = point;
        // The expected side runs the full rotation math with an identity quaternion, so a shortcut
        // that merely adds must still give the same bits, for tiny and huge values too.
        Assert.Equal(Bits(at + Vector3.Transform(point, Quaternion.Identity)), Bits(child.Position));
        Assert.Equal(Bits(Vector3.Transform(point - at, Quaternion.Inverse(Quaternion.Identity))), Bits(parent.InverseTransformPoint(point)));
        // The opposite direction: setting a world position must store the local one that the
        // inverse rotation math gives.
        child.Position = point;
        Assert.Equal(Bits(Vector3.Transform(point - at, Quaternion.Inverse(Quaternion.Identity))), Bits(child.LocalPosition));
    }

    /// <summary>
    /// Compares raw bits because float equality treats 0 and -0 as the same and would let a changed
    /// sign through.
    /// </summary>
    private static (int, int, int) Bits(Vector3 v) => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    /// <summary>Active in the hierarchy is kept on each object; any sequence of switches and moves leaves it as the chain of switches says.</summary>
    [Theory]
    [InlineData("mid off", "+--")]
    [InlineData("mid off,root off,mid on", "---")]
    [InlineData("mid off,leaf to other", "+-+")]
    [InlineData("other off,leaf to other", "++-")]
    [InlineData("root off,mid to other", "-++")]
    [InlineData("leaf off,mid off,mid on", "++-")]
    [InlineData("mid off,mid to other,other off,other on", "+--")]
    [InlineData("root off,leaf to root,root on", "+++")]
    public void Active_in_the_hierarchy_follows_every_switch_and_move(string steps, string expected)
    {
        var f = new EngineFixture(scene => { });
        f.Host.Frames(1);
        var objects = new Dictionary<string, SceneObject> { ["root"] = f.Engine.CreateObject("root"), ["other"] = f.Engine.CreateObject("other") };
        objects["mid"] = f.Engine.CreateObject("mid", objects["root"].Transform);
        objects["leaf"] = f.Engine.CreateObject("leaf", objects["mid"].Transform);
        // A step is either "name on", "name off" or "name to parent". Take "mid off,root off,mid
        // on": mid's own switch ends on, but root is still off, so all three read as inactive,
        // "---".
        foreach (var step in steps.Split(','))
        {
            var words = step.Split(' ');
            var target = objects[words[0]];
            // A move takes on the new parent's state at once. In "mid off,leaf to other" the leaf
            // leaves an inactive parent for an active one and ends as "+".
            if (words[1] == "to") target.Transform.SetParent(objects[words[2]].Transform);
            else target.SetActive(words[1] == "on");
        }
        // Root, mid and leaf in that order; "other" shows only through its effect on them.
        var seen = $"{Sign(objects["root"])}{Sign(objects["mid"])}{Sign(objects["leaf"])}";
        Assert.Equal(expected, seen);
    }

    private static char Sign(SceneObject o) => o.ActiveInHierarchy ? '+' : '-';

    /// <summary>
    /// Builds three levels with the same values at each call, so two chains differ in name only.
    /// Turns on all levels and an uneven scale in the middle make a missed update show in the
    /// results below.
    /// </summary>
    private static Transform[] Chain(Platform.Engine engine, string name)
    {
        var root = engine.CreateObject(name + "0").Transform;
        var middle = engine.CreateObject(name + "1", root).Transform;
        var leaf = engine.CreateObject(name + "2", middle).Transform;
        root.LocalPosition = new Vector3(2, 0, 10);
        root.LocalEulerAngles = new Vector3(0, 35, 0);
        middle.LocalPosition = new Vector3(0.5f, 1, -2);
        middle.LocalEulerAngles = new Vector3(10, 0, 5);
        middle.LocalScale = new Vector3(1, 2, 1);
        leaf.LocalPosition = new Vector3(0, 0.3f, 1.5f);
        leaf.LocalEulerAngles = new Vector3(0, 0, 90);
        return [root, middle, leaf];
    }

    /// <summary>
    /// Applies one change to one level. Anything but the three named changes moves the transform
    /// under the other parent, keeping its place in the world.
    /// </summary>
    private static void Change(Transform t, string change, Transform other)
    {
        switch (change)
        {
            case "move": t.Translate(new Vector3(0.25f, 0, 4)); break;
            case "turn": t.Rotate(new Vector3(0, 20, 0)); break;
            case "rescale": t.LocalScale = new Vector3(0.5f, 1, 3); break;
            default: t.SetParent(other); break;
        }
    }

    private static (Vector3, Quaternion, Vector3) Read(Transform t) => (t.Position, t.Rotation, t.LossyScale);

    [Fact]
    public void Triggers_reach_the_right_objects_after_traffic_overtakes_past_a_disabled_collider()
    {
        var f = new EngineFixture(scene =>
        {
            // Starts the objects in order of z, so that a later move can put them out of the order
            // in which they were created.
            foreach (var (name, z) in new[] { ("slow", 10f), ("parked", 20f), ("fast", 30f), ("rider", 100f) })
            {
                var o = scene.Create(name);
                o.Transform.Position = new Vector3(0, 0, z);
                o.AddComponent<BoxCollider>();
                o.AddComponent<Recorder>();
            }
        });
        f.Host.Frames(1);
        // Keyed by name, which needs the four names to differ, since ToDictionary throws on a
        // duplicate key.
        var objects = f.Scene.Roots.ToDictionary(o => o.Name);
        objects["parked"].GetComponent<BoxCollider>()!.Enabled = false;
        // Slow goes from 10 to 40, past the disabled box at 20 and past fast at 30, so any order
        // kept along the road has to be mended around a collider that takes no part.
        objects["slow"].Transform.Position = new Vector3(0, 0, 40);
        f.Host.Frames(1);
        objects["rider"].Transform.Position = new Vector3(0, 0, 30.5f);
        f.Host.Frames(1);
        // At 30.5 the rider overlaps fast at 30 and is well clear of slow at 40. A name attached
        // to the wrong box would show up here.
        Assert.Equal(["fast"], objects["rider"].GetComponent<Recorder>()!.Entered);
        Assert.Equal(["rider"], objects["fast"].GetComponent<Recorder>()!.Entered);
        Assert.Empty(objects["slow"].GetComponent<Recorder>()!.Entered);
        // Back on at 20, where it stood all along; the rider at 20.5 must now find it, after the
        // order around it has changed.
        objects["parked"].GetComponent<BoxCollider>()!.Enabled = true;
        objects["rider"].Transform.Position = new Vector3(0, 0, 20.5f);
        f.Host.Frames(1);
        Assert.Equal(["fast", "parked"], objects["rider"].GetComponent<Recorder>()!.Entered);
        Assert.Equal(["rider"], objects["parked"].GetComponent<Recorder>()!.Entered);
    }
}
