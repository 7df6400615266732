/*
 * Drives the game's real scenes with console commands such as "press Play" while a dev server
 * supplies the sample promotion data. StartAtHome is the common path: boot, wait for the answers,
 * load the loading scene and run until the home screen is active. From there the tests follow the
 * more-apps panel, the free-coin page, the level ad and the not-enough-coins warning. Screen
 * objects are reached through static fields such as CartController.cartController, so they have to
 * be read after the scene in question has loaded. Two tests build their own fixture to start
 * directly in the play or loading scene.
 */
using System.Globalization;
using Lanesplit.Platform;
using Lanesplit.Tests.DevServer;
using Xunit;

namespace Lanesplit.Tests.Promotion;

/// <summary>The game's own scenes against the dev server's samples: home, its coin popup and the selection.</summary>
public sealed class GameScenesTests
{
    /// <summary>
    /// The answers are in before the loading scene runs, so the home screen is the first to find them; the loading
    /// scene's service copies give way to the ones already running.
    /// </summary>
    private static async Task<(RunningDevServer Server, PromotionFixture Game)> StartAtHome(SettingsStore? store = null)
    {
        var server = await RunningDevServer.StartAsync();
        return (server, StartAtHome(server, store));
    }

    private static PromotionFixture StartAtHome(RunningDevServer server, SettingsStore? store)
    {
        var game = new PromotionFixture(server.Server.BaseAddress, store: store, scene: PromotionScreen.Boot);
        game.UntilAnswered();
        game.Engine.Scenes.Load(Constants.LOADING_SCENE);
        game.RunUntil(() => game.Engine.Scenes.ActiveSceneName == Constants.HOME_SCENE, "the home screen");
        // The scene is already active here; one more frame lets its objects act before a test
        // looks at them.
        game.Host.RunFrame();
        return game;
    }

    /// <summary>
    /// Looked up again on each use, so it follows the scene in play: on the home screen the object
    /// carries the more-apps panel, on the selection it carries the level ad.
    /// </summary>
    private static SceneObject MoreApps => CartController.cartController!.smartMoreAppOrLevelAds!;

    [Fact]
    public async Task The_home_screen_opens_the_more_apps_panel_with_the_sample_pictures_once_per_start()
    {
        var (server, game) = await StartAtHome();
        await using var _ = server;

        Assert.True(MoreApps.ActiveSelf);
        var slots = MoreApps.Require<SmartMoreAppsController>().itemList;
        game.RunUntil(() => slots.All(s => s.downloadBtn!.ActiveSelf), "the sample pictures");
        Assert.All(slots, s => Assert.NotNull(s.icon));

        game.Run("press OnClickItem");
        Assert.Equal(slots[0].appUrl, Assert.Single(game.Opened));
        game.Run("press HideSmartMoreApps");
        game.Host.RunFrame();
        Assert.False(MoreApps.ActiveSelf);

        // Leaving for the selection and coming back loads the home scene a second time, where the
        // panel must stay closed because it has already opened in this run.
        game.Run("press Play");
        game.RunUntil(() => game.Engine.Scenes.ActiveSceneName == Constants.MODEL_SCENE, "the selection");
        game.Host.RunFrame();
        game.Run("press Back");
        game.RunUntil(() => game.Engine.Scenes.ActiveSceneName == Constants.HOME_SCENE, "home again");
        game.Host.RunFrame();
        Assert.False(MoreApps.ActiveSelf);
    }

    [Fact]
    public async Task The_free_coin_page_lists_the_sample_offers_and_taking_one_raises_the_balance_for_good()
    {
        // Both games below share this store, which is how the second one can see the balance and
        // the taken offer of the first.
        var store = SettingsStore.InMemory(LogWatch.Create());
        var (server, game) = await StartAtHome(store);
        await using var _ = server;
        game.Run("press HideSmartMoreApps");
        var before = game.Coins;

        game.Run("press GetFreeCoinOpenDirection#2");
        game.Host.RunFrame();
        Assert.All(CartController.cartController!.coinNumbers, l => Assert.Equal(before.ToString(CultureInfo.InvariantCulture), l.Text));
        Assert.Equal(["Pocket Harbor", "Moss Garden", "Pixel Kiln"], OfferNames());
        Assert.Equal(["50", "30", "40"], Offers().Select(r => r.coin!.Text));
        // A row destroys its loading mark when its icon is in, so the sprites can only be compared
        // after this.
        game.RunUntil(() => Offers().All(r => r.Loading!.IsDestroyed), "the offer icons");
        // The shared icon list must be in the same order as the rows, or offers would show each
        // other's icons.
        Assert.Equal(Offers().Select(r => r.icon!.Sprite), game.Lib.IconInstallAppList);
        Assert.True(CartController.cartController!.rateApp!.Owner.ActiveSelf);

        game.Run("press InstallNow");
        Assert.Equal(before + 50, game.Coins);
        Assert.Equal(server.Server.BaseAddress + "/store/details?id=com.lanesplit.samples.pocketharbor", Assert.Single(game.Opened));
        Assert.False(Offers()[0].GetButton!.Interactable);
        var after = (before + 50).ToString(CultureInfo.InvariantCulture);
        // The balance itself rises at once, but the labels count up to it: 50 coins at 0.1 s each
        // take about 5 s, well within the limit of 10.
        game.RunUntil(() => CartController.cartController.coinNumbers.All(l => l.Text == after), "the balance counting up, a coin every 0.1 s", 10);

        // The first game ends before the next one starts, because both use the same static
        // controllers.
        game.Dispose();
        var next = StartAtHome(server, store);
        next.Run("press HideSmartMoreApps");
        next.Run("press GetFreeCoinOpenDirection#2");
        next.Host.RunFrame();
        // The offer taken in the first run is gone after the restart, and the other two keep their
        // order.
        Assert.Equal(["Moss Garden", "Pixel Kiln"], OfferNames());
        Assert.Equal(before + 50, next.Coins);
        next.Dispose();
    }

    [Fact]
    public async Task The_selection_shows_the_level_ad_and_the_back_key_closes_its_popup_the_whole_way()
    {
        var (server, game) = await StartAtHome();
        await using var _ = server;
        game.Run("press HideSmartMoreApps");
        game.Run("press Play");
        game.RunUntil(() => game.Engine.Scenes.ActiveSceneName == Constants.MODEL_SCENE, "the selection");
        game.Host.RunFrame();
        var levelAd = CartController.cartController!.smartMoreAppOrLevelAds!.Require<LevelAdsController>();
        Assert.True(levelAd.levelAdsBtn!.ActiveSelf);

        game.Run("press PopupLevelAds");
        Assert.True(LevelAdsController.isPopupLevelAds);
        game.RunUntil(() => levelAd.downloadBtn!.ActiveSelf, "the level ad's picture");
        Assert.NotNull(levelAd.imageAds!.Sprite);
        Assert.Same(levelAd.icon, levelAd.imageAds.Sprite);

        // The back key has to undo everything the popup did: hide the card and its collider, bring
        // the button back and clear the static flag, all without leaving the selection.
        game.Host.Input.Press(Key.Escape);
        game.Host.RunFrame();
        Assert.False(levelAd.levelAds!.ActiveSelf);
        Assert.False(levelAd.boxCollider!.ActiveSelf);
        Assert.True(levelAd.levelAdsBtn.ActiveSelf);
        Assert.False(LevelAdsController.isPopupLevelAds);
        Assert.Equal(Constants.MODEL_SCENE, game.Engine.Scenes.ActiveSceneName);

        // Moving from model 0 to model 1 shows that the closed popup no longer holds back the
        // selection's own buttons.
        game.Run("press Next");
        game.Host.Wait(1);
        Assert.Equal(1, SelectController.selector!.selectIndex);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_purchase_short_of_coins_opens_the_not_enough_warning_online_with_the_sample_offers_and_offline_only_blinks(bool online)
    {
        var store = SettingsStore.InMemory(LogWatch.Create());
        // Ten coins are too few for the model after the first, so the purchase below must fail and
        // leave the balance at 10.
        store.SetInt(JXLib.KEY_COIN, 10);
        var (server, game) = await StartAtHome(store);
        await using var _ = server;
        game.Run("press HideSmartMoreApps");
        game.Run("press Play");
        game.RunUntil(() => game.Engine.Scenes.ActiveSceneName == Constants.MODEL_SCENE, "the selection");
        game.Host.RunFrame();
        // Going offline only now means that the offers are loaded in both cases and only the
        // reachability at the time of purchase differs.
        if (!online) game.Run("online off");

        game.Run("press Next");
        game.Host.Wait(1);
        game.Run("press BuyModel");
        game.Host.Wait(1.1f);

        var cart = CartController.cartController!;
        Assert.Equal(online, cart.NotEnoughPopup!.ActiveSelf);
        Assert.Equal(online ? GameState.WARNING : GameState.NOTHING, SelectController.selector!.SelectState);
        Assert.Equal(10, game.Coins);
        Assert.Equal("10", SelectController.selector.coinText!.Text);
        // Offline no warning has opened, so there is no popup from which to go on to the free
        // coins.
        if (!online) return;

        game.Run("press GetFreeCoinOpenDirection");
        game.Host.Wait(1.1f);
        Assert.False(cart.NotEnoughPopup.ActiveSelf);
        Assert.Equal(["Pocket Harbor", "Moss Garden", "Pixel Kiln"], OfferNames());
        Assert.Equal(GameState.GETFREECOIN, SelectController.selector.SelectState);
    }

    [Fact]
    public async Task A_continue_short_of_coins_opens_the_not_enough_warning_over_the_ride_with_the_sample_offers()
    {
        await using var server = await RunningDevServer.StartAsync();
        var store = SettingsStore.InMemory(LogWatch.Create());
        // Five coins do not cover the price of continuing, which is what brings up the warning.
        store.SetInt(JXLib.KEY_COIN, 5);
        store.SetInt(Constants.IS_HELP, 1);
        using var game = new PromotionFixture(server.Server.BaseAddress, store: store, scene: Constants.PLAY_SCENE);
        game.UntilAnswered();
        game.Run("wait 3");
        // Steering steadily to one side makes the ride end in a crash without depending on traffic
        // at a given moment.
        game.Run("tilt -1");
        game.RunUntil(() => GameController.controller!.gameState == GameState.LOSE, "the crash", 10);
        game.RunUntil(() => ButtonAction.buttonaction!.TopPopup() == ButtonAction.GAME_OVER, "the game-over card", 10);
        game.Run("wait 6");
        game.Run("ad close");
        game.Run("press ResurrectionShow");
        game.Run("wait 1");

        game.Run("press PlayContious");
        game.Run("wait 0.5");
        // Together with the check after another 0.2 s this brackets the delay: the warning opens
        // between 0.5 and 0.7 s after the press.
        Assert.False(CartController.cartController!.NotEnoughPopup!.ActiveSelf);
        game.Run("wait 0.2");

        Assert.True(CartController.cartController.NotEnoughPopup.ActiveSelf);
        // The warning lies over the lost ride: it neither resumes the game nor takes any coins.
        Assert.Equal(GameState.LOSE, GameController.controller!.gameState);
        Assert.Equal(5, game.Coins);
        game.Host.Input.Press(Key.Escape);
        game.Run("wait 1.1");
        Assert.False(CartController.cartController.NotEnoughPopup.ActiveSelf);
    }

    [Fact]
    public async Task A_console_script_that_settles_the_network_sees_the_panel_open_on_its_first_home_screen()
    {
        await using var server = await RunningDevServer.StartAsync();
        using var game = new PromotionFixture(server.Server.BaseAddress, scene: Constants.LOADING_SCENE);

        // One frame runs before settling so that the game can send its requests; with none in
        // flight there would be nothing to wait for.
        game.Run("frames 1");
        game.Run("settle 30");
        Assert.Equal(0, game.Engine.Web.InFlightCount);
        game.Run("wait 3");
        Assert.Equal(Constants.HOME_SCENE, game.Engine.Scenes.ActiveSceneName);
        Assert.True(MoreApps.ActiveSelf);
        // The open panel has started picture downloads of its own, so the network is settled a
        // second time.
        game.Run("settle 30");
        game.Run("frames 40");

        Assert.Equal("""{"dataInfo":true,"smartMoreApps":5,"installApp":3,"sCoin":"20"}""", game.State().GetProperty("promotion").GetRawText());
        // The pictures decode off the main thread after their answers have come, which settle does not wait for.
        var slots = MoreApps.Require<SmartMoreAppsController>().itemList;
        game.RunUntil(() => slots.All(s => s.downloadBtn!.ActiveSelf), "the sample pictures");
        game.Run("press OnClickItem#5");
        Assert.EndsWith("com.lanesplit.samples.pixelkiln", Assert.Single(game.Opened), StringComparison.Ordinal);
    }

    private static List<InstallAppItem> Offers()
    {
        // Finds the rows by object names, so renaming any object on this path breaks the tests
        // that use it. The list is read anew on each call and keeps the on-screen order, which
        // makes the first entry the topmost offer.
        var list = CartController.cartController!.GetFreeCoinPopup!.Find("card")!.Find("InstallApps")!.Find("ListParent")!.Transform;
        var rows = new List<InstallAppItem>();
        for (var i = 0; i < list.ChildCount; i++) rows.Add(list.GetChild(i).Owner.Require<InstallAppItem>());
        return rows;
    }

    private static List<string> OfferNames() => Offers().Select(r => r.appname!.Text).ToList();
}
