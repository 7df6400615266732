/*
 * Plays the game's promotion code against a running dev server, first with its sample apps and
 * then with its failure modes switched on. Start brings up the server, points a game at its
 * address and waits for the answers, so each test begins with the documents already handled. The
 * tests then compare the library's fields, the reported state and the screen objects. Pictures
 * arrive later than the documents and are waited for separately.
 */
using System.Text.Json;
using Lanesplit.DevServer;
using Lanesplit.Tests.DevServer;
using Xunit;

namespace Lanesplit.Tests.Promotion;

/// <summary>The game against the dev server and its sample apps, with each of its failure switches.</summary>
public sealed class DevServerPlayTests
{
    /// <summary>
    /// The caller takes over the server and disposes it with "await using"; the failures must be
    /// passed here because the requests go out during the start.
    /// </summary>
    private static async Task<(RunningDevServer Server, PromotionFixture Game, PromotionScreen Screen)> Start(Failures? failures = null)
    {
        var server = await RunningDevServer.StartAsync(failures);
        var (game, screen) = PromotionScreen.Start(server.Server.BaseAddress);
        game.UntilAnswered();
        return (server, game, screen);
    }

    [Fact]
    public async Task The_samples_fill_the_panel_the_level_ad_and_the_free_coin_page()
    {
        var (server, game, screen) = await Start();
        await using var _ = server;

        Assert.NotNull(game.Lib.dataInfo);
        Assert.Equal(5, game.Lib.smartMoreApps.Count);
        Assert.Equal(3, game.Lib.InstallApp!.Count);
        Assert.Equal("20", game.Lib.sCoin);
        var state = game.State().GetProperty("promotion");
        Assert.Equal("""{"dataInfo":true,"smartMoreApps":5,"installApp":3,"sCoin":"20"}""", state.GetRawText());
        // Each request must carry appId and no other field.
        Assert.All(server.Server.Requests, r => Assert.Equal([new KeyValuePair<string, string>("appId", "lanesplit-android")], r.Form));

        game.Load(PromotionScreen.Name);
        Assert.True(screen.Opener.SmartMoreApp!.ActiveSelf);
        // The answers awaited in Start do not include the pictures, so the slots' download buttons
        // can appear several frames later.
        game.RunUntil(() => screen.Panel.itemList.All(s => s.downloadBtn!.ActiveSelf), "the sample pictures");
        Assert.True(screen.LevelAd.levelAdsBtn!.ActiveSelf);

        screen.Page.SetActive(true);
        game.Host.RunFrame();
        Assert.Equal(["Pocket Harbor", "Moss Garden", "Pixel Kiln"], screen.Rows().Select(r => r.appname!.Text));
        var before = game.Coins;
        game.Run("press InstallNow");
        // The first row, Pocket Harbor, is the one pressed, and its offer is worth 50 coins.
        Assert.Equal(before + 50, game.Coins);
        Assert.StartsWith(server.Server.BaseAddress + "/store/details?id=", Assert.Single(game.Opened), StringComparison.Ordinal);
    }

    /// <summary>
    /// A null offer count means that no list was taken over, while 0 means a list with nothing in
    /// it: "error" leaves null, "empty" leaves 0. The entry modes lose less: "error-code-entry"
    /// still keeps 4 apps and 3 offers.
    /// </summary>
    [Theory]
    [InlineData("error", false, 0, null, null)]
    [InlineData("empty", false, 0, 0, null)]
    [InlineData("not-json", false, 0, null, null)]
    [InlineData("missing", false, 0, null, "20")]
    [InlineData("missing-entry", true, 5, null, "20")]
    [InlineData("error-code", true, 0, 0, "20")]
    [InlineData("error-code-entry", true, 4, 3, "20")]
    [InlineData("numbers", false, 0, null, null)]
    [InlineData("number-entry", false, 3, null, "20")]
    [InlineData("oversized=200000", false, 0, null, null)]
    public async Task Each_failure_switch_leaves_what_the_documents_still_carry(string mode, bool dataInfo, int moreApps, int? offers, string? sCoin)
    {
        LogWatch.Expect("document not used: ");
        var (server, game, _) = await Start(new Failures().WithPromotion(mode));
        await using var _ = server;

        Assert.Equal(dataInfo, game.Lib.dataInfo is not null);
        Assert.Equal(moreApps, game.Lib.smartMoreApps.Count);
        Assert.Equal(offers, game.Lib.InstallApp?.Count);
        // The icon list has one place per offer and is empty, not null, when there is no offer
        // list.
        Assert.Equal(offers ?? 0, game.Lib.IconInstallAppList.Count);
        Assert.Equal(sCoin, game.Lib.sCoin);
        var state = game.State().GetProperty("promotion");
        // The state must keep the same distinction, reporting null for a missing list and a number
        // for an empty one.
        Assert.Equal(offers is null ? JsonValueKind.Null : JsonValueKind.Number, state.GetProperty("installApp").ValueKind);
        Assert.Equal(moreApps, state.GetProperty("smartMoreApps").GetInt32());
    }

    [Fact]
    public async Task Pictures_that_are_not_pictures_keep_the_loading_marks()
    {
        var (server, game, screen) = await Start(new Failures().WithPromotion("bad-pictures"));
        await using var _ = server;
        game.Load(PromotionScreen.Name);

        // The loading marks look the same before a picture is refused as after, so the checks
        // below would prove nothing without first waiting for the six log lines.
        game.RunUntil(() => game.Lib.FullSceenImage is null && game.Engine.Log.Recent.Count(l => l.Contains("not shown", StringComparison.Ordinal)) >= 6, "the refused pictures");

        Assert.All(screen.Panel.itemList, s => Assert.True(s.loading!.ActiveSelf));
        Assert.All(screen.Panel.itemList, s => Assert.False(s.downloadBtn!.ActiveSelf));
    }
}
