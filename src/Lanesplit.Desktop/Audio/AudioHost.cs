using Lanesplit.Platform;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>The audio device, or silence: without a device the game runs on, its sources keep their own state.</summary>
internal sealed class AudioHost : IDisposable
{
    private readonly ClipBank? bank;
    private readonly AudioMirror? mirror;

    public AudioHost(Log log)
    {
        if (!SoundHardware.Present())
        {
            log.Info("no sound card or sound server; the game runs silent");
            return;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("no audio device; the game runs silent");
            return;
        }
        bank = new ClipBank();
        mirror = new AudioMirror(bank);
    }

    public void Update(List<AudioSource> sources, VolumeMix mix) => mirror?.Update(sources, mix);

    public void Dispose()
    {
        mirror?.Dispose();
        bank?.Dispose();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
