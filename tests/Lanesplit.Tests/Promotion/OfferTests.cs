/*
 * Plays the free-coin page against a loopback server that supplies the offer document and the
 * icons. A test first serves its offers, because the game asks for them at start-up, then boots
 * the game, loads the screen, opens the page and reads the rows, the coin balance and the taken
 * marks. The last two tests leave the page out and run the free-coin button's routine directly.
 * That routine reports through a static flag in Constants, which outlives a single game, so those
 * tests assert it before and after each change.
 */
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Promotion;

/// <summary>The free-coin page's install offers, their taken marks, and the free-coin button routine.</summary>
public sealed class OfferTests : IDisposable
{
    private readonly PromotionServer server = new();

    public OfferTests()
    {
        server.Serve("/icons/alpha.png", PromotionScreen.Picture);
        server.Serve("/icons/beta.png", PromotionScreen.Picture);
        server.Serve("/icons/gamma.png", PromotionScreen.Picture);
    }

    public void Dispose() => server.Dispose();

    /// <summary>
    /// Builds one entry of install_apps. The coin is written as quoted text, because the parser
    /// rejects a JSON number. The default icon points at the loopback server, which has pictures
    /// for alpha, beta and gamma; another name would get a 404.
    /// </summary>
    private string Offer(string name, int coin = 50, string? url = null, string? icon = null) =>
        "{ \"name\": \"" + name + "\", \"icon\": \"" + (icon ?? server.Address + "/icons/" + name + ".png") + "\", \"url\": \""
        + (url ?? "https://store.example/" + name) + "\", \"coin\": \"" + coin + "\", \"description\": \"About " + name + "\" }";

    /// <summary>
    /// The empty rating and watch_video objects are needed: a document without watch_video fails
    /// before its offers are stored.
    /// </summary>
    private void ServeOffers(params string[] offers) =>
        server.Serve(PromotionServer.FreeCoin, "{ \"rating\": {}, \"watch_video\": {}, \"install_apps\": [" + string.Join(", ", offers) + "] }");

    private static void OpenPage(PromotionFixture game, PromotionScreen screen)
    {
        screen.Page.SetActive(true);
        game.Host.RunFrame();
    }

    [Fact]
    public void Taken_offers_get_no_row_and_the_rows_use_the_icon_slots_of_their_ids()
    {
        ServeOffers(Offer("alpha"), Offer("beta"), Offer("gamma"));
        var (game, screen) = PromotionScreen.Start(server);
        // A taken mark is the value 1 under "More App" joined directly to the install address. It
        // is set before the page opens, so beta is already taken when the rows are made.
        game.Engine.Store.SetInt("More Apphttps://store.example/beta", 1);
        game.UntilAnswered();
        game.Load(PromotionScreen.Name);

        OpenPage(game, screen);
        // Waits for slots 0 and 2 only, since slot 1 belongs to the taken beta and stays null.
        game.RunUntil(() => game.Lib.IconInstallAppList[0] is not null && game.Lib.IconInstallAppList[2] is not null, "both rows' icons");

        var rows = screen.Rows();
        Assert.Equal(["alpha", "gamma"], rows.Select(r => r.appname!.Text));
        Assert.Equal(["About alpha", "About gamma"], rows.Select(r => r.description!.Text));
        Assert.Equal(["50", "50"], rows.Select(r => r.coin!.Text));
        // Slots follow the offer's position in the document, not its row: three offers give three
        // slots, and gamma is row 1 but uses slot 2.
        Assert.Equal(3, game.Lib.IconInstallAppList.Count);
        Assert.NotNull(game.Lib.IconInstallAppList[0]);
        Assert.Null(game.Lib.IconInstallAppList[1]);
        Assert.Same(game.Lib.IconInstallAppList[2], rows[1].icon!.Sprite);
        Assert.All(rows, r => Assert.True(r.Loading!.IsDestroyed));
        Assert.Equal(0, server.CountOf("/icons/beta.png"));
    }

    [Fact]
    public void A_page_opened_before_the_document_is_empty_and_gets_its_rows_when_opened_again()
    {
        ServeOffers(Offer("alpha"), Offer("beta"));
        // Holding before the start keeps the offer list absent while the page is first opened.
        server.Hold(PromotionServer.FreeCoin);
        var (game, screen) = PromotionScreen.Start(server);
        game.Load(PromotionScreen.Name);

        OpenPage(game, screen);
        Assert.Empty(screen.Rows());
        // Closed here so that the next OpenPage is a real change from inactive to active.
        screen.Page.SetActive(false);

        server.Release(PromotionServer.FreeCoin);
        game.UntilAnswered();
        OpenPage(game, screen);
        Assert.Equal(2, screen.Rows().Count);

        // A further opening with the same offers must still show 2 rows, not 4.
        screen.Page.SetActive(false);
        OpenPage(game, screen);
        Assert.Equal(2, screen.Rows().Count);
    }

    [Fact]
    public void Taking_an_offer_opens_its_page_credits_once_and_it_is_gone_after_a_restart()
    {
        // The restart needs a real file, and the random part of its name keeps runs from reading
        // each other's marks.
        var path = Path.Combine(Path.GetTempPath(), "lanesplit-offers-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            ServeOffers(Offer("alpha", coin: 50), Offer("beta", coin: 30));
            using (var store = SettingsStore.Open(path, new Log(false)))
            {
                var (game, screen) = PromotionScreen.Start(server, store: store);
                game.UntilAnswered();
                game.Load(PromotionScreen.Name);
                var before = game.Coins;
                OpenPage(game, screen);

                // Both offers have a row, and the press lands on the first, so alpha's 50 is paid
                // and not beta's 30.
                game.Run("press InstallNow");
                var row = screen.Rows()[0];
                Assert.Equal(["https://store.example/alpha"], game.Opened);
                Assert.False(row.GetButton!.Interactable);
                Assert.Equal(before + 50, game.Coins);
                Assert.Equal(1, game.Engine.Store.GetInt("More Apphttps://store.example/alpha"));
                // A click on the disabled button reports false and must not pay a second time.
                Assert.False(row.GetButton.Click());
                Assert.Equal(before + 50, game.Coins);
                // The balance rises at once, while the label counts up over several frames.
                game.Host.RunUntil(() => screen.CoinLabel.Text == (before + 50).ToString(System.Globalization.CultureInfo.InvariantCulture), 10, "the count-up");
                store.Flush();
            }

            // Opened after the first store's block has closed it, and disposed at the end of the
            // try block, so the file is free when the finally block deletes it.
            using var reopened = SettingsStore.Open(path, new Log(false));
            var (again, page) = PromotionScreen.Start(server, store: reopened);
            again.UntilAnswered();
            again.Load(PromotionScreen.Name);
            OpenPage(again, page);
            Assert.Equal(["beta"], page.Rows().Select(r => r.appname!.Text));
            // True while beta is still untaken, so this result does not mean that all offers are
            // gone.
            Assert.True(again.Lib.CheckAllAppInstall());
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// A market address is rewritten to the store's web address with all that follows "id=" kept,
    /// whatever the case of its scheme. An empty id and other schemes are refused, which the null
    /// stands for.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/alpha", "https://store.example/alpha")]
    [InlineData("market://details?id=com.example.alpha", "https://play.google.com/store/apps/details?id=com.example.alpha")]
    [InlineData("MARKET://details?id=com.example.alpha&referrer=coins", "https://play.google.com/store/apps/details?id=com.example.alpha&referrer=coins")]
    [InlineData("market://details?id=", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("lanesplit://coins", null)]
    public void An_offer_pays_and_is_taken_when_its_web_or_store_address_opens_and_earns_nothing_when_refused(string address, string? opens)
    {
        if (opens is null) LogWatch.Expect("link refused, not a web address: " + address);
        ServeOffers(Offer("alpha", url: address));
        var (game, screen) = PromotionScreen.Start(server);
        game.UntilAnswered();
        game.Load(PromotionScreen.Name);
        var before = game.Coins;
        OpenPage(game, screen);

        game.Run("press InstallNow");

        var paid = opens is not null;
        Assert.Equal(opens is null ? [] : [opens], game.Opened);
        Assert.Equal(before + (paid ? 50 : 0), game.Coins);
        Assert.Equal(paid ? 1 : 0, game.Engine.Store.GetInt("More App" + address));
        // A refused offer keeps its button enabled.
        Assert.Equal(!paid, screen.Rows()[0].GetButton!.Interactable);
    }

    /// <summary>
    /// In "ab.png" the last dot is at index 2, one too early, and "noextension" has none, so
    /// neither is fetched.
    /// </summary>
    [Theory]
    [InlineData("ab.png", 0)]
    [InlineData("noextension", 0)]
    [InlineData("/icons/alpha.png", 1)]
    public void A_row_fetches_its_icon_only_when_the_last_dot_is_at_index_3_or_later(string icon, int requests)
    {
        // Attribute values must be constants, so the server's address is added at run time.
        var address = icon.StartsWith('/') ? server.Address + icon : icon;
        ServeOffers(Offer("alpha", icon: address));
        var (game, screen) = PromotionScreen.Start(server);
        game.UntilAnswered();
        game.Load(PromotionScreen.Name);
        OpenPage(game, screen);
        // Gives an unwanted request a second of game time to show up before the count of 0 is
        // checked.
        game.Host.Wait(1);
        if (requests > 0) game.RunUntil(() => game.Lib.IconInstallAppList[0] is not null, "the icon");

        Assert.Equal(requests, server.CountOf("/icons/alpha.png"));
        Assert.Equal(requests > 0, screen.Rows()[0].Loading!.IsDestroyed);
        Assert.True(screen.Rows()[0].GetButton!.Interactable);
    }

    [Fact]
    public void The_button_routine_with_time_out_0_decides_at_once_from_the_current_data()
    {
        // No offers are served, so the exchange ends with a 404 and there is no offer list.
        var (game, _) = PromotionScreen.Start(server);
        game.UntilAnswered();
        var button = game.Engine.CreateObject("freeCoin");
        var replace = game.Engine.CreateObject("instead");
        replace.SetActive(false);

        // The results are read without running a frame, so the routine must decide within
        // StartRoutine itself.
        game.Lib.StartRoutine(game.Lib.HandleSetEnableGetFreeCoinButton(button, 0, replace));
        Assert.False(button.ActiveSelf);
        Assert.True(replace.ActiveSelf);
        Assert.False(Constants.isShowPopUpGetFreeCoin);

        game.Lib.InstallApp = [new InstallItem { installUrl = "https://store.example/x", coin = 5 }];
        game.Lib.StartRoutine(game.Lib.HandleSetEnableGetFreeCoinButton(button, 0, replace));
        Assert.True(button.ActiveSelf);
        Assert.False(replace.ActiveSelf);
        Assert.True(Constants.isShowPopUpGetFreeCoin);
    }

    [Fact]
    public void The_button_routine_shows_the_button_soon_after_a_late_document_and_hides_it_after_the_time_out_without_one()
    {
        ServeOffers(Offer("alpha"));
        server.Hold(PromotionServer.FreeCoin);
        var (game, _) = PromotionScreen.Start(server);
        game.Host.RunFrame();
        var button = game.Engine.CreateObject("freeCoin");
        var started = game.Engine.Time.Time;
        game.Lib.StartRoutine(game.Lib.HandleSetEnableGetFreeCoinButton(button, 40));

        game.Host.Wait(3);
        Assert.False(Constants.isShowPopUpGetFreeCoin);
        server.Release(PromotionServer.FreeCoin);
        game.RunUntil(() => Constants.isShowPopUpGetFreeCoin, "the free-coin button");
        Assert.True(button.ActiveSelf);
        // At least 3 seconds passed in the wait above; staying below 39 proves that the document,
        // not the time-out of 40, ended the routine.
        Assert.InRange(game.Engine.Time.Time - started, 3, 39);

        var empty = game.Engine.CreateObject("emptyFreeCoin");
        // An empty list counts like a missing one: the routine waits out the full time before it
        // hides the button.
        game.Lib.InstallApp = [];
        var start = game.Engine.Time.Time;
        game.Lib.StartRoutine(game.Lib.HandleSetEnableGetFreeCoinButton(empty, 40));
        game.Host.RunUntil(() => !empty.ActiveSelf, 45, "the time-out");
        Assert.InRange(game.Engine.Time.Time - start, 39.9, 41);
        Assert.False(Constants.isShowPopUpGetFreeCoin);
    }
}
