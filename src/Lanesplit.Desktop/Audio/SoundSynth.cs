
namespace Lanesplit.Desktop;

/// <summary>
/// Makes every sound of the game from its name: a short chiptune, engine loops, wind, hits, chimes and whooshes,
/// mono at the mix's rate. Each clip leaves at the level that balances it against the others: clicks under the
/// engine, the crash over it. Loops are built from whole periods (or folded over their ends) so they wrap without a click.
/// </summary>
internal static partial class SoundSynth
{
    public const int SampleRate = 44100;

    public static float[] Make(string name, float seconds)
    {
        var length = Math.Clamp(seconds, 0.05f, 30f);
        var samples = new float[(int)(length * SampleRate)];
        var noise = new Noise((uint)name.Length * 7919u + 17u);
        switch (name)
        {
            case SoundClips.Menu: Tune(samples); return Peak(samples, 0.5f);
            case SoundClips.Engine: Engine(samples, (int)SoundClips.EngineHertz, 0.15f, noise); return Rms(samples, 0.12f);
            case SoundClips.Accelerate: Engine(samples, (int)SoundClips.AccelerateHertz, 0.45f, noise); return Rms(samples, 0.13f);
            case SoundClips.Wind: Wind(samples, noise); return Rms(samples, 0.08f);
            case SoundClips.Crash: Crash(samples, noise); return Peak(samples, 0.85f);
            case SoundClips.Click: Ping(samples, 1400, 0.025f, 0.5f); return Peak(samples, 0.09f);
            case SoundClips.ItemBar: Clang(samples, noise, [310, 845, 1402, 2120], 0.12f); return Peak(samples, 0.5f);
            case SoundClips.ItemKnife: Slash(samples, noise); return Peak(samples, 0.5f);
            case SoundClips.ItemGlass: Clang(samples, noise, [2210, 3170, 4420, 5630], 0.06f); return Peak(samples, 0.45f);
            case SoundClips.ItemFly: Whoosh(samples, noise); return Peak(samples, 0.4f);
            case SoundClips.Gas: Gas(samples, noise); return Peak(samples, 0.4f);
            case SoundClips.PassBy: PassBy(samples, noise); return Peak(samples, 0.55f);
            case SoundClips.Coin: Chime(samples, [1319, 1760], 0.06f, 0.16f); return Peak(samples, 0.3f);
            case SoundClips.PickUp: Arpeggio(samples, [523, 659, 784, 1047]); return Peak(samples, 0.3f);
            case SoundClips.Chime: Chime(samples, [2093, 3136], 0.05f, 0.2f); return Peak(samples, 0.25f);
            default: Ping(samples, 880, 0.08f, 0.35f); return Peak(samples, 0.3f);
        }
    }

    private static float Time(int i) => (float)i / SampleRate;

    private static float Square(float phase) => phase - MathF.Floor(phase) < 0.5f ? 1f : -1f;

    private static float Saw(float phase) => 2f * (phase - MathF.Floor(phase)) - 1f;

    private static float Triangle(float phase) => 1f - 4f * MathF.Abs(phase - MathF.Floor(phase + 0.5f));

    /// <summary>Four bars at 120 beats a minute in A minor: square lead, triangle bass, a soft hat on the off-beats.</summary>
    private static void Tune(float[] s)
    {
        int[] lead = [69, 72, 76, 72, 74, 72, 69, 67, 69, 72, 76, 79, 76, 74, 72, 74, 65, 69, 72, 69, 67, 71, 74, 71, 69, 72, 76, 72, 74, 71, 69, -1];
        int[] bass = [45, 45, 41, 43, 45, 45, 43, 40];
        var eighth = s.Length / 32;
        var noise = new Noise(99);
        for (var i = 0; i < s.Length; i++)
        {
            var step = Math.Min(i / eighth, 31);
            var inStep = (float)(i - step * eighth) / eighth;
            var t = Time(i);
            var v = 0f;
            if (lead[step] >= 0) v += 0.16f * Square(t * Midi(lead[step])) * Envelope(inStep, 0.02f, 0.7f);
            var bar = Math.Min(i / (eighth * 4), 7);
            var inBeat = (float)(i - bar * eighth * 4) / (eighth * 4);
            v += 0.3f * Triangle(t * Midi(bass[bar])) * Envelope(inBeat, 0.01f, 0.9f);
            if (step % 2 == 1) v += 0.05f * noise.Next() * MathF.Exp(-inStep * 18f);
            s[i] = v;
        }
    }

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>Fast attack, then a decay that ends at zero at the end of the note.</summary>
    private static float Envelope(float x, float attack, float sustain)
    {
        if (x < attack) return x / attack;
        var k = (x - attack) / (1 - attack);
        return (1 - k * (1 - sustain)) * MathF.Min(1f, (1 - x) * 30f);
    }

    /// <summary>A firing rumble: saw harmonics on a whole-hertz base (so the second wraps), pulsed, with grit.</summary>
    private static void Engine(float[] s, int hertz, float roughness, Noise noise)
    {
        var low = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            var pulse = 0.6f + 0.4f * MathF.Max(0, MathF.Sin(MathF.Tau * hertz * 0.5f * t));
            var tone = 0.55f * Saw(hertz * t) + 0.25f * Saw(hertz * 2 * t + 0.3f) + 0.12f * Square(hertz * 0.5f * t);
            low += (noise.Next() - low) * 0.08f;
            s[i] = 0.5f * pulse * (tone + roughness * 2.5f * low);
        }
        LowPass(s, 0.25f);
    }

    private static void Ping(float[] s, float hertz, float decay, float level)
    {
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            s[i] = level * MathF.Sin(MathF.Tau * hertz * t) * MathF.Exp(-t / decay) * MathF.Min(1f, t * 2000f);
        }
    }

    /// <summary>Struck metal or glass: inharmonic partials ringing down after a burst of noise.</summary>
    private static void Clang(float[] s, Noise noise, float[] partials, float decay)
    {
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            var v = noise.Next() * 0.5f * MathF.Exp(-t * 60f);
            for (var p = 0; p < partials.Length; p++) v += 0.22f * MathF.Sin(MathF.Tau * partials[p] * t) * MathF.Exp(-t / (decay / (1 + p * 0.4f)));
            s[i] = v;
        }
    }

    private static void Slash(float[] s, Noise noise)
    {
        var band = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            band += (noise.Next() - band) * (0.1f + 0.6f * t / 0.4f);
            var swish = band * MathF.Sin(MathF.PI * Math.Min(t / 0.18f, 1f)) * (t < 0.18f ? 1f : MathF.Exp(-(t - 0.18f) * 25f));
            var ting = 0.25f * MathF.Sin(MathF.Tau * 3520 * t) * MathF.Exp(-MathF.Max(0, t - 0.12f) * 14f) * (t > 0.12f ? 1f : 0f);
            s[i] = 1.4f * swish + ting;
        }
    }

    /// <summary>Filtered noise swelling once per loop: the swell's period is the clip, so it wraps smoothly.</summary>
    private static void Whoosh(float[] s, Noise noise)
    {
        var low = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var x = (float)i / s.Length;
            low += (noise.Next() - low) * (0.05f + 0.05f * MathF.Sin(MathF.Tau * x));
            s[i] = 2.2f * low * (0.45f + 0.55f * MathF.Sin(MathF.PI * x) * MathF.Sin(MathF.PI * x));
        }
    }

    private static void Gas(float[] s, Noise noise)
    {
        var low = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            var x = (float)i / s.Length;
            low += (noise.Next() - low) * 0.3f;
            var rise = MathF.Sin(MathF.Tau * (180 * t + 500 * t * t)) * 0.3f;
            s[i] = (0.5f * low + rise) * MathF.Sin(MathF.PI * x);
        }
    }

    private static void LowPass(float[] s, float k)
    {
        var y = s[^1];
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < s.Length; i++) s[i] = y += (s[i] - y) * k;
        }
    }

    private static float[] Peak(float[] s, float level)
    {
        var peak = 1e-6f;
        foreach (var v in s) peak = MathF.Max(peak, MathF.Abs(v));
        return Scale(s, level / peak);
    }

    /// <summary>Loops are levelled by their loudness, not their peaks.</summary>
    private static float[] Rms(float[] s, float level)
    {
        var sum = 0.0;
        foreach (var v in s) sum += v * v;
        return Scale(s, level / (float)Math.Max(1e-6, Math.Sqrt(sum / s.Length)));
    }

    private static float[] Scale(float[] s, float gain)
    {
        for (var i = 0; i < s.Length; i++) s[i] = Math.Clamp(s[i] * gain, -1f, 1f);
        return s;
    }

    /// <summary>A small deterministic noise source (xorshift), values in -1..1.</summary>
    private struct Noise(uint seed)
    {
        private uint state = seed == 0 ? 1u : seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / 2147483647.5f - 1f;
        }
    }
}
