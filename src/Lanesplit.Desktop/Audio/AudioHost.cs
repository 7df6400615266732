using Lanesplit.Platform;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>
/// The game's sound: its mix played on the device, or silence without one. With a recording file the mix is
/// written too: from the device as it plays, or without a device one fixed step of samples per game step.
/// </summary>
internal sealed class AudioHost : IDisposable
{
    public const int SamplesPerStep = Mixer.SampleRate / 60;

    private readonly Mixer? mixer;
    private readonly AudioMirror? mirror;
    private readonly WavRecorder? recorder;
    private readonly float[] step = new float[SamplesPerStep];
    private readonly bool triedDevice;
    private readonly bool onDevice;

    public AudioHost(Log log, string? recordTo, bool tryDevice)
    {
        recorder = recordTo is null ? null : WavRecorder.Open(recordTo, log);
        triedDevice = tryDevice;
        if (tryDevice) onDevice = OpenDevice(log);
        if (!onDevice && recorder is null) return;
        mixer = new Mixer();
        mirror = new AudioMirror(mixer, new ClipBank());
        if (onDevice && !DeviceStream.Open(mixer, recorder))
        {
            log.Info("the audio stream did not open; the game runs silent");
            onDevice = false;
        }
    }

    private static bool OpenDevice(Log log)
    {
        if (!SoundHardware.Present())
        {
            log.Info("no sound card or sound server; the game runs silent");
            return false;
        }
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return true;
        log.Info("no audio device; the game runs silent");
        return false;
    }

    public int ActiveVoices
    {
        get
        {
            if (mixer is null) return 0;
            lock (mixer.Gate) return mixer.ActiveVoices;
        }
    }

    /// <summary>Follows the sources; without a device, records the samples of the game steps just run.</summary>
    public void Update(List<AudioSource> sources, AudioMix mix, int steps)
    {
        if (mirror is null || mixer is null) return;
        mirror.Update(sources, mix);
        if (onDevice || recorder is null) return;
        for (var i = 0; i < steps; i++)
        {
            mixer.Render(step);
            recorder.Write(step);
        }
    }

    public void Dispose()
    {
        if (onDevice) DeviceStream.Close();
        recorder?.Dispose();
        if (triedDevice && Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
