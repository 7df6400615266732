/*
 * Tests the more-apps panel and the level ad against a PromotionServer whose document each test
 * writes for itself. The constructor serves the pictures, ServePromotion builds the document with
 * a chosen number of entries, and Answered starts a game and waits until the document is in. A
 * test then loads a scene, which is when the panel and the level-ad button decide whether to show.
 * Counting the requests under /pictures/ tells whether a picture was fetched, fetched again or
 * left alone.
 */
using Xunit;

namespace Lanesplit.Tests.Promotion;

/// <summary>The more-apps panel, its automatic opening, the level-ad button and popup, and the picture address rule.</summary>
public sealed class MoreAppsTests : IDisposable
{
    private readonly PromotionServer server = new();

    public MoreAppsTests()
    {
        // Seven pictures are two more than the panel has slots, so a request for an entry that
        // does not fit would be answered and counted.
        for (var i = 0; i < 7; i++) server.Serve("/pictures/app" + i + ".png", PromotionScreen.Picture);
        server.Serve("/pictures/level.jpg", Media.ImageFixtures.GreyJpeg());
        server.Serve("/pictures/app.jpeg", PromotionScreen.Picture);
        // The address has an accepted ending but the content is no image, so the failure comes
        // after the download and not before it.
        server.Serve("/pictures/broken.png", "<html>not a picture</html>");
    }

    public void Dispose() => server.Dispose();

    private string App(int i, string? image = null) =>
        "{ \"url\": \"https://store.example/app" + i + "\", \"image\": \"" + (image ?? server.Address + "/pictures/app" + i + ".png") + "\" }";

    /// <summary>
    /// The entry count includes the big ad: 3 gives app0 as big_ad and app1 and app2 in more_app,
    /// while 0 gives no big_ad and an empty array.
    /// </summary>
    private void ServePromotion(int entries, string? levelImage = "/pictures/level.jpg", Func<int, string>? app = null)
    {
        app ??= i => App(i);
        // For 0 entries the count would be -1, which Enumerable.Range rejects with an exception.
        var more = string.Join(", ", Enumerable.Range(1, Math.Max(0, entries - 1)).Select(app));
        var big = entries > 0 ? "\"big_ad\": " + app(0) + ", " : "";
        // A path starting with a slash is completed with the server's address; null or an empty
        // string gives the level ad an empty image.
        var image = levelImage is null ? "" : levelImage.StartsWith('/') ? server.Address + levelImage : levelImage;
        server.Serve(PromotionServer.FreeScreen, "{ \"number_level_passed_to_rate\": {}, \"level_ad\": { \"url\": \"https://store.example/level\", \"image\": \""
            + image + "\" }, \"smart_more_app\": { " + big + "\"more_app\": [" + more + "] } }");
    }

    private int PictureRequests => server.Received.Count(r => r.Path.StartsWith("/pictures/", StringComparison.Ordinal));

    private static (PromotionFixture Game, PromotionScreen Screen) Answered(PromotionServer server, bool? online = null)
    {
        var (game, screen) = PromotionScreen.Start(server, online);
        game.UntilAnswered();
        return (game, screen);
    }

    private static void UntilPicturesShown(PromotionFixture game, PromotionScreen screen, int slots) =>
        game.RunUntil(() => screen.Panel.itemList.Take(slots).All(s => s.downloadBtn!.ActiveSelf), "the slots' pictures");

    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    public void The_panel_opens_on_the_first_screen_and_fills_as_many_slots_as_it_has_entries(int entries)
    {
        ServePromotion(entries);
        var (game, screen) = Answered(server);
        game.Load(PromotionScreen.Name);

        Assert.True(screen.Opener.SmartMoreApp!.ActiveSelf);
        Assert.True(Constants.isShowSmartMoreApp);
        // With 7 entries 5 slots are filled, with 3 only 3.
        var shown = Math.Min(entries, PromotionPanels.MoreAppSlots);
        UntilPicturesShown(game, screen, shown);
        var slots = screen.Panel.itemList;
        // For 3 entries the expected pattern is true, true, true, false, false: slots without an
        // entry are hidden rather than left empty.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < shown), slots.Select(s => s.Owner.ActiveSelf));
        Assert.Equal("https://store.example/app0", slots[0].appUrl);
        Assert.All(slots.Take(shown), s => Assert.False(s.loading!.ActiveSelf));
        Assert.All(slots.Take(shown), s => Assert.Same(s.icon, s.imageAds!.Sprite));
        // One request per filled slot, so entries beyond the last slot cost no download.
        Assert.Equal(shown, PictureRequests);

        game.Run("press OnClickItem");
        Assert.Equal(["https://store.example/app0"], game.Opened);
    }

    [Fact]
    public void Reopening_the_panel_downloads_nothing_and_another_scene_fills_its_own_panel_again()
    {
        ServePromotion(3);
        var (game, screen) = Answered(server);
        game.Load(PromotionScreen.Name);
        UntilPicturesShown(game, screen, 3);

        game.Run("press HideSmartMoreApps");
        Assert.False(Constants.isShowSmartMoreApp);
        screen.Opener.ShowSmartMoreApps();
        game.Host.Wait(1);
        // The second of waiting gives an unwanted download time to show up; the count must stay at
        // the three from the first opening.
        Assert.Equal(3, PictureRequests);

        game.Load(PromotionScreen.Other);
        Assert.False(screen.Opener.SmartMoreApp!.ActiveSelf);
        screen.Opener.ShowSmartMoreApps();
        game.Host.RunFrame();
        UntilPicturesShown(game, screen, 3);
        // The other scene has its own panel with its own slots, so three more requests are added
        // to the first three.
        Assert.Equal(6, PictureRequests);
    }

    [Fact]
    public void The_panel_opens_by_itself_only_once_and_only_when_there_are_entries()
    {
        ServePromotion(2);
        // Holding the document back means the first scene loads without entries; that must not use
        // up the one automatic opening.
        server.Hold(PromotionServer.FreeScreen);
        var (game, screen) = PromotionScreen.Start(server);
        game.Load(PromotionScreen.Name);
        Assert.False(screen.Opener.SmartMoreApp!.ActiveSelf);

        server.Release(PromotionServer.FreeScreen);
        game.UntilAnswered();
        game.Load(PromotionScreen.Other);
        Assert.True(screen.Opener.SmartMoreApp!.ActiveSelf);

        game.Load(PromotionScreen.Name);
        Assert.False(screen.Opener.SmartMoreApp!.ActiveSelf);
    }

    /// <summary>
    /// The .jpeg is served as a good picture but refused for its ending, without a request or a log
    /// line. The broken .png passes that rule, is fetched once and is then logged.
    /// </summary>
    [Theory]
    [InlineData("/pictures/app.jpeg", false, false)]
    [InlineData("/pictures/noext", false, false)]
    [InlineData("/pictures/broken.png", true, true)]
    public void A_slot_without_a_usable_picture_keeps_its_loading_mark_and_no_download_button(string image, bool fetched, bool logged)
    {
        ServePromotion(1, app: i => App(i, server.Address + image));
        var (game, screen) = Answered(server);
        game.Load(PromotionScreen.Name);
        // Only a fetched picture leads to a log line to wait for; for the others the second below
        // gives a wrong request time to appear.
        if (fetched) game.RunUntil(() => game.Logged("not shown"), "the failed picture");
        game.Host.Wait(1);

        var slot = screen.Panel.itemList[0];
        Assert.True(slot.loading!.ActiveSelf);
        Assert.False(slot.downloadBtn!.ActiveSelf);
        Assert.Equal(fetched ? 1 : 0, PictureRequests);
        Assert.Equal(logged, game.Logged("not shown"));
    }

    [Fact]
    public void The_level_ad_popup_fetches_its_picture_once_and_its_download_opens_the_app()
    {
        // With no app entries the panel fetches nothing, so the picture requests counted below
        // belong to the level ad.
        ServePromotion(0);
        var (game, screen) = Answered(server);
        game.Load(PromotionScreen.Name);
        var ad = screen.LevelAd;
        Assert.True(ad.levelAdsBtn!.ActiveSelf);

        game.Run("press PopupLevelAds");
        Assert.True(LevelAdsController.isPopupLevelAds);
        Assert.False(ad.levelAdsBtn.ActiveSelf);
        Assert.True(ad.boxCollider!.ActiveSelf);
        game.RunUntil(() => ad.downloadBtn!.ActiveSelf, "the level-ad picture");
        Assert.Same(ad.icon, ad.imageAds!.Sprite);

        game.Run("press CloseLevelAds");
        Assert.False(LevelAdsController.isPopupLevelAds);
        Assert.True(ad.levelAdsBtn.ActiveSelf);
        game.Run("press PopupLevelAds");
        // Reopened, the popup shows its picture at once with no loading mark, and the request
        // count stays at 1.
        Assert.True(ad.downloadBtn!.ActiveSelf);
        Assert.False(ad.loading!.ActiveSelf);
        Assert.Equal(1, PictureRequests);

        game.Run("press HandleDownloadBtn");
        Assert.Equal(["https://store.example/level"], game.Opened);
        // Following the download also closes the popup completely, leaving the same state as the
        // close button does.
        Assert.False(ad.levelAds!.ActiveSelf);
        Assert.False(ad.boxCollider.ActiveSelf);
        Assert.True(ad.levelAdsBtn.ActiveSelf);
        Assert.False(LevelAdsController.isPopupLevelAds);
    }

    [Theory]
    [InlineData(true, "/pictures/level.jpg", true)]
    [InlineData(true, "", false)]
    [InlineData(false, "/pictures/level.jpg", false)]
    public void The_level_ad_button_shows_with_a_url_and_a_picture_and_is_left_alone_offline(bool online, string image, bool shown)
    {
        ServePromotion(0, levelImage: image);
        // The game starts online so that the document arrives, and the override follows before the
        // scene loads. The offline case therefore has the data and differs only in reachability.
        var (game, screen) = PromotionScreen.Start(server, online: true);
        game.UntilAnswered();
        game.Engine.Reachability.Override = online;

        game.Load(PromotionScreen.Name);

        Assert.Equal(shown, screen.LevelAd.levelAdsBtn!.ActiveSelf);
    }

    [Fact]
    public void Leaving_the_scene_with_the_level_ad_open_frees_the_screens_after_it()
    {
        ServePromotion(0);
        var (game, screen) = Answered(server);
        game.Load(PromotionScreen.Name);
        game.Run("press PopupLevelAds");

        game.Load(PromotionScreen.Other);

        // The flag is static and would outlive the scene; left set, it would tell the next screen
        // that a popup is still open.
        Assert.False(LevelAdsController.isPopupLevelAds);
        Assert.False(screen.LevelAd.levelAds!.ActiveSelf);
    }

    /// <summary>
    /// The rule counts the characters after the last dot, query included: "jpeg" has four and
    /// "gif?x" has five, so neither is fetched.
    /// </summary>
    [Theory]
    [InlineData("https://img.example/a.png", true)]
    [InlineData("https://img.example/a.jpg", true)]
    [InlineData("https://img.example/a.jpeg", false)]
    [InlineData("https://img.example/a.gif?x", false)]
    [InlineData("abc", false)]
    [InlineData("", false)]
    public void Only_pictures_with_a_three_character_ending_are_fetched(string url, bool fetched) =>
        Assert.Equal(fetched, PictureFetch.HasThreeCharacterExtension(url));

    /// <summary>
    /// The limit itself is already cut: 15 characters get the dots, 14 do not. The 15 characters
    /// are kept in full, so the result is longer than the title.
    /// </summary>
    [Theory]
    [InlineData("Fifteen chars!!", "Fifteen chars!!...")]
    [InlineData("Fourteen chars", "Fourteen chars")]
    [InlineData("", "")]
    public void Titles_of_the_limit_or_longer_are_cut_with_an_ellipsis(string title, string shown) =>
        Assert.Equal(shown, Item.getLimit(title, Item.TITLE_CHAR_LIMIT));
}
