using Xunit;

namespace Lanesplit.Tests.Ads;

/// <summary>The more-apps panel opened by itself once per start of the application, when the promotion server has filled its list.</summary>
public class MoreAppsTests
{
    private const string Menu = "MoreAppsMenu";

    /// <summary>A menu scene with the panel (closed) and the controller that may open it.</summary>
    private static Platform.SceneObject OpenMenu(AdFixture f)
    {
        if (!f.Engine.Scenes.IsRegistered(Menu))
        {
            f.Engine.Scenes.Register(Menu, scene =>
            {
                var smartMoreApp = scene.Create("SmartMoreApp");
                smartMoreApp.SetActive(false);
                scene.Create("JXAdsController").AddComponent<JXAdsController>().SmartMoreApp = smartMoreApp;
            });
        }
        f.Engine.Scenes.Load(Menu);
        f.Host.Frames(2);
        return f.Engine.ActiveScene!.Find("SmartMoreApp")!;
    }

    [Fact]
    public void An_empty_list_leaves_the_panel_closed_the_first_start_with_entries_opens_it_and_later_starts_do_not()
    {
        var f = new AdFixture();

        Assert.False(OpenMenu(f).ActiveSelf);
        JXLib.jxLib!.smartMoreApps.Add(new SmartMoreApp { url = "https://example.org/app", image = "https://example.org/app.png" });
        Assert.True(OpenMenu(f).ActiveSelf);
        Assert.False(OpenMenu(f).ActiveSelf);
        Assert.False(JXAdsController.isFirstTime);
    }
}
