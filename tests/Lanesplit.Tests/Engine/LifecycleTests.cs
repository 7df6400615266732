/*
 * Pins down when components hear their lifecycle callbacks: on a scene swap, on switching objects
 * on and off, on destruction, on copying and on focus changes. Most of the tests put components
 * that write to a shared journal into a scene, step the headless host a known number of frames and
 * compare the entries. Order in the journal is the thing under test, so moving a callback to
 * another phase or frame breaks these expectations even if it still runs. The small components at
 * the end provoke cases a plain recorder cannot, such as creating objects from inside a callback.
 */
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Engine;

public class LifecycleTests
{
    [Fact]
    public void A_scene_swaps_in_created_before_enabled_and_first_run_before_the_first_frame()
    {
        var journal = new List<string>();
        var f = new EngineFixture(scene =>
        {
            scene.Create("a").AddComponent<Recorder>().Set(journal, "a");
            scene.Create("b").AddComponent<Recorder>().Set(journal, "b");
        });
        // The load has been asked for already, but no callback may run before the first frame
        // performs the swap.
        Assert.Empty(journal);
        f.Host.Frames(2);
        // A phase covers both objects before the next begins, so "b:created" precedes "a:enabled".
        // The second frame adds only frame and late entries, because the earlier steps run once.
        Assert.Equal(
            ["a:created", "b:created", "a:enabled", "b:enabled", "a:first", "b:first", "a:frame", "b:frame", "a:late", "b:late", "a:frame", "b:frame", "a:late", "b:late"],
            journal);
    }

    [Fact]
    public void Activation_changes_enable_and_disable_and_first_activation_creates()
    {
        var journal = new List<string>();
        SceneObject? hidden = null;
        var f = new EngineFixture(scene =>
        {
            hidden = scene.Create("hidden");
            hidden.AddComponent<Recorder>().Set(journal, "h");
            // Switched off while the scene is still being built, so the swap must pass the
            // recorder over, creation included.
            hidden.SetActive(false);
        });
        f.Host.Frames(1);
        Assert.Empty(journal);
        // Switching on between frames creates and enables within the call itself; the first run
        // waits for the next frame.
        hidden!.SetActive(true);
        Assert.Equal(["h:created", "h:enabled"], journal);
        f.Host.Frames(1);
        // Off and on again adds one disabled and one enabled entry, but no second created or
        // first.
        hidden.SetActive(false);
        hidden.SetActive(true);
        Assert.Equal(["h:created", "h:enabled", "h:first", "h:frame", "h:late", "h:disabled", "h:enabled"], journal);
    }

    [Fact]
    public void A_parent_deactivated_disables_its_children_and_their_routines_stop()
    {
        var journal = new List<string>();
        SceneObject? parent = null;
        Recorder? child = null;
        var f = new EngineFixture(scene =>
        {
            parent = scene.Create("parent");
            child = scene.Create("child", parent).AddComponent<Recorder>().Set(journal, "c");
        });
        f.Host.Frames(1);
        var ticks = 0;
        child!.StartRoutine(Count(() => ticks++));
        f.Host.Frames(3);
        parent!.SetActive(false);
        // Read after the parent is switched off: three further frames must not raise it, which
        // shows that the child's routine has stopped.
        var before = ticks;
        f.Host.Frames(3);
        Assert.Equal(before, ticks);
        Assert.Contains("c:disabled", journal);
        Assert.False(child.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void Destroyed_objects_go_at_the_end_of_the_frame_and_calls_on_them_are_no_ops()
    {
        var journal = new List<string>();
        SceneObject? doomed = null;
        var f = new EngineFixture(scene =>
        {
            doomed = scene.Create("doomed");
            doomed.AddComponent<Recorder>().Set(journal, "d");
        });
        f.Host.Frames(1);
        f.Engine.Destroy(doomed);
        // Destroy only marks the object here. It still counts as undestroyed until the next frame
        // has run to its end.
        Assert.False(doomed!.IsDestroyed);
        f.Host.Frames(1);
        Assert.True(doomed.IsDestroyed);
        Assert.Equal("d:destroyed", journal[^1]);
        Assert.Contains("d:disabled", journal);
        var count = journal.Count;
        // The object is gone by now, so switching it or adding a recorder must neither throw nor
        // write to the journal.
        doomed.SetActive(false);
        doomed.SetActive(true);
        doomed.AddComponent<Recorder>();
        f.Host.Frames(2);
        Assert.Equal(count, journal.Count);
        Assert.Null(f.Scene.Find("doomed"));
    }

    [Fact]
    public void An_object_made_inside_a_callback_is_created_and_enabled_at_once()
    {
        var journal = new List<string>();
        var f = new EngineFixture(scene => scene.Create("maker").AddComponent<Maker>().Journal = journal);
        f.Host.Frames(1);
        // The maker runs in the first-run phase, and "after make" comes last because activation
        // finishes creating and enabling before it returns.
        Assert.Equal(["made:created", "made:enabled", "after make"], journal);
        f.Host.Frames(1);
        // Frame one left three entries, at 0 to 2, so the new object's first run must open frame
        // two at index 3.
        Assert.Equal("made:first", journal[3]);
    }

    [Fact]
    public void Instantiate_names_the_copy_and_moves_inner_references_onto_it()
    {
        SceneObject? template = null;
        var f = new EngineFixture(scene =>
        {
            template = scene.Create("item01");
            var pointer = template.AddComponent<Pointer>();
            // Both references point inside the template's own tree, the case in which a copy has
            // to be given its own inner object instead.
            pointer.Target = scene.Create("inner", template).Transform;
            pointer.Targets = [pointer.Target];
            template.SetActive(false);
        });
        f.Host.Frames(1);
        var copy = f.Engine.Instantiate(template!);
        Assert.Equal("item01(Clone)", copy.Name);
        Assert.False(copy.ActiveSelf);
        var pointer = copy.Require<Pointer>();
        Assert.Same(copy.Find("inner")!.Transform, pointer.Target);
        Assert.Same(pointer.Target, pointer.Targets[0]);
        // The array must be a new one as well; if it were shared, redirecting the copy's entries
        // would change the template's.
        Assert.NotSame(template!.Require<Pointer>().Targets, pointer.Targets);
    }

    [Fact]
    public void Focus_changes_reach_enabled_components_at_the_next_frame()
    {
        var journal = new List<string>();
        var f = new EngineFixture(scene => scene.Create("a").AddComponent<Recorder>().Set(journal, "a"));
        f.Host.Frames(1);
        f.Engine.App.ReportFocus(false);
        // Reporting focus only records the change; components hear of it when the next frame runs.
        Assert.DoesNotContain("a:blur", journal);
        f.Host.Frames(1);
        f.Engine.App.ReportFocus(true);
        f.Host.Frames(1);
        Assert.Equal(1, journal.Count(l => l == "a:blur"));
        Assert.Equal(1, journal.Count(l => l == "a:focus"));
    }

    [Fact]
    public void A_component_that_adds_another_while_being_created_on_activation_gets_it_created_too()
    {
        SceneObject? obj = null;
        var f = new EngineFixture(scene =>
        {
            obj = scene.Create("grower");
            obj.AddComponent<Grower>();
            obj.SetActive(false);
        });
        f.Host.Frames(1);
        // Grower adds a Recorder from its own OnCreated, so the component list grows while
        // activation is walking it. The newcomer must still be created and enabled in the same
        // call.
        obj!.SetActive(true);
        Assert.Equal(LifeStage.Created, obj.Require<Recorder>().Stage);
        Assert.True(obj.Require<Recorder>().IsLiveEnabled);
    }

    [Fact]
    public void Per_frame_hooks_reach_components_that_inherit_them_and_one_that_starts_disabled()
    {
        var journal = new List<string>();
        Late? late = null;
        var f = new EngineFixture(scene =>
        {
            scene.Create("a").AddComponent<Inheritor>().Journal = journal;
            late = scene.Create("b").AddComponent<Late>();
            late.Journal = journal;
            late.Enabled = false;
        });
        f.Host.Frames(2);
        late!.Enabled = true;
        f.Host.Frames(1);
        // Two frames with Late disabled give "frame" twice from Inheritor. The third adds Late's
        // first run, then Inheritor's frame, then Late's late frame, so a hook must be found even
        // on a component that began disabled.
        Assert.Equal(["frame", "frame", "first", "frame", "late"], journal);
    }

    private class Framed : Component
    {
        public List<string> Journal { get; set; } = new();

        protected override void OnFrame() => Journal.Add("frame");
    }

    private sealed class Inheritor : Framed;

    private sealed class Late : Component
    {
        public List<string> Journal { get; set; } = new();

        protected override void OnFirstRun() => Journal.Add("first");

        protected override void OnLateFrame() => Journal.Add("late");
    }

    private sealed class Grower : Component
    {
        protected override void OnCreated() => Owner.AddComponent<Recorder>();
    }

    /// <summary>
    /// Never ends by itself, so only the engine can stop it; it ticks once for each time it is
    /// resumed.
    /// </summary>
    private static IEnumerator<Wait> Count(Action tick)
    {
        while (true)
        {
            tick();
            yield return Wait.NextFrame;
        }
    }

    private sealed class Maker : Component
    {
        public List<string> Journal { get; set; } = new();

        protected override void OnFirstRun()
        {
            var made = Engine.CreateObject("made");
            // Switched off before the recorder is added, so that journal and label are set by the
            // time activation triggers "made:created".
            made.SetActive(false);
            made.AddComponent<Recorder>().Set(Journal, "made");
            made.SetActive(true);
            Journal.Add("after make");
        }
    }

    internal sealed class Pointer : Component
    {
        public Transform? Target;
        public Transform[] Targets = [];
    }
}

internal static class RecorderExtensions
{
    /// <summary>
    /// Returns the recorder so that a scene builder can add, set up and keep it in one expression.
    /// Call it before the component is created, or early entries go to the default journal.
    /// </summary>
    public static Recorder Set(this Recorder r, List<string> journal, string label)
    {
        r.Journal = journal;
        r.Label = label;
        return r;
    }
}
