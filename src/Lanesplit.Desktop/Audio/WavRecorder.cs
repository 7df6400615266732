/*
 * Streams samples to disk as they come and completes the header last. The constructor reserves the
 * header's 44 bytes with a data size of zero, Write appends samples and counts them, and Dispose
 * seeks back to store the true sizes. Nothing here locks, so calls must not overlap: the device
 * path writes under the mixer's gate, and AudioHost closes the stream before disposing the
 * recorder.
 */
using System.Runtime.InteropServices;
using Lanesplit.Platform;

namespace Lanesplit.Desktop;

/// <summary>Writes what the mixer plays to a 16-bit mono WAV file; the header's sizes are filled in when it closes.</summary>
internal sealed class WavRecorder : IDisposable
{
    private const int HeaderBytes = 44;
    private readonly FileStream file;
    private readonly short[] pcm = new short[4096];
    private long samples;

    private WavRecorder(FileStream file)
    {
        this.file = file;
        Span<byte> header = stackalloc byte[HeaderBytes];
        WriteHeader(header, 0);
        file.Write(header);
    }

    /// <summary>Null, with the reason logged, when the file cannot be made.</summary>
    public static WavRecorder? Open(string path, Log log)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
            return new WavRecorder(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error("audio out: cannot write " + path + ": " + e.Message);
            return null;
        }
    }

    public long SampleCount => samples;

    public void Write(ReadOnlySpan<float> mix)
    {
        while (mix.Length > 0)
        {
            // Longer input goes out in pieces of at most 4096 samples, so the one buffer is
            // reused.
            var n = Math.Min(mix.Length, pcm.Length);
            // The mixer limits its output to -1..1, so the product fits a short: 1 gives 32767,
            // and 0.5 gives 16383.5, rounded to 16384.
            for (var i = 0; i < n; i++) pcm[i] = (short)MathF.Round(mix[i] * short.MaxValue);
            file.Write(MemoryMarshal.AsBytes(pcm.AsSpan(0, n)));
            samples += n;
            mix = mix[n..];
        }
    }

    private static void WriteHeader(Span<byte> o, long sampleCount)
    {
        // Two bytes per sample: 735 samples make 1470 data bytes and a RIFF size of 1506. The cap
        // keeps 36 + dataBytes within an int.
        var dataBytes = (int)Math.Min(sampleCount * 2, int.MaxValue - HeaderBytes);
        "RIFF"u8.CopyTo(o);
        BitConverter.TryWriteBytes(o[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(o[8..]);
        BitConverter.TryWriteBytes(o[16..], 16);
        BitConverter.TryWriteBytes(o[20..], (short)1);
        BitConverter.TryWriteBytes(o[22..], (short)1);
        BitConverter.TryWriteBytes(o[24..], Mixer.SampleRate);
        BitConverter.TryWriteBytes(o[28..], Mixer.SampleRate * 2);
        BitConverter.TryWriteBytes(o[32..], (short)2);
        BitConverter.TryWriteBytes(o[34..], (short)16);
        "data"u8.CopyTo(o[36..]);
        BitConverter.TryWriteBytes(o[40..], dataBytes);
    }

    public void Dispose()
    {
        Span<byte> header = stackalloc byte[HeaderBytes];
        WriteHeader(header, samples);
        file.Flush();
        file.Seek(0, SeekOrigin.Begin);
        file.Write(header);
        file.Dispose();
    }
}
