/*
 * Tests the home screen through button presses and the back key, looking at the static
 * controllers, the settings store and the engine's quit flag. Starting values are stored before
 * the application starts, because the sound switch is read then. Several tests go on to a second
 * scene or a second application to see what lasts: music across the menus, the stored rating
 * across starts. The back key tests check its order, an open panel first and quitting only after
 * that.
 */
using System.Numerics;
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Flow;

/// <summary>The home screen: the sound switch read at start, the rate button and its stars, the back key and the music.</summary>
public class HomeTests
{
    /// <summary>
    /// Null means nothing is stored, which gives the default. The match is exact: other letter case
    /// or an empty text counts as off.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("sound_on", true)]
    [InlineData("sound_off", false)]
    [InlineData("Sound_On", false)]
    [InlineData("", false)]
    public void Sound_is_on_by_default_and_off_for_any_other_stored_text(string? stored, bool on)
    {
        var f = new AppFixture(stored: s =>
        {
            if (stored is not null) s.SetString(Constants.SOUND_STATE, stored);
        });
        f.UntilScene(Constants.HOME_SCENE);
        Assert.Equal(on, Constants.IS_SOUND_PLAY);
        Assert.Equal(on, SoundManager.instance!.MusicIsPlay());
        Assert.Same(on ? SoundManager.instance.menu : null, SoundManager.instance.musicSource!.Clip);
    }

    [Fact]
    public void The_sound_switch_is_read_once_per_start_and_the_menu_music_plays_on_across_the_menus()
    {
        var f = new AppFixture();
        f.UntilScene(Constants.HOME_SCENE);
        var music = SoundManager.instance!.musicSource!;
        // The same Version at the end, with the music still playing, shows that the clip was not
        // started anew on the way through the scenes.
        var started = music.Version;
        // Written straight to the store and not through the sound button, so the running game must
        // go on with the value it read at start.
        f.Engine.Store.SetString(Constants.SOUND_STATE, Constants.SOUND_OFF);
        f.Press(nameof(Home.Play));
        f.UntilScene(Constants.MODEL_SCENE);
        f.Press(nameof(SelectController.Back));
        f.UntilScene(Constants.HOME_SCENE);
        Assert.True(Constants.IS_SOUND_PLAY);
        Assert.True(music.IsPlaying);
        Assert.Equal(started, music.Version);
    }

    [Fact]
    public void Sound_off_at_start_keeps_the_menus_silent_and_turning_it_on_in_the_selection_starts_the_menu_music_at_once()
    {
        var f = new AppFixture(stored: s => s.SetString(Constants.SOUND_STATE, Constants.SOUND_OFF));
        f.ToSelection();
        var sound = SoundManager.instance!;
        // Pressed for its effect sound: with sound off, neither music nor effects may play.
        f.Press(nameof(SelectController.Next));
        Assert.False(sound.MusicIsPlay() || sound.efxSource!.IsPlaying);
        var button = f.Engine.Scenes.Active!.Find(nameof(SoundController.SoundClick))!.Require<Image>();
        Assert.Equal(MenuUi.SoundOff, button.Color);

        f.Press(nameof(SoundController.SoundClick));
        Assert.True(Constants.IS_SOUND_PLAY);
        // The clip must be put in at this moment, since a start with sound off leaves the music
        // source without one.
        Assert.Same(sound.menu, sound.musicSource!.Clip);
        Assert.True(sound.MusicIsPlay());
        Assert.NotEqual(MenuUi.SoundOff, button.Color);
        Assert.Equal(Constants.SOUND_ON, f.Engine.Store.GetString(Constants.SOUND_STATE));
    }

    [Fact]
    public void Four_stars_open_the_store_store_rate_app_10_and_hide_the_rate_button_for_good()
    {
        // One store shared by two applications stands for a device on which the game is started
        // twice.
        var store = SettingsStore.InMemory(LogWatch.Create());
        var f = new AppFixture(store: store);
        f.UntilScene(Constants.HOME_SCENE);
        Assert.True(Home.home!.ButtonRateApp!.ActiveSelf);
        f.Press(nameof(Home.ButtonOpenPopUpRate));
        f.Press("ButtonStar_4");
        f.Press(nameof(Home.ButtonRateIt));
        Assert.Equal(10, store.GetInt(Constants.KEY_RATE_APP));
        Assert.False(Home.home.PopUpRate!.ActiveSelf);
        Assert.False(Home.home.ButtonRateApp.ActiveSelf);
        Assert.Equal(JXAds.LostFocus_State.RATE_APP_1, JXAds.instance!.lostfocusstate);
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.lanesplit.game"], f.Opened);

        var later = new AppFixture(store: store);
        later.UntilScene(Constants.HOME_SCENE);
        // Home.home now belongs to the second application, so this checks what it made of the
        // stored value.
        Assert.False(Home.home!.ButtonRateApp!.ActiveSelf);
    }

    /// <summary>
    /// Zero is the case where the rating is sent with no star pressed.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Three_stars_or_none_close_the_popup_and_store_nothing(int stars)
    {
        var f = new AppFixture();
        f.UntilScene(Constants.HOME_SCENE);
        f.Press(nameof(Home.ButtonOpenPopUpRate));
        if (stars > 0) f.Press("ButtonStar_" + stars);
        f.Press(nameof(Home.ButtonRateIt));
        Assert.False(Home.home!.PopUpRate!.ActiveSelf);
        // Asks for the key itself, which tells "nothing stored" from a stored zero.
        Assert.False(f.Engine.Store.HasKey(Constants.KEY_RATE_APP));
        Assert.True(Home.home.ButtonRateApp!.ActiveSelf);
        Assert.Empty(f.Opened);
    }

    [Fact]
    public void Star_4_after_star_5_darkens_star_5_and_pops_stars_1_to_4_in_again_from_nothing()
    {
        var f = new AppFixture();
        f.UntilScene(Constants.HOME_SCENE);
        f.Press(nameof(Home.ButtonOpenPopUpRate));
        f.Press("ButtonStar_5");
        // Long enough for the stars to finish growing to 1.3.
        f.Wait(0.2f);
        var stars = Home.home!.StarWhite;
        Assert.All(stars, s => Assert.Equal(new Vector3(1.3f, 1.3f, 1), s.Transform.LocalScale));
        f.Press("ButtonStar_4");
        Assert.Equal(4, Home.home.StarCount);
        // Index 4 is star 5; the slice up to 4 below holds stars 1 to 4.
        Assert.False(stars[4].ActiveSelf);
        // Looked at before any wait: the four stars are back at zero scale even though they had
        // been fully grown.
        Assert.All(stars[..4], s => Assert.True(s.ActiveSelf && s.Transform.LocalScale == Vector3.Zero));
        f.Wait(0.2f);
        Assert.All(stars[..4], s => Assert.Equal(new Vector3(1.3f, 1.3f, 1), s.Transform.LocalScale));
        // Each press logs once, however many stars it lights.
        Assert.Equal(1, LogLines(f, "button star 4"));
        Assert.Equal(1, LogLines(f, "button star 5"));
    }

    [Fact]
    public void The_back_key_quits_from_home_and_first_closes_the_more_apps_panel_restarting_the_music()
    {
        var f = new AppFixture();
        f.UntilScene(Constants.HOME_SCENE);
        f.Press(nameof(JXAdsController.ShowSmartMoreApps));
        var music = SoundManager.instance!.musicSource!;
        // Opening the panel stops the music, so playing again after the back key proves a restart.
        Assert.False(music.IsPlaying);
        f.BackKey();
        Assert.False(CartController.cartController!.smartMoreAppOrLevelAds!.ActiveSelf);
        Assert.True(music.IsPlaying);
        // One back key does one thing: it closed the panel and must not also quit.
        Assert.False(f.Engine.App.QuitRequested);
        f.BackKey();
        Assert.True(f.Engine.App.QuitRequested);
    }

    [Fact]
    public void The_back_key_on_the_rating_popup_closes_it_and_stores_nothing_and_the_next_one_quits()
    {
        var f = new AppFixture();
        f.UntilScene(Constants.HOME_SCENE);
        f.Press(nameof(Home.ButtonOpenPopUpRate));
        // Chosen but never sent with ButtonRateIt, so the back key has to drop it: the count
        // returns to 0 and nothing is stored.
        f.Press("ButtonStar_5");
        f.BackKey();
        Assert.False(f.Engine.App.QuitRequested);
        Assert.False(Home.home!.PopUpRate!.ActiveSelf);
        Assert.Equal(0, Home.home.StarCount);
        Assert.False(f.Engine.Store.HasKey(Constants.KEY_RATE_APP));
        f.BackKey();
        Assert.True(f.Engine.App.QuitRequested);
    }

    [Fact]
    public void Play_offline_opens_the_lost_connection_popup_whose_retry_shakes_it_and_cancel_quits()
    {
        var f = new AppFixture(online: false);
        f.UntilScene(Constants.HOME_SCENE);
        f.Press(nameof(Home.Play));
        var popup = Home.home!.PopupLostConnect!;
        Assert.True(popup.ActiveSelf);
        f.Press(nameof(Home.ButtonRetryLostConnect));
        // 0.05 s is in the middle of the shake; after another 0.5 s the popup must be back at its
        // exact scale.
        f.Wait(0.05f);
        Assert.NotEqual(Vector3.One, popup.Transform.LocalScale);
        f.Wait(0.5f);
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);
        // Still offline, so the retry leads nowhere.
        Assert.Equal(Constants.HOME_SCENE, f.Scene);
        f.Press(nameof(Home.ButtonCancelLostConnect));
        Assert.True(f.Engine.App.QuitRequested);
    }

    /// <summary>
    /// Matches the end of each line, so whatever the log puts before the message does not matter.
    /// Only the lines kept in Recent are counted.
    /// </summary>
    private static int LogLines(AppFixture f, string line)
    {
        var n = 0;
        foreach (var l in f.Engine.Log.Recent)
        {
            if (l.EndsWith(line, StringComparison.Ordinal)) n++;
        }
        return n;
    }
}
