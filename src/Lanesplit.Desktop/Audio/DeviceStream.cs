using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>
/// The sound device pulls the mix itself, on its own thread, as it needs samples: the buffer never waits for the
/// frame loop, so a slow frame cannot leave a gap in the sound.
/// </summary>
internal static unsafe class DeviceStream
{
    private static Mixer? mixer;
    private static WavRecorder? recorder;
    private static AudioStream stream;

    public static bool Open(Mixer mix, WavRecorder? tap)
    {
        stream = Raylib.LoadAudioStream((uint)Mixer.SampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(stream)) return false;
        lock (mix.Gate)
        {
            mixer = mix;
            recorder = tap;
        }
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        return true;
    }

    public static void Close()
    {
        if (!Raylib.IsAudioStreamValid(stream)) return;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        stream = default;
        if (mixer is { } mix)
        {
            lock (mix.Gate)
            {
                mixer = null;
                recorder = null;
            }
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        var mix = mixer;
        if (mix is null)
        {
            output.Clear();
            return;
        }
        lock (mix.Gate)
        {
            mix.Render(output);
            recorder?.Write(output);
        }
    }
}
