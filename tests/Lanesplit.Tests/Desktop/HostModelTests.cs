/*
 * Checks the window host's calculations with plain numbers and small built scenes, so no window
 * has to be opened. The timing tests feed clock readings to a StepAccumulator, and the geometry
 * tests carry points through Letterbox and ViewCamera. The scene tests build objects in an
 * EngineFixture, run at least one frame, and then let SceneWalk collect what would be drawn or
 * ButtonPointer deliver presses. AddCanvas and PosedModel supply the layouts that several of these
 * checks depend on.
 */
using System.Numerics;
using Lanesplit.Desktop;
using Lanesplit.Platform;
using Lanesplit.Tests.Engine;
using Xunit;

namespace Lanesplit.Tests.Desktop;

/// <summary>The window host's pure parts, without a window: fixed-step pacing, letterboxing, the mirrored camera, the scene walk, button clicks.</summary>
public sealed class HostModelTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 960, 270, 0, 540, 960)]
    [InlineData(540, 1200, 0, 120, 540, 960)]
    [InlineData(270, 480, 0, 0, 270, 480)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void The_picture_keeps_nine_by_sixteen_in_any_window(int width, int height, int x, int y, int w, int h)
    {
        // A window of 1080 by 960 is too wide: 960 high allows 540 across, and the 540 left over
        // is split into margins of 270. At 540 by 1200 the spare 240 goes above and below, 120
        // each. A single pixel still gives a box of one by one, not an empty one.
        var box = Letterbox.Fit(width, height);

        Assert.Equal(new Letterbox(x, y, w, h), box);
    }

    [Theory]
    [InlineData(1 / 60.0, 0.0005, 1, 1)]
    [InlineData(1 / 30.0, 0, 2, 2)]
    [InlineData(0.026, 0.004, 1, 2)]
    [InlineData(1 / 144.0, 0.0003, 0, 1)]
    public void Real_time_becomes_fixed_steps_at_sixty_a_second_whatever_the_frame_rate(double frame, double jitter, int fewest, int most)
    {
        var steps = new StepAccumulator(1 / 60f);
        var random = new Random(7);
        var now = 0.0;
        var total = 0;
        // The first reading gives the accumulator its starting time, so its result is not added to
        // the total.
        steps.StepsDue(now);
        var seen = new HashSet<int>();
        for (var k = 1; now < 10; k++)
        {
            // The jitter is added to the ideal time of frame k and so does not build up. A frame
            // of 0.026 s is worth 1.56 steps, which comes out as one or two; at 144 frames a
            // second some frames get none.
            now = k * frame + (random.NextDouble() * 2 - 1) * jitter;
            var due = steps.StepsDue(now);
            seen.Add(due);
            total += due;
        }

        // However the steps fall on the frames, their sum may differ from 60 a second by one at
        // most.
        Assert.InRange(total, (int)(now * 60) - 1, (int)(now * 60) + 1);
        Assert.Equal(fewest, seen.Min());
        Assert.Equal(most, seen.Max());
    }

    [Fact]
    public void A_stalled_frame_runs_a_bounded_number_of_steps_and_the_game_does_not_catch_up_after()
    {
        var steps = new StepAccumulator(1 / 60f);
        steps.StepsDue(0);

        Assert.Equal(1, steps.StepsDue(1 / 60.0));
        // Half a second is worth 30 steps, but only the maximum is run and the rest is dropped.
        // The next sixtieth therefore gives one step again, and the same reading repeated gives
        // none.
        Assert.Equal(StepAccumulator.MaxStepsPerFrame, steps.StepsDue(1 / 60.0 + 0.5));
        Assert.Equal(1, steps.StepsDue(2 / 60.0 + 0.5));
        Assert.Equal(0, steps.StepsDue(2 / 60.0 + 0.5));
    }

    // A held frame rate with time to spare swaps each frame at once; only a frame-bound window defers its swap.
    [Theory]
    [InlineData(0.003, 60, false)]
    [InlineData(0.016, 60, false)]
    [InlineData(0.017, 60, true)]
    [InlineData(0.040, 30, true)]
    [InlineData(0.003, 0, true)]
    public void A_frame_is_swapped_late_only_when_the_frame_rate_leaves_no_wait(double work, int frameRate, bool deferred)
    {
        // The limit is the time one frame may take: at 60 it is about 0.0167 s, so 0.016 leaves a
        // wait and 0.017 does not. A rate of 0 sets no pace to wait for, so even short work counts
        // as bound.
        Assert.Equal(deferred, FramePresenter.FrameBound(work, frameRate));
    }

    [Fact]
    public void Window_points_become_game_screen_and_canvas_points()
    {
        var box = Letterbox.Fit(1080, 960);

        // The box starts at x 270 and is 540 wide, so this is its top right corner. Window rows
        // grow downwards and screen rows upwards, which turns row 0 into 960.
        var screen = box.ToScreen(new Vector2(270 + 540, 0));

        Assert.Equal(new Vector2(540, 960), screen);
        Assert.Equal(new Vector2(270, 480), box.ToCanvas(screen));
        Assert.Equal(Vector2.Zero, box.ToCanvas(box.ToScreen(new Vector2(540, 480))));
    }

    [Fact]
    public void The_world_right_of_a_rider_facing_forward_is_drawn_on_the_right()
    {
        var fixture = new EngineFixture(scene => scene.Create("cam").AddComponent<Camera>());
        fixture.Host.Frames(1);
        var view = ViewCamera.From(fixture.Engine.MainCamera!, 540, 960);

        // A point straight ahead must land in the middle of the 540 by 960 picture, at 270 and
        // 480. A point behind the camera returns false, and its coordinates are not used.
        Assert.True(view.ToScreen(new Vector3(0, 0, 10), out var ahead, out _));
        Assert.True(view.ToScreen(new Vector3(2, 0, 10), out var right, out _));
        Assert.True(view.ToScreen(new Vector3(0, 2, 10), out var up, out _));
        Assert.False(view.ToScreen(new Vector3(0, 0, -10), out _, out _));

        Assert.Equal(270f, ahead.X, 0.01f);
        Assert.Equal(480f, ahead.Y, 0.01f);
        Assert.True(right.X > ahead.X, "+x must be on the right");
        Assert.True(up.Y < ahead.Y, "+y must be up (a smaller row)");
    }

    [Fact]
    public void A_pose_moves_only_what_is_drawn_and_inactive_objects_are_not_drawn()
    {
        SceneObject? rider = null;
        var fixture = new EngineFixture(scene =>
        {
            rider = scene.Create("racer");
            rider.AddComponent<Animator>();
            var body = scene.Create("body", rider);
            body.Transform.LocalPosition = new Vector3(0, 1, 0);
            body.AddComponent<MeshRenderer>();
            scene.Create("hidden", rider).AddComponent<MeshRenderer>();
            scene.Find("hidden")!.SetActive(false);
        });
        fixture.Host.Frames(1);
        // The fall is a pose that the walk applies to the drawn matrix. The objects' own
        // transforms must stay as they were, which the last two assertions check, because only the
        // picture may move.
        rider!.Require<Animator>().Play("dead");
        fixture.Host.Wait(1f);
        var walk = new SceneWalk();

        walk.Collect(fixture.Engine);

        Assert.Equal(1, walk.Meshes.Count);
        var drawn = walk.Meshes[0].World.Translation;
        Assert.True(drawn.Y < 0.5f, "the fallen body is drawn near the ground, not at " + drawn);
        Assert.Equal(Quaternion.Identity, rider.Transform.LocalRotation);
        Assert.Equal(new Vector3(0, 1, 0), rider.Find("body")!.Transform.Position);
    }

    [Fact]
    public void A_group_draws_its_parts_exactly_as_child_objects_would_be_drawn()
    {
        SceneObject? grouped = null, built = null;
        var fixture = new EngineFixture(scene =>
        {
            // Both models get the same turned and unevenly scaled parents, so a wrong order of
            // rotation and scale in the group would show up as a different matrix.
            grouped = PosedModel(scene, "grouped");
            built = PosedModel(scene, "built");
            var group = grouped.AddComponent<MeshGroup>();
            group.Part(Shape.Box, new Vector3(0.3f, 0.62f, -1.1f), new Vector3(1.8f, 0.62f, 4.4f), new Color(200, 34, 40), new Vector3(32, -6, 0));
            group.Wheel(new Vector3(-0.82f, 0.33f, 1.25f), 0.66f, 0.26f, new Color(20, 20, 22));
            group.Glow(Shape.Sphere, new Vector3(0, 0.92f, 0.82f), new Vector3(0.2f, 0.2f, 0.1f), new Color(250, 246, 220));
            Primitives.Part(scene, "body", built.Transform, Shape.Box, new Vector3(0.3f, 0.62f, -1.1f), new Vector3(1.8f, 0.62f, 4.4f), new Color(200, 34, 40), new Vector3(32, -6, 0));
            Primitives.Wheel(scene, "wheel", built.Transform, new Vector3(-0.82f, 0.33f, 1.25f), 0.66f, 0.26f, new Color(20, 20, 22));
            Primitives.Glow(scene, "lamp", built.Transform, Shape.Sphere, new Vector3(0, 0.92f, 0.82f), new Vector3(0.2f, 0.2f, 0.1f), new Color(250, 246, 220));
        });
        fixture.Host.Frames(1);
        var walk = new SceneWalk();

        walk.Collect(fixture.Engine);

        Assert.Equal(6, walk.Meshes.Count);
        // The grouped model was created first, so meshes 0 to 2 are its parts and 3 to 5 the
        // matching child objects, added in the same order.
        for (var i = 0; i < 3; i++)
        {
            var (part, child) = (walk.Meshes[i], walk.Meshes[i + 3]);
            Assert.Equal(child.World, part.World);
            Assert.Equal(child.Rotation, part.Rotation);
            Assert.Equal(child.InverseScale, part.InverseScale);
            Assert.Equal((child.Shape, child.Color, child.Unlit, child.Additive, child.Texture), (part.Shape, part.Color, part.Unlit, part.Additive, part.Texture));
        }

        // Switching the group off must remove its three parts and leave the three child objects.
        grouped!.Require<MeshGroup>().Enabled = false;
        walk.Collect(fixture.Engine);
        Assert.Equal(3, walk.Meshes.Count);
    }

    /// <summary>
    /// Returns the inner object and not the posed root, so whatever is added to it inherits two
    /// levels of transform.
    /// </summary>
    private static SceneObject PosedModel(Scene scene, string name)
    {
        var root = Primitives.Empty(scene, name, null, new Vector3(3.7f, 0, 41.3f));
        root.Transform.LocalEulerAngles = new Vector3(0, 17, 4);
        root.Transform.LocalScale = new Vector3(1.1f, 0.9f, 1.3f);
        return Primitives.Empty(scene, "model", root.Transform, new Vector3(0, 0.05f, 0.2f));
    }

    [Fact]
    public void Canvases_draw_in_sort_order_and_children_after_parents()
    {
        var fixture = new EngineFixture(scene =>
        {
            // The front canvas is created first on purpose: the expected order can then come only
            // from SortOrder.
            AddCanvas(scene, "front", 5);
            AddCanvas(scene, "back", -1);
        });
        fixture.Host.Frames(1);
        var walk = new SceneWalk();

        walk.Collect(fixture.Engine);

        var names = new List<string>();
        foreach (var item in walk.Ui.AsSpan()) names.Add(item.Owner.Name);
        Assert.Equal(["back.panel", "back.panel.button", "front.panel", "front.panel.button"], names);
    }

    [Fact]
    public void A_button_clicks_on_press_and_release_over_it_and_a_panel_above_shields_it()
    {
        var fixture = new EngineFixture(scene =>
        {
            AddCanvas(scene, "hud", 0);
            AddCanvas(scene, "popup", 1).SetActive(false);
        });
        fixture.Host.Frames(1);
        var button = fixture.Scene.Find("hud.panel.button")!.Require<Button>();
        var pointer = new ButtonPointer(fixture.Engine);
        // The first point is the centre of the button; the second lies below the 400 by 400 panel,
        // clear of both.
        var on = new Vector2(100, 100);
        var off = new Vector2(-200, -300);

        pointer.Update(on, true, true, false);
        Assert.True(button.IsPressed);
        pointer.Update(on, false, false, true);
        // This press starts on the button but is released away from it, so the count stays at the
        // 1 from the first click.
        pointer.Update(on, true, true, false);
        pointer.Update(off, false, false, true);
        Assert.Equal(1, button.ClickCount);

        // The popup has the same layout and a higher sort order, so its button lies exactly over
        // the first one and takes the click alone.
        fixture.Scene.Find("popup")!.SetActive(true);
        pointer.Update(on, true, true, false);
        pointer.Update(on, false, false, true);
        Assert.Equal(1, button.ClickCount);
        Assert.Equal(1, fixture.Scene.Find("popup.panel.button")!.Require<Button>().ClickCount);
    }

    /// <summary>A canvas with a panel and, inside it, a button at (100, 100).</summary>
    private static SceneObject AddCanvas(Scene scene, string name, int order)
    {
        // Part names are built from the canvas name, which lets tests with two canvases find each
        // button by its own name.
        var root = scene.Create(name);
        root.AddComponent<Canvas>().SortOrder = order;
        var panel = scene.Create(name + ".panel", root);
        panel.AddComponent<RectTransform>().Size = new Vector2(400, 400);
        panel.AddComponent<Image>();
        var button = scene.Create(name + ".panel.button", panel);
        button.Transform.LocalPosition = new Vector3(100, 100, 0);
        button.AddComponent<RectTransform>().Size = new Vector2(80, 40);
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        return root;
    }
}
