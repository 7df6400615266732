/*
 * Checks two visual effects frame by frame: how the speed gauge fills and which textures a
 * flip-book shows. The gauge tests ride a bike with a chosen speed range, write the current speed
 * directly and read the image's fill after two frames. The flip-book test needs no ride, so it
 * builds a small scene with one board and samples its material at fixed times.
 */
using Lanesplit.Platform;
using Lanesplit.Tests.Engine;
using Xunit;

namespace Lanesplit.Tests.Ride;

/// <summary>The speed gauge's fill and the flip-book's frame order.</summary>
public class EffectTests
{
    private static Image Gauge(RideFixture f) => f.Ride.textKm!.Transform.Parent!.Find("speedGauge")!.Owner.Require<Image>();

    private static RideFixture Riding(int normal, int max)
    {
        var f = new RideFixture(RideFixture.TestBike(normal, max));
        f.Ride.timeSpeedUpAuto = 1e6f;
        Assert.Equal(0.1f, Gauge(f).FillAmount);
        f.UntilPlaying();
        return f;
    }

    private static void Ride(RideFixture f, float speed)
    {
        f.Ride.currentSpeed = speed;
        f.Host.Frames(2);
    }

    /// <summary>The fill subtracts the span between cruising and top speed, not the cruising speed.</summary>
    [Theory]
    [InlineData(60, 120, 90, 0.5f)]
    [InlineData(50, 120, 85, 15f / 70f)]
    public void The_gauge_fills_by_the_read_out_less_the_speed_span_over_that_span(int normal, int max, int km, float fill)
    {
        var f = Riding(normal, max);
        Ride(f, km);
        Assert.Equal(km, Constants.KM);
        Assert.Equal(fill, Gauge(f).FillAmount, 4);
    }

    [Fact]
    public void The_read_out_at_cruising_or_top_speed_leaves_the_gauge_as_it_was()
    {
        var f = Riding(60, 120);
        Ride(f, 90);
        // At the two end speeds the read-out changes but the fill keeps the 0.5 left by 90, so the
        // order of these rides matters.
        Ride(f, 60);
        Assert.Equal(60, Constants.KM);
        Assert.Equal(0.5f, Gauge(f).FillAmount, 4);
        Ride(f, 120);
        Assert.Equal(120, Constants.KM);
        Assert.Equal(0.5f, Gauge(f).FillAmount, 4);
    }

    /// <summary>
    /// Four textures cycle through the first three, and two textures stay on the first. A single
    /// texture is shown although it is also the last.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { 0, 1, 2, 0, 1, 2, 0 })]
    [InlineData(2, new[] { 0, 0, 0 })]
    [InlineData(1, new[] { 0, 0, 0 })]
    public void A_flip_book_never_shows_its_last_frame_and_sets_the_first_only_after_one_wait(int frames, int[] shown)
    {
        var textures = new Texture[frames];
        for (var i = 0; i < frames; i++) textures[i] = new Texture("frame" + i, 1, 1, new byte[4]);
        MeshRenderer? renderer = null;
        var fixture = new EngineFixture(scene =>
        {
            var board = scene.Create("board");
            renderer = board.AddComponent<MeshRenderer>();
            var flip = board.AddComponent<ChangeEffect>();
            flip.textures2D = textures;
            flip.time = 0.1f;
        });
        // The half-interval offset puts the samples at 0.05, 0.15, 0.25 s and so on, midway
        // between texture changes.
        fixture.Host.Wait(0.05f);
        Assert.Null(renderer!.Material.MainTexture);
        foreach (var expected in shown)
        {
            fixture.Host.Wait(0.1f);
            Assert.Equal(expected, Array.IndexOf(textures, renderer.Material.MainTexture));
        }
    }
}
