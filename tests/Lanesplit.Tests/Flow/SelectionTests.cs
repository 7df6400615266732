/*
 * The bike selection is played through swipes, arrows, purchases and rewarded videos, with checks
 * on the chosen index, the labels, the coins and the locks. InSelection brings a fixture to the
 * scene, and the tests then wait about 0.85 seconds after a step wherever they need the group at
 * rest or the price panel up to date. Tests about restarts call Run several times with one path,
 * so that the settings file is all that links one game to the next. JXLib.jxLib holds the bikes of
 * the current game and is read again in each run.
 */
using System.Numerics;
using Lanesplit.Platform;
using Lanesplit.Tests.Ads;
using Lanesplit.Tests.ServiceLayers;
using Xunit;

namespace Lanesplit.Tests.Flow;

/// <summary>The bike selection: swipes, the price panel, buying with coins, video unlocks and what a restart keeps.</summary>
public class SelectionTests
{
    private static AppFixture InSelection(SettingsStore? store = null, int? coins = null, GameSettings? settings = null)
    {
        var f = new AppFixture(store: store, settings: settings, stored: s =>
        {
            // The balance is written only when a test gives one, so 0 is stored too, while null
            // leaves the stored or starting balance alone. A later run on the same file would
            // otherwise lose what the earlier one left.
            if (coins is { } c) s.SetInt("coin", c);
        });
        f.ToSelection();
        return f;
    }

    /// <summary>
    /// One bike is 4.8 units wide in this row: the group rests at 4.8 for bike 0, 0 for bike 1 and
    /// -4.8 for bike 2.
    /// </summary>
    private static float GroupX => SelectController.selector!.modelsGroup!.Transform.Position.X;

    /// <summary>A finger put down at the screen's centre, moved until the pointer's world x has changed by <paramref name="worldDx"/>, and lifted.</summary>
    private static void Swipe(AppFixture f, float worldDx)
    {
        var centre = new Vector2(f.Engine.Screen.Width / 2f, f.Engine.Screen.Height / 2f);
        // The world width of one pixel is measured between two neighbouring points, so the swipe
        // has the same world length at any screen size. If a pixel were 0.001 wide, a worldDx of
        // 0.03 would become 30 pixels.
        var perPixel = f.Engine.ScreenToWorldPoint(new Vector3(centre.X + 1, centre.Y, 1)).X - f.Engine.ScreenToWorldPoint(new Vector3(centre.X, centre.Y, 1)).X;
        f.Host.Input.Begin(centre);
        // A frame runs after each of the three phases, so the game sees the press, the move and
        // the release separately.
        f.Host.RunFrame();
        f.Host.Input.Move(centre + new Vector2(worldDx / perPixel, 0));
        f.Host.RunFrame();
        f.Host.Input.End();
        f.Host.RunFrame();
    }

    /// <summary>
    /// There is no bike before bike 0, so the swipe can only pull the group out of place. Right
    /// after the release it is away from 4.8, and 0.85 seconds later it is back.
    /// </summary>
    [Fact]
    public void A_swipe_right_of_003_on_bike_0_changes_nothing_and_the_group_moves_back_to_48()
    {
        var f = InSelection();
        Swipe(f, 0.03f);
        Assert.Equal(0, f.Select.selectIndex);
        Assert.NotEqual(4.8f, GroupX, 3);
        f.Wait(0.85f);
        Assert.Equal(4.8f, GroupX, 3);
    }

    /// <summary>
    /// Bike 2 is the last one. The longer swipe of -0.05 leaves the index at 2, and the group ends
    /// at -4.8 again.
    /// </summary>
    [Fact]
    public void A_swipe_left_steps_a_bike_and_on_bike_2_it_only_moves_back_to_minus_48()
    {
        var f = InSelection();
        Swipe(f, -0.03f);
        Assert.Equal(1, f.Select.selectIndex);
        f.Wait(0.85f);
        f.Press(nameof(SelectController.Next));
        f.Wait(0.85f);
        Assert.Equal(2, f.Select.selectIndex);
        Swipe(f, -0.05f);
        Assert.Equal(2, f.Select.selectIndex);
        f.Wait(0.85f);
        Assert.Equal(-4.8f, GroupX, 3);
    }

    [Fact]
    public void An_arrow_shows_only_where_there_is_a_bike_that_way_and_the_price_panel_follows_the_centred_bike_after_the_move()
    {
        var f = InSelection();
        var efx = SoundManager.instance!.efxSource!;
        Assert.False(f.Select.previousButton!.ActiveSelf);
        // Pressing a button that is not shown throws, which proves that the arrow is out of reach
        // as well as hidden.
        Assert.Throws<ScriptException>(() => f.Press(nameof(SelectController.Previous)));
        // The version of the sound source is noted before the press. A different one afterwards
        // shows that the click was played.
        var clicks = efx.Version;
        f.Press(nameof(SelectController.Next));
        Assert.NotEqual(clicks, efx.Version);
        Assert.True(f.Select.previousButton.ActiveSelf);
        // Bike 1 is already chosen and locked, yet the play button still shows, because the panel
        // changes only when the move is over. After the wait the price has taken its place.
        Assert.True(f.Select.playButton!.ActiveSelf);
        f.Wait(0.85f);
        Assert.False(f.Select.playButton.ActiveSelf);
        Assert.True(f.Select.unlock!.ActiveSelf);
        Assert.Equal(JXLib.jxLib!.motos[1].cost.ToString(), f.Select.textCoinUnlock!.Text);
        Assert.Equal(0.8f, f.Select.spriteSpeed!.FillAmount, 3);
        f.Press(nameof(SelectController.Next));
        Assert.False(f.Select.nextButton!.ActiveSelf);
    }

    /// <summary>
    /// With 500 coins and a price of 500, the purchase must go through and leave 0, so an equal
    /// balance counts as enough. Bike 2 is then out of reach and stays locked.
    /// </summary>
    [Fact]
    public void Buying_with_a_balance_equal_to_the_price_leaves_0_and_a_short_balance_blinks()
    {
        var f = InSelection(coins: 500);
        f.Press(nameof(SelectController.Next));
        f.Wait(0.85f);
        Assert.Equal(500, JXLib.jxLib!.motos[1].cost);
        f.Press(nameof(SelectController.BuyModel));
        Assert.Equal(0, f.Coins);
        Assert.False(JXLib.jxLib.motos[1].locked);
        Assert.Equal("0", f.Select.coinText!.Text);
        Assert.True(f.Select.playButton!.ActiveSelf);

        f.Press(nameof(SelectController.Next));
        f.Wait(0.85f);
        f.Press(nameof(SelectController.BuyModel));
        Assert.True(JXLib.jxLib.motos[2].locked);
        // The label is blank 0.05 seconds after the refused purchase and shows "0" again 0.8
        // seconds later, so the blink has to end with the text restored.
        f.Wait(0.05f);
        Assert.Equal("", f.Select.coinText.Text);
        f.Wait(0.8f);
        Assert.Equal("0", f.Select.coinText.Text);
    }

    /// <summary>
    /// Bike 2 goes to 1 of 2, and the trip to the home scene and back must not reset it. In
    /// between, bike 1 is unlocked by its single video, which shows that each bike has its own
    /// count: bike 2 still reads "1 / 2" afterwards.
    /// </summary>
    [Fact]
    public void Bike_2_needs_two_videos_and_keeps_its_count_across_visits_bike_1_needs_one()
    {
        var f = InSelection(settings: TestAdSettings.VideosOnly);
        f.Press(nameof(SelectController.Next));
        f.Press(nameof(SelectController.Next));
        f.Wait(0.85f);
        WatchVideo(f);
        Assert.Equal("1 / 2", f.Select.NumberWatchVideo_text!.Text);
        Assert.True(JXLib.jxLib!.motos[2].locked);

        f.Press(nameof(SelectController.Back));
        f.UntilScene(Constants.HOME_SCENE);
        f.Press(nameof(Home.Play));
        f.UntilScene(Constants.MODEL_SCENE);
        f.Press(nameof(SelectController.Next));
        Assert.Equal("0 / 1", f.Select.CanWatchVideo_text!.Text);
        WatchVideo(f);
        Assert.Equal("1 / 1", f.Select.NumberWatchVideo_text!.Text);
        Assert.False(JXLib.jxLib.motos[1].locked);
        f.Press(nameof(SelectController.Next));
        Assert.Equal("1 / 2", f.Select.CanWatchVideo_text.Text);
        WatchVideo(f);
        Assert.Equal("2 / 2", f.Select.NumberWatchVideo_text.Text);
        Assert.False(JXLib.jxLib.motos[2].locked);
        Assert.True(f.Select.playButton!.ActiveSelf);
    }

    /// <summary>One run of the game on the data folder's store, as a player starts it; the store is closed at the end as a quit closes it.</summary>
    private static void Run(string path, Action<AppFixture> play)
    {
        // The using declaration closes the store when play returns or an assertion throws, so the
        // next run can open the same path.
        using var store = SettingsStore.Open(path, LogWatch.Create());
        play(InSelection(store, settings: TestAdSettings.With(1)));
    }

    private static void WatchVideo(AppFixture f)
    {
        // The press works only when a video has loaded and the offer is visible, so both are
        // awaited for up to 5 seconds. The short waits let the ad come up before it is finished
        // and closed, and let the selection take in the reward before the caller checks it.
        f.Host.RunUntil(() => JxAdmob.instance!.IsRewardVideoLoaded() && f.Select.WatchVideoToPlayObject!.ActiveInHierarchy, 5, "the video offer");
        f.Press(nameof(SelectController.ButtonWatchVideoToUnlockMoto));
        f.Wait(0.2f);
        f.Run("ad finish\nad close");
        f.Wait(0.2f);
    }

    /// <summary>
    /// A fresh array in bike order at each read, so [false, false, true] means that only bike 2 is
    /// locked.
    /// </summary>
    private static bool[] Locked => Array.ConvertAll(JXLib.jxLib!.motos, m => m.locked);

    [Fact]
    public void A_bought_bike_stays_owned_after_a_restart_and_its_coins_are_taken_once()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "settings.db");
        // Kept outside the runs so that the second can expect the same balance, 1000 less the
        // price. If loading an owned bike charged for it again, the balance would be lower.
        var cost = 0;
        Run(path, f =>
        {
            f.Press(nameof(SelectController.Next));
            f.Wait(0.85f);
            cost = JXLib.jxLib!.motos[1].cost;
            f.Press(nameof(SelectController.BuyModel));
            Assert.Equal(1000 - cost, f.Coins);
        });
        Run(path, f =>
        {
            Assert.Equal([false, false, true], Locked);
            Assert.Equal(1000 - cost, f.Coins);
            Assert.Equal(1, f.Engine.Store.GetInt(JXLib.OwnedKey(1)));
            f.Press(nameof(SelectController.Next));
            f.Wait(0.85f);
            Assert.True(f.Select.playButton!.ActiveSelf);
            f.Press(nameof(SelectController.Play));
            f.UntilScene(Constants.PRE_LOADIND_SCENE);
            Assert.Equal(1, GameController.motoId);
        });
    }

    /// <summary>
    /// The stored count goes from 1 after the first run to 2 in the second, which unlocks the bike.
    /// The third run watches nothing and finds the unlock in the file, with the 1000 coins
    /// untouched.
    /// </summary>
    [Fact]
    public void One_video_for_bike_2_a_restart_and_one_more_unlock_it_for_good()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "settings.db");
        Run(path, f =>
        {
            f.Press(nameof(SelectController.Next));
            f.Press(nameof(SelectController.Next));
            f.Wait(0.85f);
            WatchVideo(f);
            Assert.Equal("1 / 2", f.Select.NumberWatchVideo_text!.Text);
            Assert.True(JXLib.jxLib!.motos[2].locked);
        });
        Run(path, f =>
        {
            Assert.Equal([false, true, true], Locked);
            f.Press(nameof(SelectController.Next));
            f.Press(nameof(SelectController.Next));
            f.Wait(0.85f);
            Assert.Equal("1 / 2", f.Select.NumberWatchVideo_text!.Text);
            WatchVideo(f);
            Assert.Equal("2 / 2", f.Select.NumberWatchVideo_text.Text);
            Assert.Equal([false, true, false], Locked);
        });
        Run(path, f =>
        {
            Assert.Equal([false, true, false], Locked);
            Assert.Equal(1000, f.Coins);
            Assert.Equal((1, 2), (f.Engine.Store.GetInt(JXLib.OwnedKey(2)), f.Engine.Store.GetInt(JXLib.KEY_VIDEOS_BIKE_2)));
        });
    }

    [Fact]
    public void A_purchase_is_on_disk_at_once_so_a_killed_process_keeps_the_coins_spent()
    {
        var dir = Directory.CreateTempSubdirectory("lanesplit-buy-");
        try
        {
            var path = Path.Combine(dir.FullName, "settings.db");
            var store = SettingsStore.Open(path, LogWatch.Create());
            var f = InSelection(store);
            f.Press(nameof(SelectController.Next));
            f.Wait(0.85f);
            f.Press(nameof(SelectController.BuyModel));
            // Opened while the first store is still open, so the balance it reads was written by
            // the purchase itself and not by a close.
            using var reopened = SettingsStore.Open(path, LogWatch.Create());
            Assert.Equal(1000 - JXLib.jxLib!.motos[1].cost, reopened.GetInt("coin"));
            store.Dispose();
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void A_locked_bike_does_not_start_and_play_on_an_unlocked_one_stores_the_choice()
    {
        var f = InSelection();
        f.Press(nameof(SelectController.Next));
        f.Wait(0.85f);
        // Play is called directly because its button is hidden on a locked bike and pressing a
        // hidden button throws. This way the lock check inside Play is tested too.
        f.Select.Play();
        f.Host.RunFrame();
        Assert.Equal(Constants.MODEL_SCENE, f.Scene);
        f.Press(nameof(SelectController.Previous));
        f.Wait(0.85f);
        f.Press(nameof(SelectController.Play));
        f.UntilScene(Constants.PRE_LOADIND_SCENE);
        // The default of -1 tells a stored 0 from a missing key, as bike 0 would otherwise look
        // the same as no choice stored.
        Assert.Equal(0, f.Engine.Store.GetInt(Constants.KEY_SELECT_INDEX, -1));
        Assert.Equal(0, GameController.motoId);
    }

    [Fact]
    public void Offline_retry_shakes_the_lost_connection_popup_and_cancel_quits()
    {
        var f = InSelection();
        f.Run("online off");
        f.Press(nameof(SelectController.Play));
        var popup = f.Select.PopupLostConnect!;
        Assert.True(popup.ActiveSelf);
        f.Press(nameof(SelectController.ButtonRetryLostConnect));
        // Shortly after the offline retry the popup's scale is off 1, and half a second later it
        // is back at exactly 1, so the shake leaves no lasting change in size.
        f.Wait(0.05f);
        Assert.NotEqual(Vector3.One, popup.Transform.LocalScale);
        f.Wait(0.5f);
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);
        f.Press(nameof(SelectController.ButtonCancelLostConnect));
        Assert.True(f.Engine.App.QuitRequested);
    }
}
