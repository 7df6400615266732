using Lanesplit.Desktop;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Audio;

/// <summary>What the mixer plays during a headless scenario, written to a WAV file as --audio-out writes it, and read back.</summary>
internal sealed class Recording : IDisposable
{
    public const int Rate = 44100;
    private readonly string folder = Directory.CreateTempSubdirectory("lanesplit-audio").FullName;
    private readonly HeadlessSound sound;
    private readonly HeadlessHost host;
    private readonly long firstFrame;
    private short[]? samples;

    public Recording(HeadlessHost host)
    {
        this.host = host;
        File = Path.Combine(folder, "mix.wav");
        sound = new HeadlessSound(host.Engine, host.Engine.Log, File);
        host.AfterFrame = sound.Frame;
        firstFrame = host.Engine.Time.FrameCount;
    }

    public string File { get; }

    /// <summary>Seconds of sound written so far: one game step of samples per frame.</summary>
    public float Now => (host.Engine.Time.FrameCount - firstFrame) * (float)AudioHost.SamplesPerStep / Rate;

    /// <summary>Closes the file and reads its samples.</summary>
    public Wav Stop()
    {
        host.AfterFrame = null;
        sound.Dispose();
        samples ??= Wav.Read(File);
        return new Wav(samples);
    }

    public void Dispose()
    {
        if (host.AfterFrame is not null) Stop();
        Directory.Delete(folder, true);
    }
}
