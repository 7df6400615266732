/*
 * Checks which clip sits on the music and effect sources as the ride, the crash and the sound
 * switch act on them. RideFixture builds the scene and SoundManager.instance is read from it, so
 * the fixture comes first. The switch, Constants.IS_SOUND_PLAY, is static and shared by the whole
 * game.
 */
using Lanesplit.Tests.Ride;
using Xunit;

namespace Lanesplit.Tests.Screens;

public class SoundTests
{
    [Fact]
    public void The_ride_swaps_engine_loops_on_the_music_source_and_the_crash_replaces_them()
    {
        var f = new RideFixture();
        f.UntilPlaying();
        var music = SoundManager.instance!.musicSource!;
        Assert.Same(SoundManager.instance.engnie, music.Clip);
        Assert.True(music.IsPlaying && music.Loop);
        // Holding the input swaps the idle loop for the running one on the same source within two
        // frames.
        f.Input.Hold();
        f.Host.Frames(2);
        Assert.Same(SoundManager.instance.run, music.Clip);
        SoundManager.instance.MusicOnDie();
        Assert.Same(SoundManager.instance.hurt, music.Clip);
        Assert.False(music.Loop);
    }

    [Fact]
    public void With_the_switch_off_nothing_plays_and_a_second_effect_cuts_off_the_first()
    {
        var f = new RideFixture();
        var sound = SoundManager.instance!;
        Constants.IS_SOUND_PLAY = false;
        sound.Click();
        Assert.False(sound.efxSource!.IsPlaying);
        Constants.IS_SOUND_PLAY = true;
        sound.ItemFly();
        // Effects share one source, so the second replaces the first's clip.
        sound.ItemGlass();
        Assert.Same(sound.itemGlass, sound.efxSource.Clip);
        sound.ItemFly();
        f.Host.Wait(3.1f);
        Assert.False(sound.efxSource.IsPlaying);
    }

    [Fact]
    public void The_pause_sound_button_stores_the_switch_and_the_ride_starts_nothing_until_its_next_engine_sound()
    {
        var f = new RideFixture();
        f.UntilPlaying();
        var console = new Platform.AutomationConsole(f.Host, f.Input, TextWriter.Null);
        console.Execute("press Pause");
        console.Execute("press SoundClick");
        Assert.False(Constants.IS_SOUND_PLAY);
        Assert.Equal(Constants.SOUND_OFF, f.Engine.Store.GetString(Constants.SOUND_STATE));
        Assert.False(SoundManager.instance!.MusicIsPlay());
        console.Execute("press SoundClick");
        Assert.True(Constants.IS_SOUND_PLAY);
        // Switching sound on restores the setting but starts no clip; the engine loop returns with
        // the hold after Resume.
        Assert.False(SoundManager.instance.MusicIsPlay());
        console.Execute("press Resume");
        f.Input.Hold();
        f.Host.Frames(2);
        Assert.True(SoundManager.instance.MusicIsPlay());
    }
}
