using Lanesplit.Desktop;
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Audio;

/// <summary>The mixer's voices come back when their sound is over, however quiet it was: a muted source must not use them up.</summary>
public class MixerTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void One_shots_free_their_voices_when_they_end_even_at_no_volume(float gain)
    {
        var mixer = new Mixer();
        var clip = new float[Mixer.SampleRate / 10];
        for (var i = 0; i < Mixer.VoiceCount * 2; i++) mixer.Start(clip, false, gain, 1f, AudioBus.Effects);
        mixer.Render(new float[Mixer.SampleRate / 5]);
        Assert.Equal(0, mixer.ActiveVoices);
        Assert.True(mixer.Start(clip, true, gain, 1f, AudioBus.Music) >= 0);
    }
}
