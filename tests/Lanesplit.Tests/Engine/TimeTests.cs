/*
 * Checks what the engine runs over time (scheduled calls, routines and tweens) and the seeded
 * random source. The engine tests build an EngineFixture whose scene callback hands out a
 * component, run one frame, start work owned by that component and move time on with Host.Wait
 * before asserting. Ticker starts one piece of each scheduled kind in Begin and records what ran;
 * the tween and routine tests use it merely as an owner. Setting TimeScale to 0 in the middle of a
 * test shows that work is held back, not lost.
 */
using System.Numerics;
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Engine;

public class TimeTests
{
    private sealed class Ticker : Component
    {
        public int Once;
        public int Repeats;
        public readonly List<string> Steps = new();

        public void Begin()
        {
            // Due at 1 s, while the repeat below is due at 0, 0.5 and 1 s, so the tests can work
            // out each count from the time that has passed.
            Invoke(() => Once++, 1f);
            InvokeRepeating(() => Repeats++, 0f, 0.5f);
            StartRoutine(Steps_());
        }

        private IEnumerator<Wait> Steps_()
        {
            Steps.Add("start");
            // Two kinds of wait in a row: the last step can come no earlier than one frame after
            // the 1 s step.
            yield return Wait.Seconds(1f);
            Steps.Add("after 1 s");
            yield return Wait.NextFrame;
            Steps.Add("next frame");
        }
    }

    [Fact]
    public void Scheduled_calls_and_routines_stand_still_at_time_scale_zero_and_resume()
    {
        Ticker? ticker = null;
        var f = new EngineFixture(scene => ticker = scene.Create("t").AddComponent<Ticker>());
        f.Host.Frames(1);
        ticker!.Begin();
        Assert.Equal(["start"], ticker.Steps);
        f.Host.Wait(0.5f);
        f.Engine.Time.TimeScale = 0;
        // Read instead of fixed, because the repeat due at 0.5 s lies right at the edge of the
        // wait above.
        var repeats = ticker.Repeats;
        f.Host.Wait(5f);
        Assert.Equal(0, ticker.Once);
        Assert.Equal(repeats, ticker.Repeats);
        Assert.Equal(["start"], ticker.Steps);
        f.Engine.Time.TimeScale = 1;
        // Scaled time is now 0.5 + 0.55 = 1.05 s; the 5 s at scale zero add nothing. The extra
        // 0.05 s leaves room for the frame that the routine waits after its 1 s step.
        f.Host.Wait(0.55f);
        Assert.Equal(1, ticker.Once);
        Assert.Equal(["start", "after 1 s", "next frame"], ticker.Steps);
        // The calls due at 0, 0.5 and 1 s.
        Assert.Equal(3, ticker.Repeats);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Everything_a_destroyed_component_owned_ends_with_it(bool sceneUnloaded)
    {
        Ticker? ticker = null;
        var f = new EngineFixture(scene => ticker = scene.Create("t").AddComponent<Ticker>());
        f.Engine.Scenes.Register("Next", scene => scene.Create("other"));
        f.Host.Frames(1);
        ticker!.Begin();
        // Lasts 2 s, so without the destruction all the work would still be pending, and the 3 s
        // wait below outlasts each due time.
        f.Engine.Tweens.Scale(ticker, ticker.Transform, Vector3.Zero, 2f);
        if (sceneUnloaded) f.Engine.Scenes.Load("Next");
        else f.Engine.Destroy(ticker.Owner);
        f.Host.Wait(3f);
        Assert.True(ticker.IsDestroyed);
        Assert.Equal(0, ticker.Once);
        Assert.Equal(["start"], ticker.Steps);
        // The repeating call has no end of its own, so only its owner's end can bring this count
        // to zero.
        Assert.Equal(0, f.Engine.Scheduler.Count);
        Assert.Equal(0, f.Engine.Routines.Count);
        Assert.Equal(0, f.Engine.Tweens.Count);
    }

    /// <summary>
    /// The move runs from x = 0 to 10 in 1 s. InOutQuad at 0.25 gives 2 * 0.25² = 0.125, so 1.25;
    /// OutQuart at 0.5 gives 1 - 0.5⁴ = 0.9375, so 9.375.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 5f)]
    [InlineData(Ease.InOutQuad, 0.25f, 1.25f)]
    [InlineData(Ease.OutQuart, 0.5f, 9.375f)]
    public void Tweens_follow_their_ease_and_end_exactly_on_the_target_with_one_completion(Ease ease, float at, float expectedX)
    {
        Component? owner = null;
        var f = new EngineFixture(scene => owner = scene.Create("o").AddComponent<Ticker>());
        f.Host.Frames(1);
        var done = 0;
        f.Engine.Tweens.MoveX(owner!, owner!.Transform, 10f, 1f, ease, () => done++);
        f.Host.Wait(at);
        Assert.Equal(expectedX, owner.Transform.Position.X, 0.05f);
        f.Engine.Time.TimeScale = 0;
        f.Host.Wait(2f);
        Assert.Equal(expectedX, owner.Transform.Position.X, 0.05f);
        f.Engine.Time.TimeScale = 1;
        f.Host.Wait(2f);
        // Compared without a tolerance: the end must be the target itself, not the last eased
        // value near it.
        Assert.Equal(10f, owner.Transform.Position.X);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_scale_shake_returns_to_the_scale_it_started_from()
    {
        Component? owner = null;
        var f = new EngineFixture(scene => owner = scene.Create("popup").AddComponent<Ticker>());
        f.Host.Frames(1);
        owner!.Transform.LocalScale = new Vector3(2, 2, 1);
        f.Engine.Tweens.ShakeScale(owner, owner.Transform, 0.2f, 0.2f, 1, 5, true);
        // Three frames fall well inside the 0.2 s shake, and the 0.3 s wait after them reaches
        // past its end.
        f.Host.Frames(3);
        Assert.NotEqual(new Vector3(2, 2, 1), owner.Transform.LocalScale);
        f.Host.Wait(0.3f);
        Assert.Equal(new Vector3(2, 2, 1), owner.Transform.LocalScale);
    }

    [Fact]
    public void Yaw_tween_takes_the_short_way_round()
    {
        Component? owner = null;
        var f = new EngineFixture(scene => owner = scene.Create("car").AddComponent<Ticker>());
        f.Host.Frames(1);
        // From 0 to -8 degrees, read back as 352. Halfway the short way is -4, read as 356; the
        // long way up would be at 176.
        f.Engine.Tweens.RotateY(owner!, owner!.Transform, -8f, 0.5f, Ease.Linear);
        f.Host.Wait(0.25f);
        Assert.Equal(356f, owner.Transform.LocalEulerAngles.Y, 0.2f);
        f.Host.Wait(0.5f);
        Assert.Equal(352f, owner.Transform.LocalEulerAngles.Y, 0.01f);
    }

    [Fact]
    public void Random_ranges_include_both_ends_and_repeat_for_a_seed()
    {
        var a = new GameRandom(5);
        var b = new GameRandom(5);
        var seen = new HashSet<int>();
        // Both generators draw in step, so equal seeds must give equal values at each draw. With
        // 400 draws from three values, missing one of them is practically impossible.
        for (var i = 0; i < 400; i++)
        {
            var v = a.Range(1, 3);
            Assert.Equal(v, b.Range(1, 3));
            seen.Add(v);
        }
        Assert.Equal([1, 2, 3], seen.Order());
    }

    [Theory]
    [InlineData(false, 1.0)]
    [InlineData(true, 0.5)]
    public void A_routine_waits_for_another_to_end_or_be_stopped(bool stopInner, double endsAt)
    {
        Component? owner = null;
        var f = new EngineFixture(scene => owner = scene.Create("t").AddComponent<Ticker>());
        f.Host.Frames(1);
        var routines = f.Engine.Routines;
        var start = f.Engine.Time.Time;
        var inner = routines.Start(owner!, Pause(1f));
        double? outerEnded = null;
        routines.Start(owner!, Follow(inner, () => outerEnded = f.Engine.Time.Time - start));
        f.Host.Wait(0.5f);
        if (stopInner) routines.Stop(inner);
        f.Host.RunUntil(() => outerEnded is not null, 2, "the outer routine's end");
        Assert.True(inner.IsDone);
        // The allowance is two and a half frames at 60 per second, as the outer routine notices
        // the end on a frame and not at the exact moment.
        Assert.InRange(outerEnded!.Value, endsAt, endsAt + 2.5 / 60);
    }

    private static IEnumerator<Wait> Pause(float seconds)
    {
        yield return Wait.Seconds(seconds);
    }

    /// <summary>
    /// Calls back once the wait on the inner routine is over, whether that one ran out or was
    /// stopped.
    /// </summary>
    private static IEnumerator<Wait> Follow(Routine inner, Action ended)
    {
        yield return Wait.For(inner);
        ended();
    }
}
