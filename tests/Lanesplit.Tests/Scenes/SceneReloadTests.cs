using System.Runtime.CompilerServices;
using Lanesplit.Game;
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Scenes;

public class SceneReloadTests
{
    [Fact]
    public void Reloading_the_play_scene_leaves_nothing_of_the_earlier_scenes_alive()
    {
        GameApp.ResetClassWideState();
        var engine = new Platform.Engine(Ride.RideFixture.TestEngineOptions(3));
        var host = new HeadlessHost(engine);
        GameApp.RegisterScenes(engine);
        engine.Store.SetInt(Constants.IS_HELP, 1);
        GameApp.Start(engine, new LaunchOptions { Scene = Constants.PLAY_SCENE });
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

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference TakeWeakReferences(Platform.Engine engine) => new(engine.ActiveScene);

    private static void Collect()
    {
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }
}
