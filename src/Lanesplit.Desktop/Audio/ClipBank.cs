using System.Runtime.InteropServices;
using Lanesplit.Platform;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>
/// The device side of every clip: a sound for plays and one-shots, and for looping plays a music stream over a
/// WAV image in native memory (Raylib keeps reading it for the stream's life, so it must not move or go away).
/// </summary>
internal sealed unsafe class ClipBank : IDisposable
{
    private readonly Dictionary<string, Clip> clips = new(StringComparer.Ordinal);

    public ClipBank()
    {
        foreach (var name in SoundClips.All) Get(name, SoundClips.LengthOf(name));
    }

    public Clip Get(AudioClip clip) => Get(clip.Name, clip.Length);

    private Clip Get(string name, float length)
    {
        if (clips.TryGetValue(name, out var clip)) return clip;
        clip = new Clip(SoundSynth.Make(name, length));
        clips[name] = clip;
        return clip;
    }

    public void Dispose()
    {
        foreach (var clip in clips.Values) clip.Dispose();
        clips.Clear();
    }

    internal sealed class Clip : IDisposable
    {
        private readonly short[] pcm;
        private byte* wav;
        private Music music;
        private bool hasMusic;
        private Sound oneShot;
        private bool hasOneShot;

        public Clip(short[] pcm)
        {
            this.pcm = pcm;
            fixed (short* data = pcm)
            {
                Sound = Raylib.LoadSoundFromWave(new Wave
                {
                    SampleCount = (uint)pcm.Length,
                    SampleRate = SoundSynth.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = data,
                });
            }
        }

        public Sound Sound { get; }

        public bool IsValid => Raylib.IsSoundValid(Sound);

        /// <summary>A voice of its own for a source; only made from a valid sound (an alias of nothing crashes).</summary>
        public Sound? NewVoice() => IsValid ? Raylib.LoadSoundAlias(Sound) : null;

        /// <summary>The voice one-shots of this clip share, so they play over whatever the sources play.</summary>
        public Sound? OneShotVoice()
        {
            if (hasOneShot) return oneShot;
            if (NewVoice() is not { } voice) return null;
            oneShot = voice;
            hasOneShot = true;
            return oneShot;
        }

        public Music? Loop()
        {
            if (hasMusic) return music;
            var size = 44 + pcm.Length * 2;
            wav = (byte*)NativeMemory.Alloc((nuint)size);
            WriteWav(new Span<byte>(wav, size));
            Music m;
            fixed (byte* type = ".wav\0"u8) m = Raylib.LoadMusicStreamFromMemory((sbyte*)type, wav, size);
            if (!Raylib.IsMusicValid(m))
            {
                NativeMemory.Free(wav);
                wav = null;
                return null;
            }
            m.Looping = true;
            music = m;
            hasMusic = true;
            return music;
        }

        private void WriteWav(Span<byte> o)
        {
            var dataBytes = pcm.Length * 2;
            "RIFF"u8.CopyTo(o);
            BitConverter.TryWriteBytes(o[4..], 36 + dataBytes);
            "WAVEfmt "u8.CopyTo(o[8..]);
            BitConverter.TryWriteBytes(o[16..], 16);
            BitConverter.TryWriteBytes(o[20..], (short)1);
            BitConverter.TryWriteBytes(o[22..], (short)1);
            BitConverter.TryWriteBytes(o[24..], SoundSynth.SampleRate);
            BitConverter.TryWriteBytes(o[28..], SoundSynth.SampleRate * 2);
            BitConverter.TryWriteBytes(o[32..], (short)2);
            BitConverter.TryWriteBytes(o[34..], (short)16);
            "data"u8.CopyTo(o[36..]);
            BitConverter.TryWriteBytes(o[40..], dataBytes);
            MemoryMarshal.AsBytes(pcm.AsSpan()).CopyTo(o[44..]);
        }

        public void Dispose()
        {
            if (hasOneShot) Raylib.UnloadSoundAlias(oneShot);
            hasOneShot = false;
            if (hasMusic) Raylib.UnloadMusicStream(music);
            hasMusic = false;
            if (wav is not null) NativeMemory.Free(wav);
            wav = null;
            if (IsValid) Raylib.UnloadSound(Sound);
        }
    }
}
