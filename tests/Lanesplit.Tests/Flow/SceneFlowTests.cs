/*
 * Each way out of a scene is played from a fixture started in that scene, and both the scene that
 * follows and the time it takes are checked. Rows names the cases, Leave plays the one whose label
 * it is given and returns the expected delay, and the theory then measures the real delay on the
 * engine's clock. Cases that leave from the ride go through RideOn or Crashed first.
 */
using Xunit;

namespace Lanesplit.Tests.Flow;

/// <summary>Every scene change of the game, played from the scene it starts in.</summary>
public class SceneFlowTests
{
    /// <summary>
    /// The range of 121 to 123 is the 120 frames of loading and a few for the change itself.
    /// IsAlive is checked as well as the static references, since a reference can still be set
    /// after its object is destroyed, and these services have to outlive the loading scene.
    /// </summary>
    [Fact]
    public void The_application_opens_on_the_loading_scene_and_the_home_scene_replaces_it_after_120_frames()
    {
        var f = new AppFixture();
        f.Host.RunFrame();
        Assert.Equal(Constants.LOADING_SCENE, f.Scene);
        Assert.NotNull(JXLib.jxLib);
        Assert.NotNull(SoundManager.instance);
        f.Host.RunUntil(() => f.Scene == Constants.HOME_SCENE, 3, "the home scene");
        Assert.InRange(f.Engine.Time.FrameCount, 121, 123);
        Assert.True(JXLib.jxLib!.IsAlive && SoundManager.instance!.IsAlive && TimeCounter.instance!.IsAlive);
        Assert.True(JXAds.instance!.IsAlive && JxAdmob.instance!.IsAlive && JXFacebook.instance!.IsAlive);
        Assert.True(FireBaseController.instance!.IsAlive && OneSignalController.instance!.IsAlive);
    }

    /// <summary>
    /// Each row holds a label, the starting scene and the scene expected next. The label is also
    /// the key of the switch in Leave, so the two texts must match exactly, or Leave throws an
    /// ArgumentException.
    /// </summary>
    public static TheoryData<string, string, string> Rows => new()
    {
        { "home play", Constants.HOME_SCENE, Constants.MODEL_SCENE },
        { "home lost-connection retry once online", Constants.HOME_SCENE, Constants.MODEL_SCENE },
        { "selection play on an unlocked bike", Constants.MODEL_SCENE, Constants.PRE_LOADIND_SCENE },
        { "selection lost-connection retry once online", Constants.MODEL_SCENE, Constants.PRE_LOADIND_SCENE },
        { "selection back button", Constants.MODEL_SCENE, Constants.HOME_SCENE },
        { "selection back key", Constants.MODEL_SCENE, Constants.HOME_SCENE },
        { "pre-loading after 2 s", Constants.PRE_LOADIND_SCENE, Constants.PLAY_SCENE },
        { "play restart", Constants.PLAY_SCENE, Constants.PRE_LOADIND_SCENE },
        { "play lost-connection retry once online", Constants.PLAY_SCENE, Constants.PRE_LOADIND_SCENE },
        { "play home", Constants.PLAY_SCENE, Constants.HOME_SCENE },
        { "play bikes from pause", Constants.PLAY_SCENE, Constants.MODEL_SCENE },
        { "play bikes from game over", Constants.PLAY_SCENE, Constants.MODEL_SCENE },
        { "play back key on game over", Constants.PLAY_SCENE, Constants.MODEL_SCENE },
        { "waiting scene with its controller after 5 s", "Waiting", Constants.HOME_SCENE },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_way_out_of_a_scene_loads_the_scene_of_the_table(string row, string from, string to)
    {
        var f = new AppFixture(from == "Waiting" ? Constants.HOME_SCENE : from, stored: s => s.SetInt(Constants.IS_HELP, 1));
        // The waiting scene is registered by the test itself, so the fixture opens on the home
        // scene and goes on from there.
        if (from == "Waiting")
        {
            f.Engine.Scenes.Register("Waiting", s => s.Create("Waiting").AddComponent<LoadingController>());
            f.Engine.Scenes.Load("Waiting");
        }
        // The waiting row starts and ends on the home scene. Without this step, its check for the
        // target could be met by the scene it has not left yet.
        f.UntilScene(from);
        var waited = Leave(f, row);
        // The clock is read after Leave, so the time spent riding and crashing does not count.
        // What remains must lie within 0.05 seconds of the delay Leave returned.
        var start = f.Engine.Time.Time;
        f.Host.RunUntil(() => f.Scene == to, waited + 0.1f, row);
        Assert.InRange(f.Engine.Time.Time - start, waited - 0.05f, waited + 0.05f);
    }

    /// <summary>Plays the row's way out; returns how long the change should take after it.</summary>
    private static float Leave(AppFixture f, string row)
    {
        switch (row)
        {
            case "home play": f.Press(nameof(Home.Play)); return 0;
            case "home lost-connection retry once online":
                f.Run("online off");
                f.Press(nameof(Home.Play));
                Assert.True(Home.home!.PopupLostConnect!.ActiveSelf);
                f.Run("online on");
                f.Press(nameof(Home.ButtonRetryLostConnect));
                return 0;
            case "selection play on an unlocked bike": f.Press(nameof(SelectController.Play)); return 0;
            case "selection lost-connection retry once online":
                f.Run("online off");
                f.Press(nameof(SelectController.Play));
                Assert.True(f.Select.PopupLostConnect!.ActiveSelf);
                f.Run("online on");
                f.Press(nameof(SelectController.ButtonRetryLostConnect));
                return 0;
            case "selection back button": f.Press(nameof(SelectController.Back)); return 0;
            case "selection back key": f.BackKey(); return 0;
            // Nothing is pressed here, as the scene moves on by itself. Two host steps are taken
            // off for the part of the wait already gone when the clock is read: with a step of
            // 1/60 second, about 1.97 seconds remain.
            case "pre-loading after 2 s": return 2 - f.Host.Step * 2;
            case "waiting scene with its controller after 5 s": return 5 - f.Host.Step * 2;
            case "play restart": return Crashed(f, "Restart#2");
            case "play lost-connection retry once online":
                // The connection goes before the restart is pressed, so the restart ends in the
                // popup and the scene stays. It is back before the retry, which then loads the
                // next scene.
                f.Run("online off");
                Crashed(f, "Restart#2");
                f.Run("online on");
                f.Press(nameof(ButtonAction.ButtonRetryLostConnect));
                return 0;
            case "play home":
                RideOn(f);
                f.Press(nameof(ButtonAction.Pause));
                f.Press(nameof(ButtonAction.Home));
                return 0;
            case "play bikes from pause":
                RideOn(f);
                f.Press(nameof(ButtonAction.Pause));
                f.Press(nameof(ButtonAction.CarScene));
                return 0;
            case "play bikes from game over": return Crashed(f, nameof(ButtonAction.ButtonMoto));
            case "play back key on game over":
                // With null no button is pressed and the game-over popup stays up for the back
                // key.
                Crashed(f, null);
                f.BackKey();
                return 0;
        }
        throw new ArgumentException(row);
    }

    private static void RideOn(AppFixture f) =>
        f.Host.RunUntil(() => GameController.controller!.gameState == GameState.PLAYING, 3, "the ride");

    /// <summary>Into the barrier and on to the game-over popup, then the button, if any.</summary>
    private static float Crashed(AppFixture f, string? button)
    {
        // The ride has to be under way before the tilt can steer into the barrier. The tilt goes
        // back to 0 once the popup is up. The result is 0 in each case, so Leave can return it
        // directly as the delay.
        RideOn(f);
        f.Run("tilt -1");
        f.Host.RunUntil(() => ButtonAction.buttonaction!.lstPopUp[ButtonAction.GAME_OVER].ActiveSelf, 12, "game over");
        f.Run("tilt 0");
        if (button is not null) f.Press(button);
        return 0;
    }
}
