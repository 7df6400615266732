/*
 * Follows a service that allows one instance, once with the second copy arriving in a later scene
 * and once with it made directly. The service records its own callbacks, and a Recorder on the
 * same object shows whether neighbouring components hear anything. Both tests clear the static
 * field before they build an engine, because it outlives the engine that filled it.
 */
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Engine;

/// <summary>A second copy of a single-instance component removes itself when it is created and hears nothing more.</summary>
public class SingleInstanceTests
{
    private sealed class Service : Component
    {
        public static Service? instance;

        public List<string> Journal { get; } = new();

        protected override void OnCreated()
        {
            Journal.Add("created");
            // Only the holder of the claim is kept across loads; a copy that loses it leaves
            // "created" as its last entry.
            if (ClaimSingleInstance(ref instance, static () => instance = null)) Owner.KeepAcrossSceneLoads();
        }

        protected override void OnEnabled() => Journal.Add("enabled");

        protected override void OnFirstRun() => Journal.Add("first");

        protected override void OnFrame() => Journal.Add("frame");

        protected override void OnFocus(bool focused) => Journal.Add("focus");

        protected override void OnDestroyed() => Journal.Add("destroyed");
    }

    [Fact]
    public void A_copy_in_a_later_scene_gives_way_at_creation_and_neither_it_nor_its_neighbours_hear_more()
    {
        Service.instance = null;
        var f = new EngineFixture(s => s.Create("first").AddComponent<Service>());
        f.Host.Frames(2);
        var first = Service.instance!;
        Service? copy = null;
        Recorder? neighbour = null;
        f.Engine.Scenes.Register("Later", s =>
        {
            var obj = s.Create("copy");
            copy = obj.AddComponent<Service>();
            neighbour = obj.AddComponent<Recorder>();
        });
        f.Engine.Scenes.Load("Later");
        f.Host.RunFrame();
        f.Engine.App.ReportFocus(false);
        // With the earlier ones this makes five frames in all, so the first service records
        // "frame" five times. "focus" stands after the third, as the report came between frames.
        f.Host.Frames(2);

        Assert.Same(first, Service.instance);
        Assert.Equal(["created"], copy!.Journal);
        // The neighbour is not even created, since the object is given up while its components are
        // still being created.
        Assert.Empty(neighbour!.Journal);
        Assert.True(copy.IsDestroyed);
        Assert.Equal(["created", "enabled", "first", "frame", "frame", "frame", "focus", "frame", "frame"], first.Journal);
    }

    [Fact]
    public void The_copys_own_journal_ends_at_its_creation()
    {
        Service.instance = null;
        var f = new EngineFixture(s => s.Create("first").AddComponent<Service>());
        f.Host.RunFrame();
        var copy = f.Engine.CreateObject("copy").AddComponent<Service>();
        // Added after the service on the same object, so it joins a copy that has to give way.
        var neighbour = copy.Owner.AddComponent<Recorder>();
        f.Host.Frames(2);
        Assert.Equal(["created"], copy.Journal);
        Assert.Empty(neighbour.Journal);
        Assert.True(copy.IsDestroyed);
    }
}
