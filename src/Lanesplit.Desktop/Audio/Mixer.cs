using Lanesplit.Platform;

namespace Lanesplit.Desktop;

/// <summary>
/// The game's own software mix of every playing sound into one mono stream. Gains and rates glide (a loop that
/// replaces another crossfades with it; a pause fades out), so nothing the game does makes a click. The frame loop
/// changes voices and the device's thread renders, both under <see cref="Gate"/>.
/// </summary>
internal sealed class Mixer
{
    public const int SampleRate = SoundSynth.SampleRate;
    public const int VoiceCount = 32;

    /// <summary>A loop fades in, and any voice fades out, over this long.</summary>
    public const float FadeSeconds = 0.05f;

    private const float GainStep = 1f / (FadeSeconds * SampleRate);
    private const float RateGlide = 1f / (0.06f * SampleRate);

    private readonly MixVoice[] voices = new MixVoice[VoiceCount];

    public Lock Gate { get; } = new();

    public float MusicVolume { get; set; } = 1f;

    public float EffectsVolume { get; set; } = 1f;

    /// <summary>Starts a voice; a loop fades in, a one-shot starts at once (its own attack is in the clip). -1 when every voice is busy.</summary>
    public int Start(float[] samples, bool loop, float gain, float rate, AudioBus bus)
    {
        var slot = FreeSlot();
        if (slot < 0) return -1;
        ref var v = ref voices[slot];
        v = new MixVoice
        {
            Samples = samples,
            Loop = loop,
            Gain = loop ? 0f : gain,
            TargetGain = gain,
            HeldGain = gain,
            Rate = rate,
            TargetRate = rate,
            Bus = bus,
            Serial = (v.Serial + 1) & 0x7fffff,
        };
        return Handle(slot, v.Serial);
    }

    /// <summary>Sets where the voice's gain and rate glide to.</summary>
    public void Steer(int handle, float gain, float rate)
    {
        if (!Find(handle, out var slot)) return;
        ref var v = ref voices[slot];
        if (!v.Paused && !v.Releasing) v.TargetGain = gain;
        v.TargetRate = rate;
        v.HeldGain = gain;
    }

    public void Pause(int handle)
    {
        if (!Find(handle, out var slot)) return;
        ref var v = ref voices[slot];
        v.Paused = true;
        v.TargetGain = 0f;
    }

    public void Resume(int handle)
    {
        if (!Find(handle, out var slot)) return;
        ref var v = ref voices[slot];
        v.Paused = false;
        v.TargetGain = v.HeldGain;
    }

    /// <summary>Fades the voice out and frees it.</summary>
    public void Release(int handle)
    {
        if (!Find(handle, out var slot)) return;
        ref var v = ref voices[slot];
        v.Releasing = true;
        v.Paused = false;
        v.TargetGain = 0f;
    }

    public bool IsSounding(int handle) => Find(handle, out _);

    public int ActiveVoices
    {
        get
        {
            var count = 0;
            for (var i = 0; i < voices.Length; i++) count += voices[i].Samples is null ? 0 : 1;
            return count;
        }
    }

    /// <summary>Mixes the next samples into <paramref name="output"/> (overwritten), limited to -1..1.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        for (var i = 0; i < voices.Length; i++)
        {
            if (voices[i].Samples is null) continue;
            var bus = voices[i].Bus == AudioBus.Music ? MusicVolume : EffectsVolume;
            RenderVoice(ref voices[i], output, bus);
        }
        for (var i = 0; i < output.Length; i++) output[i] = Limit(output[i]);
    }

    private static void RenderVoice(ref MixVoice v, Span<float> output, float bus)
    {
        var data = v.Samples!;
        var length = data.Length;
        for (var i = 0; i < output.Length; i++)
        {
            v.Gain = Approach(v.Gain, v.TargetGain, GainStep);
            if (v.Gain <= 0f && v.TargetGain <= 0f)
            {
                // A paused voice or a loop turned down keeps its place; anything else silent is done.
                if (v.Releasing || (!v.Paused && !v.Loop)) v.Samples = null;
                return;
            }
            v.Rate += (v.TargetRate - v.Rate) * RateGlide;
            var at = (int)v.Position;
            var frac = (float)(v.Position - at);
            var next = at + 1 < length ? data[at + 1] : v.Loop ? data[0] : 0f;
            output[i] += (data[at] + (next - data[at]) * frac) * v.Gain * bus;
            v.Position += v.Rate;
            if (v.Position < length) continue;
            if (!v.Loop)
            {
                v.Samples = null;
                return;
            }
            v.Position %= length;
        }
    }

    /// <summary>Untouched up to 0.8, then bent smoothly towards full scale instead of clipping hard.</summary>
    private static float Limit(float x)
    {
        const float Knee = 0.8f;
        var size = MathF.Abs(x);
        if (size <= Knee) return x;
        return MathF.CopySign(Knee + (1 - Knee) * MathF.Tanh((size - Knee) / (1 - Knee)), x);
    }

    private static float Approach(float value, float target, float step)
    {
        if (value < target) return MathF.Min(target, value + step);
        return value > target ? MathF.Max(target, value - step) : value;
    }

    private int FreeSlot()
    {
        for (var i = 0; i < voices.Length; i++)
        {
            if (voices[i].Samples is null) return i;
        }
        return -1;
    }

    private static int Handle(int slot, int serial) => (serial << 8) | slot;

    private bool Find(int handle, out int slot)
    {
        slot = handle & 0xff;
        if (handle < 0 || slot >= voices.Length) return false;
        return voices[slot].Samples is not null && voices[slot].Serial == handle >> 8;
    }

    private struct MixVoice
    {
        public float[]? Samples;
        public double Position;
        public float Gain;
        public float TargetGain;
        public float HeldGain;
        public float Rate;
        public float TargetRate;
        public bool Loop;
        public bool Paused;
        public bool Releasing;
        public AudioBus Bus;
        public int Serial;
    }
}
