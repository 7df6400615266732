/*
 * Measures the engine in recordings of whole rides: its pitch, loudness, silences and sudden
 * steps. Every test starts a Recording before the ride plays, notes stretches as From and To in
 * recording time while the game runs, and evaluates them after Stop has returned the sound.
 * Stretches are taken some time after a change of state, so that they hold steady sound, except
 * where the change itself is examined.
 */
using Lanesplit.Tests.Ride;
using Xunit;
using Xunit.Abstractions;

namespace Lanesplit.Tests.Audio;

/// <summary>The ride's engine as the written mix carries it, on a bike cruising at 50 with a top of 100.</summary>
public class EngineSoundTests(ITestOutputHelper output)
{
    /// <summary>
    /// Contacts are off so that traffic cannot end a ride during the long stretches measured. The
    /// crash test builds its own fixture, because it needs them.
    /// </summary>
    private static RideFixture Riding()
    {
        var f = new RideFixture(RideFixture.TestBike(), contacts: false);
        f.Ride.timeSpeedUpAuto = 1e6f;
        return f;
    }

    [Fact]
    public void Engine_pitch_and_loudness_rise_from_cruising_to_top_speed()
    {
        var f = Riding();
        using var rec = new Recording(f.Host);
        f.UntilPlaying();
        f.Host.Wait(2);
        // The stretch covers the last 1.5 of the 2 seconds waited, which leaves out the first half
        // second after the start.
        var cruise = (From: rec.Now - 1.5f, To: rec.Now);
        f.HoldToTopSpeed(100);
        f.Host.Wait(2);
        var top = (From: rec.Now - 1.5f, To: rec.Now);
        var wav = rec.Stop();
        var (cruiseHz, topHz) = (wav.PitchHz(cruise.From, cruise.To), wav.PitchHz(top.From, top.To));
        var (cruiseDb, topDb) = (wav.Db(cruise.From, cruise.To), wav.Db(top.From, top.To));
        output.WriteLine($"cruise {cruiseHz:0.0} Hz {cruiseDb:0.0} dB, top {topHz:0.0} Hz {topDb:0.0} dB");
        // Pitch does not follow speed one to one: from 50 to 100 the speed doubles, while the
        // middles of the two ranges go from 50 to 83 Hz, about 1.66 times.
        Assert.InRange(cruiseHz, 47, 53);
        Assert.InRange(topHz, 78, 88);
        Assert.InRange(topDb - cruiseDb, 2.5, 12);
        Assert.InRange(cruiseDb, -32, -16);
    }

    [Fact]
    public void Engine_is_heard_again_at_once_when_a_paused_ride_resumes()
    {
        var f = Riding();
        using var rec = new Recording(f.Host);
        f.UntilPlaying();
        f.Host.Wait(1.5f);
        var before = (From: rec.Now - 1f, To: rec.Now);
        f.Input.Press(Platform.Key.P);
        f.Host.RunUntil(() => f.Ride.gameState == GameState.PAUSE, 1, "the ride paused");
        f.Host.Wait(1);
        // After one second of pause this runs from 0.2 seconds in to 0.05 before its end, keeping
        // the sound around both changes out of the silence measured.
        var paused = (From: rec.Now - 0.8f, To: rec.Now - 0.05f);
        f.Input.Press(Platform.Key.P);
        f.Host.RunUntil(() => f.Ride.gameState == GameState.PLAYING, 1, "the ride resumed");
        f.Host.Wait(1.2f);
        var after = (From: rec.Now - 1f, To: rec.Now);
        var wav = rec.Stop();
        output.WriteLine($"before {wav.Db(before.From, before.To):0.0} dB, paused {wav.Db(paused.From, paused.To):0.0} dB, after {wav.Db(after.From, after.To):0.0} dB");
        Assert.True(wav.Db(paused.From, paused.To) < -60);
        // The stretch after resuming begins only 0.2 seconds after the ride plays again. An engine
        // that came back late or slowly would lower its level by more than the 1.5 dB allowed.
        Assert.InRange(wav.Db(after.From, after.To) - wav.Db(before.From, before.To), -1.5, 1.5);
        Assert.InRange(wav.PitchHz(after.From, after.To), 47, 53);
    }

    /// <summary>Throttle on and off again and again: the loops crossfade, so a switch steps no further than the loops themselves do.</summary>
    [Fact]
    public void A_ride_that_switches_loops_has_no_gap_and_no_hard_cut_while_the_engine_plays()
    {
        var f = Riding();
        // Traffic drives through a bike without contacts; its whooshes would hide the engine's own steps.
        Game.Common.SoundManager.instance!.cueSource!.Mute = true;
        using var rec = new Recording(f.Host);
        f.UntilPlaying();
        f.Host.Wait(1.2f);
        var cruise = (From: rec.Now - 1f, To: rec.Now);
        var switches = new List<float>();
        // The lengths grow each round, holding for 0.4, 0.77 up to 1.88 seconds and releasing for
        // 0.3, 0.51 up to 1.14, so the ten switches do not keep meeting the loops at the same
        // point.
        for (var i = 0; i < 5; i++)
        {
            f.Input.Hold();
            switches.Add(rec.Now);
            f.Host.Wait(0.4f + 0.37f * i);
            f.Input.End();
            switches.Add(rec.Now);
            f.Host.Wait(0.3f + 0.21f * i);
        }
        f.HoldToTopSpeed(100);
        f.Host.Wait(1.2f);
        var top = (From: rec.Now - 1f, To: rec.Now);
        var wav = rec.Stop();
        // Even a steady loop steps from sample to sample, so the larger step of the two steady
        // stretches is the measure for the switches.
        var steady = Math.Max(wav.LargestStep(cruise.From, cruise.To), wav.LargestStep(top.From, top.To));
        var step = 0.0;
        // Each window opens 10 ms before the switch and closes 80 ms after it, to take in the
        // change from one loop to the other.
        foreach (var at in switches) step = Math.Max(step, wav.LargestStep(at - 0.01f, at + 0.08f));
        output.WriteLine($"longest silence {wav.LongestSilenceMs(cruise.From, top.To):0.00} ms; largest step {step:0.000} at the switches, {steady:0.000} in steady loops");
        Assert.True(wav.LongestSilenceMs(cruise.From, top.To) < 0.5);
        // A switch may exceed the steady loops' own largest step by less than a tenth; a hard cut
        // between loops would show as a larger jump.
        Assert.True(step < 1.1 * steady);
    }

    /// <summary>A button's click sits under the cruising engine, the crash well over it.</summary>
    [Fact]
    public void Clicks_are_quieter_than_the_engine_and_the_crash_louder()
    {
        var f = new RideFixture(RideFixture.TestBike());
        using var rec = new Recording(f.Host);
        f.UntilPlaying();
        f.Host.Wait(1.5f);
        var engine = (From: rec.Now - 1f, To: rec.Now);
        f.Input.Press(Platform.Key.P);
        // Half a second of pause lets the engine fall silent, so the click is measured alone. Its
        // window is only 50 ms, since a longer one would average in the silence after it.
        f.Host.Wait(0.5f);
        f.Press("Help");
        var click = rec.Now;
        f.Host.Wait(0.5f);
        f.Press("HelpHidden");
        f.Press("Resume");
        // Steers the bike sideways until it meets the barrier.
        f.Input.Acceleration = new System.Numerics.Vector3(-1, 0, 0);
        f.Host.RunUntil(() => f.Ride.gameState == GameState.LOSE, 10, "the crash at the barrier");
        var crash = rec.Now;
        f.Host.Wait(0.5f);
        var wav = rec.Stop();
        var (engineDb, clickDb, crashDb) = (wav.Db(engine.From, engine.To), wav.Db(click, click + 0.05f), wav.Db(crash, crash + 0.4f));
        output.WriteLine($"engine {engineDb:0.0} dB, click {clickDb:0.0} dB, crash {crashDb:0.0} dB");
        // The two differences are taken in opposite order, so both are positive when click, engine
        // and crash rise in loudness in that order.
        Assert.InRange(engineDb - clickDb, 2, 20);
        Assert.InRange(crashDb - engineDb, 4, 20);
    }
}
