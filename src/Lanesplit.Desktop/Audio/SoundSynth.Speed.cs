namespace Lanesplit.Desktop;

/// <summary>The sounds of speed and reward: wind, a vehicle passing close, the crash, coin and pick-up chimes.</summary>
internal static partial class SoundSynth
{
    /// <summary>Rushing air: band-passed noise with a slow gust, folded over its ends so the loop has no seam.</summary>
    private static void Wind(float[] s, Noise noise)
    {
        var fold = SampleRate / 10;
        var longer = new float[s.Length + fold];
        var band = new BandPass(650, 0.6f);
        var air = new BandPass(2400, 0.9f);
        for (var i = 0; i < longer.Length; i++)
        {
            var x = (float)i / s.Length;
            var gust = 0.85f + 0.15f * MathF.Sin(MathF.Tau * x);
            var n = noise.Next();
            longer[i] = gust * (band.Next(n) + 0.35f * air.Next(n));
        }
        for (var i = 0; i < s.Length; i++) s[i] = longer[i];
        for (var i = 0; i < fold; i++)
        {
            var w = (float)i / fold;
            s[i] = longer[i] * MathF.Sqrt(w) + longer[s.Length + i] * MathF.Sqrt(1 - w);
        }
    }

    /// <summary>A vehicle going by: noise whose band falls as it passes (the Doppler drop), swelling and dying away.</summary>
    private static void PassBy(float[] s, Noise noise)
    {
        var body = new BandPass(900, 0.5f);
        var hiss = new BandPass(3000, 0.7f);
        for (var i = 0; i < s.Length; i++)
        {
            var x = (float)i / s.Length;
            var swell = x < 0.3f ? x / 0.3f : MathF.Exp(-(x - 0.3f) * 7f);
            body.Tune(1100 - 700 * x);
            hiss.Tune(3600 - 1800 * x);
            var n = noise.Next();
            s[i] = swell * swell * (body.Next(n) + 0.5f * hiss.Next(n));
        }
    }

    /// <summary>A low body blow, a mid-range crunch of metal and plastic, struck panels ringing and a scrape along the road.</summary>
    private static void Crash(float[] s, Noise noise)
    {
        var crunch = new BandPass(1200, 0.8f);
        var scrape = new BandPass(2600, 0.5f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            var thump = MathF.Sin(MathF.Tau * (110 - 55 * t) * t) * MathF.Exp(-t * 9f);
            var n = noise.Next();
            var punch = crunch.Next(n) * 2.2f * MathF.Exp(-t * 14f) * MathF.Min(1f, t * 800f);
            var panels = (MathF.Sin(MathF.Tau * 613 * t) + 0.7f * MathF.Sin(MathF.Tau * 1297 * t) + 0.4f * MathF.Sin(MathF.Tau * 2113 * t))
                * 0.22f * MathF.Exp(-MathF.Abs(t - 0.12f) * 18f);
            var slide = scrape.Next(n) * 0.55f * MathF.Exp(-t * 2.5f) * (0.6f + 0.4f * MathF.Sin(MathF.Tau * 23 * t)) * MathF.Min(1f, t * 10f);
            s[i] = 0.9f * thump + punch + panels + slide;
        }
    }

    /// <summary>Bell-like notes one after another, each ringing on over the next.</summary>
    private static void Chime(float[] s, float[] notes, float gap, float decay)
    {
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            var v = 0f;
            for (var k = 0; k < notes.Length; k++)
            {
                var at = t - k * gap;
                if (at < 0) break;
                var ring = MathF.Exp(-at / decay) * MathF.Min(1f, at * 1500f);
                v += ring * (MathF.Sin(MathF.Tau * notes[k] * at) + 0.3f * MathF.Sin(MathF.Tau * notes[k] * 2.76f * at) * MathF.Exp(-at * 20f));
            }
            s[i] = v * Fade(s.Length, i);
        }
    }

    /// <summary>A rising run of short triangle notes.</summary>
    private static void Arpeggio(float[] s, float[] notes)
    {
        var each = s.Length / (notes.Length + 2);
        for (var i = 0; i < s.Length; i++)
        {
            var k = Math.Min(i / each, notes.Length - 1);
            var at = Time(i - k * each);
            s[i] = Triangle(Time(i) * notes[k]) * MathF.Exp(-at * 12f) * MathF.Min(1f, at * 1500f) * Fade(s.Length, i);
        }
    }

    /// <summary>The last 10 ms fade to nothing, so a clip never ends on a step.</summary>
    private static float Fade(int length, int i) => MathF.Min(1f, (length - i) / (SampleRate * 0.01f));

    /// <summary>A state-variable band-pass filter (Chamberlin), retunable per sample.</summary>
    private struct BandPass(float hertz, float damping)
    {
        private float f = Coefficient(hertz);
        private float low;
        private float band;

        public void Tune(float hertz) => f = Coefficient(hertz);

        public float Next(float input)
        {
            low += f * band;
            var high = input - low - damping * band;
            band += f * high;
            return band;
        }

        private static float Coefficient(float hertz) => 2f * MathF.Sin(MathF.PI * MathF.Min(hertz, SampleRate / 6f) / SampleRate);
    }
}
