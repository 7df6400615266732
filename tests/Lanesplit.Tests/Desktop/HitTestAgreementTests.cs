/*
 * Brings the game to a named screen, runs a script there, and compares separate views of the same
 * interface: the drawn items collected by SceneWalk, the window's ButtonPointer, the console's
 * press and the key focus. Reach builds a new game for each call, and the helpers below it find a
 * button, its drawn centre and whatever is drawn over that point. A popup that covers a button
 * must therefore block it in every view alike, and the focus rim must sit on the button that holds
 * the focus.
 */
using System.Numerics;
using Lanesplit.Desktop;
using Lanesplit.Platform;
using Lanesplit.Tests.Flow;
using Xunit;

namespace Lanesplit.Tests.Desktop;

/// <summary>
/// A tap in the window and a script's press reach the same buttons: what is drawn on top at the button's centre,
/// the window's pointer tapping there and the console's press agree, screen by screen.
/// </summary>
public sealed class HitTestAgreementTests
{
    [Theory]
    [InlineData("selection", "", "Next", true)]
    [InlineData("selection", "online off\npress Play", "Next", false)]
    [InlineData("selection", "online off\npress Play", "Play", false)]
    [InlineData("selection", "online off\npress Play", "ButtonRetryLostConnect", true)]
    [InlineData("home", "press ButtonOpenPopUpRate\nwait 1", "Play", false)]
    [InlineData("home", "press ButtonOpenPopUpRate\nwait 1", "ClosePopupRate", true)]
    [InlineData("ride", "wait 4", "Pause", true)]
    [InlineData("ride", "wait 4\npress Pause\nwait 0.5", "Resume", true)]
    [InlineData("ride", "wait 4\npress Pause\nwait 0.5", "SoundClick", true)]
    public void The_window_and_the_console_reach_the_same_buttons(string screen, string script, string name, bool reachable)
    {
        var window = Reach(screen, script);
        var button = ActiveButton(window, name);
        var walk = new SceneWalk();
        walk.Collect(window.Engine);
        // The tap goes to the centre found in the walk, so the drawing and the pointer are asked
        // about the same point.
        var at = DrawnCentre(walk, button);
        var drawnOnTop = TopmostDrawn(walk, at) is { } top && BelongsTo(top, button);
        var clicks = button.ClickCount;
        var pointer = new ButtonPointer(window.Engine);
        pointer.Update(at, true, true, false);
        pointer.Update(at, false, false, true);
        var tapped = button.ClickCount > clicks;

        // The press runs in a second game brought to the same state, because the tap above may
        // already have changed the first one.
        var console = Reach(screen, script);
        var pressed = Press(console, name);

        // Comparing all three results at once shows in a failure which of the views disagrees.
        Assert.Equal((reachable, reachable, reachable), (drawnOnTop, tapped, pressed));
    }

    /// <summary>The window skips the focus's own walk when no navigable button is drawn; the rim must land where the focus is.</summary>
    [Theory]
    [InlineData("home", "", "Play")]
    [InlineData("home", "key Down\nframes 1\nkey Left\nframes 1", "ButtonOpenPopUpRate")]
    [InlineData("home", "press ButtonOpenPopUpRate\nwait 1", "ButtonStar_1")]
    [InlineData("selection", "online off\npress Play", "ButtonRetryLostConnect")]
    [InlineData("ride", "wait 4", null)]
    [InlineData("ride", "wait 4\npress Pause\nwait 0.5", "Resume")]
    public void The_window_draws_the_focus_where_the_keys_hold_it(string screen, string script, string? focused)
    {
        var f = Reach(screen, script);
        var walk = new SceneWalk();
        walk.Collect(f.Engine);

        var drawn = UiRenderer.FocusOf(walk, f.Engine.Focus);

        // The name is checked against the expected one and the drawn button against the real
        // focus. In the ride case both are null: no focus and no rim.
        Assert.Equal((focused, f.Engine.Focus.Focused), (drawn?.Owner.Name, drawn));
    }

    [Fact]
    public void Next_under_the_selections_lost_connection_popup_is_refused_and_leaves_the_bike_where_it_was()
    {
        var f = Reach("selection", "online off\npress Play");
        var index = f.Select.selectIndex;

        var refused = Assert.Throws<ScriptException>(() => f.Press("Next"));
        // A second of play gives a wrongly accepted press time to show before the index and the
        // popup are checked.
        f.Wait(1);

        Assert.Equal("button \"Next\" in ModelsScene is covered by \"card\" of \"PopupLostConnect\"; a tap cannot reach it", refused.Message);
        Assert.Equal(index, f.Select.selectIndex);
        Assert.True(f.Select.PopupLostConnect!.ActiveSelf);
    }

    private static AppFixture Reach(string screen, string script)
    {
        // The ride starts directly in the play scene; the other screens are reached from the
        // loading scene, and the script runs only after arrival.
        var f = new AppFixture(screen == "ride" ? Constants.PLAY_SCENE : Constants.LOADING_SCENE, stored: s => s.SetInt(Constants.IS_HELP, 1));
        if (screen == "selection") f.ToSelection();
        else if (screen == "home") f.UntilScene(Constants.HOME_SCENE);
        if (script.Length > 0) f.Run(script);
        return f;
    }

    private static bool Press(AppFixture f, string name)
    {
        // Only a refusal for being covered counts as false. Any other script error, such as a
        // wrong name, passes through and fails the test.
        try
        {
            f.Press(name);
            return true;
        }
        catch (ScriptException e) when (e.Message.Contains("a tap cannot reach it", StringComparison.Ordinal))
        {
            return false;
        }
    }

    private static Button ActiveButton(AppFixture f, string name)
    {
        // The active scene is searched first, then the survivors, for a button that is not part of
        // that scene.
        var obj = f.Engine.ActiveScene!.Find(name) ?? f.Engine.Survivors.Find(name);
        Assert.True(obj is { ActiveInHierarchy: true }, $"no active \"{name}\" on the {f.Scene} screen");
        return obj!.Require<Button>();
    }

    private static Vector2 DrawnCentre(SceneWalk walk, Button button)
    {
        foreach (var item in walk.Ui.AsSpan())
        {
            if (item.Owner == button.Owner) return item.Center;
        }
        Assert.Fail($"\"{button.Owner.Name}\" is not drawn");
        return default;
    }

    /// <summary>The last-drawn image or button under the point, as the eye sees it.</summary>
    private static SceneObject? TopmostDrawn(SceneWalk walk, Vector2 point)
    {
        var items = walk.Ui.AsSpan();
        // Later items are drawn over earlier ones, so the search runs backwards and the first hit
        // is on top. Items with neither image nor button are passed over.
        for (var i = items.Length - 1; i >= 0; i--)
        {
            if (items[i].Rect is not null && (items[i].Image is not null || items[i].Button is not null) && items[i].Contains(point)) return items[i].Owner;
        }
        return null;
    }

    /// <summary>
    /// The walk starts at the object itself and climbs its parents, so an image drawn inside the
    /// button counts as the button.
    /// </summary>
    private static bool BelongsTo(SceneObject obj, Button button)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.Owner == button.Owner) return true;
        }
        return false;
    }
}
