/*
 * Rides twice in one fixture so that the second ride has a ghost, then prints the ghost's
 * visibility and its mesh renderers to the test output. Nothing is asserted, so it fails only on
 * an exception.
 */
using Lanesplit.Platform;
using Xunit;
using Xunit.Abstractions;

namespace Lanesplit.Tests.Replays;

public sealed class ScratchTests(ITestOutputHelper output)
{
    [Fact]
    public void Scratch()
    {
        using var f = new ReplayFixture();
        f.Ride("set is_help 1\nset rate_app 1\ntouch hold\nwait 1.5\ntilt -0.25\nwait 0.5\ntilt 0\nwait 4\ntilt -1\nwait 4");
        f.Ride("touch hold\nwait 5");
        // Read after the second ride, the one that races the first as a ghost.
        var g = Game.Replays.Ghost.current!;
        output.WriteLine($"{g.Shown} active {g.model!.ActiveSelf} inh {g.model.ActiveInHierarchy} cam {g.Engine.MainCamera?.Transform.Position}");
        var list = new List<MeshRenderer>(); g.model.GetComponentsInChildren(list, true); foreach (var r in list) output.WriteLine($"{r.Owner.Name} {r.IsActiveAndEnabled} {r.Owner.ActiveSelf} {r.Transform.LocalPosition}");
    }
}
