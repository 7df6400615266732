/*
 * Loads the play scene four times over and checks through weak references that each scene left
 * behind can be collected, while the controller of the current one lives.
 */
using System.Runtime.CompilerServices;
using Xunit;

namespace Lanesplit.Tests.Scenes;

public class SceneReloadTests
{
    [Fact]
    public void Reloading_the_play_scene_leaves_nothing_of_the_earlier_scenes_alive()
    {
        var host = Ride.RideFixture.StartPlayScene(3, helpSeen: true);
        var engine = host.Engine;
        var earlier = new List<WeakReference>();
        for (var run = 0; run < 4; run++)
        {
            host.Input.Hold();
            host.Wait(3f);
            host.Input.End();
            earlier.Add(TakeWeakReferences(engine));
            engine.Scenes.Load(Constants.PLAY_SCENE);
            host.Frames(2);
        }
        Collect();
        for (var i = 0; i < earlier.Count; i++) Assert.False(earlier[i].IsAlive, $"scene of run {i} is still alive");
        Assert.True(GameController.controller!.IsAlive);
    }

    /// <summary>
    /// Not inlined, so that no temporary in the test method keeps the scene reachable during
    /// collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference TakeWeakReferences(Platform.Engine engine) => new(engine.ActiveScene);

    private static void Collect()
    {
        // Finalizers can let go of further objects, which only a later pass collects.
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }
}
