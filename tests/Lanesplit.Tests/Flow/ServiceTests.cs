/*
 * Runs the game headless through AppFixture and checks the services the loading scene creates,
 * reached through their static fields. A run is first driven to a scene, then the static
 * references, the saved state and the number of matching log lines are compared. One group loads
 * the loading scene a second time in the same run, another starts directly in a different scene.
 * The last test registers scenes and starts an engine itself, without the fixture.
 */
using Lanesplit.Game;
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Flow;

/// <summary>The services the loading scene makes: made once, kept across scene loads, and made the same way for a start in another scene.</summary>
public class ServiceTests
{
    /// <summary>
    /// Counts within the log's recent lines only, with an ordinal, case-sensitive match.
    /// </summary>
    private static int Lines(AppFixture f, string fragment) => LogWatch.Count(f.Engine.Log, fragment);

    [Fact]
    public void Loading_the_loading_scene_again_keeps_the_first_services_and_their_state()
    {
        var f = new AppFixture();
        f.ToSelection();
        f.Press(nameof(SelectController.Next));
        f.Wait(0.85f);
        // The purchase gives the run a state worth losing: motos[1] must still be unlocked after
        // the reload.
        f.Press(nameof(SelectController.BuyModel));
        var lib = JXLib.jxLib;
        var sound = SoundManager.instance;
        f.Engine.Scenes.Load(Constants.LOADING_SCENE);
        f.UntilScene(Constants.HOME_SCENE);
        // The dead promotion server's answers take wall time; on a busy machine they are not in yet.
        f.Run("settle\nframes 1");
        Assert.Same(lib, JXLib.jxLib);
        Assert.Same(sound, SoundManager.instance);
        Assert.False(JXLib.jxLib!.motos[1].locked);
        // One line for the whole run means the second pass through the loading scene did not
        // report the promotion answer again.
        Assert.Equal(1, Lines(f, "promotion: no promotion document"));
        Assert.Equal(1, Lines(f, "promotion: no free-coin document"));
        // The static field alone would not reveal a second surviving object, so the roots kept
        // across scene loads are counted by name too.
        Assert.Single(f.Engine.Survivors.Roots, r => r.Name == "JXLib");
    }

    [Fact]
    public void The_built_in_settings_name_no_promotion_server_so_nothing_is_asked_and_one_line_says_so()
    {
        Assert.Equal("", GameSettings.Load(null, LogWatch.Create()).PromotionServer);
        var f = new AppFixture(promotionServer: "");
        f.ToSelection();
        f.Engine.Scenes.Load(Constants.LOADING_SCENE);
        f.UntilScene(Constants.HOME_SCENE);

        Assert.Equal(1, Lines(f, "promotion: no promotion server is set; no promotion requests this run"));
        Assert.Equal(0, Lines(f, "promotion: no promotion document"));
        Assert.False(JXLib.jxLib!.IsAskingServer);
        // Raw text is compared, so member order, spacing and the explicit nulls all matter.
        Assert.Equal("""{"dataInfo":false,"smartMoreApps":0,"installApp":null,"sCoin":null}""", f.State().GetProperty("promotion").GetRawText());
    }

    [Theory]
    [InlineData(Constants.HOME_SCENE)]
    [InlineData(Constants.MODEL_SCENE)]
    [InlineData(Constants.PRE_LOADIND_SCENE)]
    [InlineData(Constants.PLAY_SCENE)]
    public void A_start_in_another_scene_has_every_service_the_loading_scene_makes(string scene)
    {
        // Sound is stored as off before the start, so the false IS_SOUND_PLAY below shows that the
        // stored setting was applied in this scene too.
        var f = new AppFixture(scene, stored: s => s.SetString(Constants.SOUND_STATE, Constants.SOUND_OFF));
        f.Host.Frames(2);
        Assert.Equal(scene, f.Scene);
        Assert.False(Constants.IS_SOUND_PLAY);
        Component?[] services = [JXLib.jxLib, JXAds.instance, JxAdmob.instance, JXFacebook.instance, FireBaseController.instance, OneSignalController.instance, SoundManager.instance, TimeCounter.instance];
        // The pattern fails for a null reference as well as for a component that is no longer
        // alive.
        Assert.All(services, s => Assert.True(s is { IsAlive: true }));
        Assert.Equal(1000, f.Coins);
    }

    [Fact]
    public void An_unknown_start_scene_is_refused_with_a_log_line()
    {
        // Registers the fragment with this test's watch, so a warning or error line holding it is
        // not reported when the watch ends.
        LogWatch.Expect("no scene \"Nowhere\"");
        var engine = new Platform.Engine(Ride.RideFixture.TestEngineOptions());
        GameApp.RegisterScenes(engine);
        Assert.False(GameApp.Start(engine, new LaunchOptions { Scene = "Nowhere" }));
    }
}
