/*
 * Builds small scenes of overlapping panels and checks which one UiHitTest finds at a single
 * point. Each case adds at most one rival to the same HUD button, runs a frame, collects the
 * touchable items and then asks for the top item, the button hit and whether the button is
 * reachable. The three answers must agree with each other.
 */
using System.Numerics;
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Engine;

/// <summary>What a tap reaches: the topmost touchable item, stacked as the canvases draw.</summary>
public sealed class UiHitTestTests
{
    [Theory]
    [InlineData("nothing over it", "hud.button")]
    [InlineData("a popup canvas of a higher order, made before", "popup.panel")]
    [InlineData("a panel later in the same canvas", "hud.cover")]
    [InlineData("a panel whose image is switched off", "hud.button")]
    [InlineData("a panel of an inactive object", "hud.button")]
    [InlineData("a back canvas of a lower order, made after", "hud.button")]
    [InlineData("the button's own child image", "hud.button.icon")]
    public void A_tap_reaches_the_topmost_touchable_item(string over, string top)
    {
        var f = new EngineFixture(scene =>
        {
            // Made before the HUD, so only its order of 5 against 0 can put it on top. The back
            // canvas below is the reverse: made last, with order -1.
            if (over.StartsWith("a popup", StringComparison.Ordinal)) Panel(scene, Canvas(scene, "popup", 5), "popup.panel");
            var hud = Canvas(scene, "hud", 0);
            var button = Panel(scene, hud, "hud.button");
            button.AddComponent<Button>();
            // The first two cases need nothing here: one has no rival and the other's popup
            // already exists.
            switch (over)
            {
                case "a panel later in the same canvas": Panel(scene, hud, "hud.cover"); break;
                case "a panel whose image is switched off": Panel(scene, hud, "hud.cover").Require<Image>().Enabled = false; break;
                case "a panel of an inactive object": Panel(scene, hud, "hud.cover").SetActive(false); break;
                case "a back canvas of a lower order, made after": Panel(scene, Canvas(scene, "back", -1), "back.panel"); break;
                case "the button's own child image": Panel(scene, button, "hud.button.icon"); break;
            }
        });
        f.Host.Frames(1);
        var hits = new UiHitTest();

        hits.Collect(f.Engine);

        Assert.Equal(top, hits.TopAt(Vector2.Zero)?.Owner.Name);
        var button = f.Scene.Find("hud.button")!.Require<Button>();
        // The prefix also matches "hud.button.icon": a tap on the button's child image still
        // counts as a tap on the button, while a cover or popup takes it away.
        Assert.Equal(top.StartsWith("hud.button", StringComparison.Ordinal), hits.ButtonAt(Vector2.Zero) == button);
        Assert.Equal(top.StartsWith("hud.button", StringComparison.Ordinal), hits.Unreachable(button) is null);
    }

    private static SceneObject Canvas(Scene scene, string name, int order)
    {
        var root = scene.Create(name);
        root.AddComponent<Canvas>().SortOrder = order;
        return root;
    }

    /// <summary>
    /// Panels share one size and are given no position, so they overlap at the tested point and
    /// only stacking decides.
    /// </summary>
    private static SceneObject Panel(Scene scene, SceneObject parent, string name)
    {
        var panel = scene.Create(name, parent);
        panel.AddComponent<RectTransform>().Size = new Vector2(200, 200);
        panel.AddComponent<Image>();
        return panel;
    }
}
