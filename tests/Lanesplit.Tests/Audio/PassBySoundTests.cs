/*
 * Plays a headless ride in which contacts are off, records the mix, and checks by ear what each
 * passing vehicle did to it. While the ride runs, Watch is called again and again from the stop
 * condition and logs each crossing with the recording's own clock, so the logged times index
 * straight into the WAV. After the recording is stopped, the test compares the hiss before and
 * after each pass, and Alone leaves out passes too near another close one to judge.
 */
using Lanesplit.Tests.Ride;
using Xunit;
using Xunit.Abstractions;

namespace Lanesplit.Tests.Audio;

/// <summary>Vehicles going by a bike that rides the middle lane without contacts: the close ones whoosh, the ones in other lanes do not.</summary>
public class PassBySoundTests(ITestOutputHelper output)
{
    private readonly record struct Pass(float At, float Gap);

    [Fact]
    public void A_vehicle_passing_close_whooshes_and_one_in_the_next_lane_does_not()
    {
        var f = new RideFixture(RideFixture.TestBike(), contacts: false);
        using var rec = new Recording(f.Host);
        f.UntilPlaying();
        var passes = new List<Pass>();
        var ahead = new Dictionary<Car, float>();
        // The count is tested first, so passes[^1] is read only once the list has entries. The
        // extra second leaves sound after the last pass to measure.
        f.Host.RunUntil(() => Watch(f, rec, ahead, passes) >= 3 && rec.Now > passes[^1].At + 1, 120, "three close passes");
        var wav = rec.Stop();
        var close = 0;
        var wide = 0;
        foreach (var pass in passes)
        {
            // Two windows of 0.35 s are compared: a pass at 10.00 s sets 10.00 to 10.35 against
            // 9.40 to 9.75.
            var rise = wav.HissDb(pass.At, pass.At + 0.35f) - wav.HissDb(pass.At - 0.6f, pass.At - 0.25f);
            output.WriteLine($"pass at {pass.At:0.00} s, {pass.Gap:0.0} across: hiss {rise:+0.0;-0.0} dB");
            if (pass.Gap < RideSound.PassGap && Alone(pass, passes, 1f))
            {
                Assert.True(rise > 6, $"no whoosh for the pass at {pass.At:0.00} s");
                close++;
            }
            else if (Alone(pass, passes, 1f))
            {
                Assert.True(rise < 2, $"a whoosh for the wide pass at {pass.At:0.00} s");
                wide++;
            }
        }
        Assert.True(close >= 1 && wide >= 1, $"{close} lone close and {wide} lone wide passes heard");
    }

    private static bool Alone(Pass pass, List<Pass> all, float seconds)
    {
        foreach (var other in all)
        {
            // Only close neighbours spoil a measurement; a wide pass nearby is ignored.
            if (other != pass && other.Gap < RideSound.PassGap && MathF.Abs(other.At - pass.At) < seconds) return false;
        }
        return true;
    }

    /// <summary>Notes every vehicle whose position goes from ahead of the rider to beside or behind it; returns the close ones so far.</summary>
    private static int Watch(RideFixture f, Recording rec, Dictionary<Car, float> ahead, List<Pass> passes)
    {
        var rider = f.Rig.Position;
        foreach (var car in f.Ride.cars.Concat(f.Ride.carsEmemy))
        {
            if (!car.Owner.ActiveInHierarchy) continue;
            var p = car.Transform.Position;
            var now = p.Z - rider.Z;
            // A vehicle seen for the first time has no earlier distance, so it cannot count as a
            // pass yet.
            if (ahead.TryGetValue(car, out var was) && was > 0 && now <= 0) passes.Add(new Pass(rec.Now, MathF.Abs(p.X - rider.X)));
            ahead[car] = now;
        }
        return passes.Count(p => p.Gap < RideSound.PassGap);
    }
}
