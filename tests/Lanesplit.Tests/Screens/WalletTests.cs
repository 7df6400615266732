/*
 * Tests the library object that holds the coin balance, the bikes and the run counters, without
 * the play scene. The nested Wallet creates an engine, the services and two labels. Its
 * constructor runs no frame, so a test can change values first and let the first RunFrame carry
 * out the library's start-up. Credits reach the store at once while the labels follow in scaled
 * game time, so balance and text are asserted apart.
 */
using Lanesplit.Game;
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Screens;

/// <summary>The library's start-up and the coin wallet with its count-up read-outs.</summary>
public class WalletTests
{
    /// <summary>The library alone, as the start-up creates it, in a scene with two coin labels.</summary>
    private sealed class Wallet
    {
        /// <summary>
        /// Null coins leave the key unwritten, as on a device's first start; any number is stored
        /// before the services are created.
        /// </summary>
        public Wallet(int? coins = 100, SettingsStore? store = null)
        {
            Engine = new Platform.Engine(Ride.RideFixture.TestEngineOptions(1, store));
            Host = new HeadlessHost(Engine);
            if (coins is { } c) Engine.Store.SetInt("coin", c);
            GameApp.CreateServices(Engine);
            Lib = JXLib.jxLib!;
            First = Engine.CreateObject("coinA").AddComponent<Label>();
            Second = Engine.CreateObject("coinB").AddComponent<Label>();
            Lib.CoinText = [First, Second];
        }

        public Platform.Engine Engine { get; }

        public HeadlessHost Host { get; }

        public JXLib Lib { get; }

        public Label First { get; }

        public Label Second { get; }

        public int Stored => Engine.Store.GetInt("coin");
    }

    [Fact]
    public void The_first_start_on_a_device_writes_1000_coins_and_saves_them_at_once()
    {
        var path = Path.Combine(Path.GetTempPath(), "lanesplit-wallet-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            // Both stores are disposed on leaving the try block, before the finally deletes their
            // file.
            using var store = SettingsStore.Open(path, LogWatch.Create());
            var wallet = new Wallet(coins: null, store: store);
            wallet.Host.RunFrame();
            // Opened while the first store is still open, so the coins are found just if they were
            // already saved. The default of -1 tells a missing key from a balance of 0.
            using var reread = SettingsStore.Open(path, LogWatch.Create());
            Assert.Equal(1000, reread.GetInt("coin", -1));

            var again = new Wallet(coins: 7);
            again.Host.RunFrame();
            Assert.Equal(7, again.Stored);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Start_up_locks_the_second_and_third_bike_again_and_zeroes_the_counters()
    {
        var w = new Wallet();
        // Wrong values go in before the first frame, so the asserts prove that start-up resets
        // them.
        foreach (var bike in w.Lib.motos) bike.locked = false;
        w.Lib.total_play = 4;
        w.Lib.total_lose = 3;
        w.Lib.NumberWatchVideoToUnlockMoto = 2;
        w.Host.RunFrame();
        Assert.Equal([false, true, true], w.Lib.motos.Select(m => m.locked));
        Assert.Equal((0, 0, 0), (w.Lib.total_play, w.Lib.total_lose, w.Lib.NumberWatchVideoToUnlockMoto));
        Assert.True(w.Lib.IsAskingServer || w.Engine.Log.Contains("promotion: no"));
    }

    [Fact]
    public void A_second_library_removes_itself_and_the_first_keeps_its_counters()
    {
        var w = new Wallet();
        w.Host.RunFrame();
        w.Lib.total_play = 2;
        var copy = w.Engine.CreateObject("JXLib").AddComponent<JXLib>();
        w.Host.RunFrame();
        Assert.Same(w.Lib, JXLib.jxLib);
        Assert.True(copy.Owner.IsDestroyed);
        // Still 2: the copy's start-up did not zero the first library's counters.
        Assert.Equal(2, w.Lib.total_play);
    }

    /// <summary>
    /// A negative credit lowers the balance, 100 - 30 = 70, but the labels never count down and
    /// stay at 100.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 100)]
    [InlineData(-30, 70, 100)]
    [InlineData(4, 104, 104)]
    public void A_credit_is_stored_at_once_and_the_read_outs_count_up_from_the_old_balance(int credit, int stored, int shownAtEnd)
    {
        var w = new Wallet();
        w.Host.RunFrame();
        w.Lib.AddCoin(credit);
        Assert.Equal(stored, w.Stored);
        Assert.Equal("100", w.First.Text);
        // Nothing moves in the first 0.45 s; by 1.95 s the count-up has ended.
        w.Host.Wait(0.45f);
        Assert.Equal("100", w.Second.Text);
        w.Host.Wait(1.5f);
        Assert.Equal(shownAtEnd.ToString(), w.First.Text);
        Assert.Equal(shownAtEnd.ToString(), w.Second.Text);
    }

    [Fact]
    public void Two_quick_credits_leave_the_read_outs_on_the_stored_balance_and_skip_a_removed_label()
    {
        var w = new Wallet();
        var extra = w.Engine.CreateObject("selectionCoins").AddComponent<Label>();
        w.Lib.CoinTxtPlayScen = extra;
        w.Host.RunFrame();
        w.Lib.AddCoin(12);
        w.Host.Wait(0.7f);
        w.Lib.AddCoin(3);
        Assert.Equal(115, w.Stored);
        // The second credit counts up from the balance before it: 100 + 12 = 112, then 112 + 3 =
        // 115.
        Assert.Equal("112", w.First.Text);
        // Destroyed during the count-up while still listed in CoinText; the other labels must
        // reach the end regardless.
        w.Engine.Destroy(w.Second.Owner);
        w.Host.Wait(3);
        Assert.Equal("115", w.First.Text);
        Assert.Equal("115", extra.Text);
    }

    [Fact]
    public void A_credit_while_paused_is_stored_and_the_read_outs_wait_for_the_game_to_go_on()
    {
        var w = new Wallet();
        w.Host.RunFrame();
        w.Engine.Time.TimeScale = 0;
        w.Lib.AddCoin(2);
        Assert.Equal(102, w.Stored);
        // The host's 3 s pass, but at time scale 0 the count-up makes no progress.
        w.Host.Wait(3);
        Assert.Equal("100", w.First.Text);
        w.Engine.Time.TimeScale = 1;
        w.Host.Wait(0.75f);
        Assert.Equal("102", w.First.Text);
    }

    /// <summary>
    /// The rows rule out no offer, an offer paying 0 and one already taken; 20 coins not yet taken
    /// count.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0, false)]
    [InlineData(true, 0, 0, false)]
    [InlineData(true, 20, 1, false)]
    [InlineData(true, 20, 0, true)]
    public void Only_an_offer_not_yet_taken_that_pays_coins_counts_as_unclaimed(bool offers, int coin, int taken, bool unclaimed)
    {
        var w = new Wallet();
        w.Host.RunFrame();
        if (offers) w.Lib.InstallApp = [new InstallItem { id = 0, installUrl = "https://example.test/app", coin = coin }];
        // The taken flag is stored under "More App" joined directly to the install URL.
        w.Engine.Store.SetInt("More Apphttps://example.test/app", taken);
        Assert.Equal(unclaimed, w.Lib.CheckAllAppInstall());
    }

    [Fact]
    public void The_connection_test_follows_the_network_the_game_sees()
    {
        var w = new Wallet();
        w.Engine.Reachability.Override = false;
        Assert.False(JXLib.IsInternetConnection());
        w.Engine.Reachability.Override = true;
        Assert.True(JXLib.IsInternetConnection());
        // Taking 130 from 100 stops at 0 instead of storing -30.
        w.Lib.MinusCoin(130);
        Assert.Equal(0, w.Stored);
    }
}
