namespace Lanesplit.Tests.Audio;

/// <summary>A mono 16-bit recording and the measures the tests take of it: level, pitch, hiss, silent runs.</summary>
internal sealed class Wav(short[] samples)
{
    public const int Rate = Recording.Rate;

    public float Seconds => (float)samples.Length / Rate;

    public static short[] Read(string file)
    {
        var bytes = System.IO.File.ReadAllBytes(file);
        if (bytes.Length < 44 || BitConverter.ToInt32(bytes, 24) != Rate || BitConverter.ToInt16(bytes, 22) != 1)
            throw new InvalidDataException("not a mono 44.1 kHz WAV: " + file);
        var count = BitConverter.ToInt32(bytes, 40) / 2;
        var pcm = new short[count];
        Buffer.BlockCopy(bytes, 44, pcm, 0, count * 2);
        return pcm;
    }

    private ReadOnlySpan<short> Span(float from, float to)
    {
        var a = Math.Clamp((int)(from * Rate), 0, samples.Length);
        var b = Math.Clamp((int)(to * Rate), a, samples.Length);
        return samples.AsSpan(a, b - a);
    }

    /// <summary>RMS level in dB below full scale.</summary>
    public double Db(float from, float to)
    {
        var s = Span(from, to);
        var sum = 0.0;
        foreach (var x in s) sum += (double)x * x;
        return 10 * Math.Log10(sum / Math.Max(1, s.Length) / (32768.0 * 32768.0) + 1e-12);
    }

    /// <summary>The level of the sample-to-sample change: the hiss of air, barely touched by the low engine.</summary>
    public double HissDb(float from, float to)
    {
        var s = Span(from, to);
        var sum = 0.0;
        for (var i = 1; i < s.Length; i++) sum += (double)(s[i] - s[i - 1]) * (s[i] - s[i - 1]);
        return 10 * Math.Log10(sum / Math.Max(1, s.Length) / (32768.0 * 32768.0) + 1e-12);
    }

    /// <summary>The strongest tone between 35 and 200 Hz (the engine's firing note), by a scan of single-frequency transforms.</summary>
    public double PitchHz(float from, float to)
    {
        var s = Span(from, to);
        var best = 0.0;
        var bestHz = 0.0;
        for (var hz = 35.0; hz <= 200.0; hz += 0.5)
        {
            var power = Goertzel(s, hz);
            if (power <= best) continue;
            best = power;
            bestHz = hz;
        }
        return bestHz;
    }

    /// <summary>The power of one tone over the span, in dB: a chime's notes stand out of the engine and the air.</summary>
    public double ToneDb(float from, float to, double hz)
    {
        var s = Span(from, to);
        return 10 * Math.Log10(Goertzel(s, hz) / Math.Max(1.0, (double)s.Length * s.Length) + 1e-12);
    }

    private static double Goertzel(ReadOnlySpan<short> s, double hz)
    {
        var k = 2 * Math.Cos(2 * Math.PI * hz / Rate);
        double a = 0, b = 0;
        foreach (var x in s)
        {
            var c = x + k * a - b;
            b = a;
            a = c;
        }
        return a * a + b * b - k * a * b;
    }

    /// <summary>The longest run of samples at (or next to) zero, in milliseconds.</summary>
    public double LongestSilenceMs(float from, float to)
    {
        var s = Span(from, to);
        int run = 0, longest = 0;
        foreach (var x in s)
        {
            run = Math.Abs((int)x) <= 2 ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        return longest * 1000.0 / Rate;
    }

    /// <summary>The biggest step from one sample to the next, as a share of full scale: a hard cut shows as a step.</summary>
    public double LargestStep(float from, float to)
    {
        var s = Span(from, to);
        var most = 0;
        for (var i = 1; i < s.Length; i++) most = Math.Max(most, Math.Abs(s[i] - s[i - 1]));
        return most / 32768.0;
    }
}
