/*
 * Checks what the library keeps from its start-up exchanges and from the separate vote-address
 * request. Most tests build a document from the text fragments and helpers below, hand it to
 * Answer, which serves it, starts a game and runs frames until both exchanges have ended, and then
 * read the library's fields and the log. The absent and the empty offer list differ throughout:
 * null means that no usable document came, an empty list that one was accepted without offers.
 */
using Xunit;

namespace Lanesplit.Tests.Promotion;

/// <summary>The two start-up exchanges, their documents and every way they can fail, against a loopback server.</summary>
public sealed class ProtocolTests : IDisposable
{
    /// <summary>
    /// Each of these constants is one member without outer braces, to be joined with commas into a
    /// document.
    /// </summary>
    private const string RateCondition = """ "number_level_passed_to_rate": { "rate_condition": "3" } """;
    private const string LevelAd = """ "level_ad": { "url": "https://store.example/level", "image": "https://img.example/level.png" } """;
    private const string Rating = """ "rating": { "coin": "20", "url": "https://store.example/rate" } """;
    private const string WatchVideo = """ "watch_video": { "coin": "7" } """;

    private readonly PromotionServer server = new();

    public void Dispose() => server.Dispose();

    /// <summary>
    /// Serves first, because the game asks as soon as it runs. A null argument leaves the path
    /// unserved, so that exchange ends with a 404, whereas "" is a successful answer with an empty
    /// body.
    /// </summary>
    private PromotionFixture Answer(string? promotion = null, string? freeCoin = null)
    {
        if (promotion is not null) server.Serve(PromotionServer.FreeScreen, promotion);
        if (freeCoin is not null) server.Serve(PromotionServer.FreeCoin, freeCoin);
        var game = new PromotionFixture(server);
        game.UntilAnswered();
        return game;
    }

    /// <summary>
    /// The argument goes in as raw JSON, so a test can break this one section while the rest stays
    /// valid.
    /// </summary>
    private static string Promotion(string smartMoreApp) =>
        "{ \"appUrl\": \"https://store.example/app\", \"thumbnailUrl\": \"\", " + RateCondition + ", " + LevelAd + ", \"smart_more_app\": " + smartMoreApp + " }";

    /// <summary>
    /// Coin and description are raw JSON and bring their own quotes: "\"50\"" gives a text, "50" a
    /// number.
    /// </summary>
    private static string Offer(string name, string coin = "\"50\"", string description = "\"Ride it\"") =>
        "{ \"name\": \"" + name + "\", \"icon\": \"https://img.example/" + name + ".png\", \"url\": \"https://store.example/" + name
        + "\", \"coin\": " + coin + ", \"description\": " + description + " }";

    private static string FreeCoin(params string[] offers) =>
        "{ " + Rating + ", " + WatchVideo + ", \"install_apps\": [" + string.Join(", ", offers) + "] }";

    [Fact]
    public void Both_requests_are_a_form_post_with_only_the_app_id()
    {
        var game = Answer(Promotion("{}"), FreeCoin());

        // The two requests may arrive in either order. Sorting by path puts "coins" before
        // "global_advertise", so the free-coin request comes first.
        var received = server.Received.OrderBy(r => r.Path, StringComparer.Ordinal).ToList();
        Assert.Equal([PromotionServer.FreeCoin, PromotionServer.FreeScreen], received.Select(r => r.Path));
        foreach (var request in received)
        {
            Assert.Equal("POST", request.Method);
            Assert.StartsWith("application/x-www-form-urlencoded", request.Headers["content-type"], StringComparison.Ordinal);
            Assert.Equal("appId=lanesplit-android", request.Body);
        }
        Assert.Equal("lanesplit-android", game.Lib.AppId);
    }

    [Fact]
    public void A_full_promotion_document_fills_the_record_and_the_more_apps_list_big_ad_first()
    {
        var game = Answer(Promotion("""
            { "big_ad": { "url": "https://store.example/big", "image": "https://img.example/big.png" },
              "more_app": [ { "url": "https://store.example/a", "image": "https://img.example/a.jpg" },
                            { "ErrorCode": "404", "url": "https://store.example/skipped" },
                            { "url": "https://store.example/c", "image": null } ] }
            """));

        var info = game.Lib.dataInfo!;
        Assert.Equal("https://store.example/app", info.appUrl);
        Assert.Equal("3", info.number_level_passed_to_rate.rate_condition);
        Assert.Equal(("https://store.example/level", "https://img.example/level.png"), (info.levelAds.url, info.levelAds.image));
        // The big ad leads, then come the entries in document order; the one with an ErrorCode is
        // left out and takes no place.
        Assert.Equal(["https://store.example/big", "https://store.example/a", "https://store.example/c"], game.Lib.smartMoreApps.Select(a => a.url));
        // A null image does not drop the entry.
        Assert.Null(game.Lib.smartMoreApps[2].image);
        Assert.True(game.Logged("promotion: promotion document: more_app[1] says ErrorCode; skipped"));
    }

    [Fact]
    public void An_error_code_in_the_more_apps_section_keeps_the_level_ad_and_rate_condition()
    {
        // The ErrorCode discards its whole section, including the big_ad beside it, but not the
        // other sections.
        var game = Answer(Promotion("""{ "ErrorCode": "1", "big_ad": { "url": "https://store.example/big" } }"""));

        Assert.NotNull(game.Lib.dataInfo);
        Assert.Equal("3", game.Lib.dataInfo!.number_level_passed_to_rate.rate_condition);
        Assert.Equal("https://store.example/level", game.Lib.dataInfo.levelAds.url);
        Assert.Empty(game.Lib.smartMoreApps);
        Assert.True(game.Logged("promotion: promotion document: smart_more_app says ErrorCode; skipped"));
    }

    [Fact]
    public void Error_codes_in_the_level_ad_and_rate_sections_leave_their_defaults()
    {
        // The presence of ErrorCode decides, not its value: the first one is null, and still the 9
        // is ignored and the default of 5 stays.
        var game = Answer("""
            { "number_level_passed_to_rate": { "ErrorCode": null, "rate_condition": "9" },
              "level_ad": { "ErrorCode": "2", "url": "https://store.example/level" },
              "smart_more_app": { } }
            """);

        Assert.Equal("5", game.Lib.dataInfo!.number_level_passed_to_rate.rate_condition);
        Assert.Equal(("", ""), (game.Lib.dataInfo.levelAds.url, game.Lib.dataInfo.levelAds.image));
        // A missing appUrl is accepted and read as null, unlike a missing section such as
        // level_ad.
        Assert.Null(game.Lib.dataInfo.appUrl);
        Assert.True(game.Logged("promotion: promotion document: number_level_passed_to_rate says ErrorCode; skipped"));
        Assert.True(game.Logged("promotion: promotion document: level_ad says ErrorCode; skipped"));
    }

    [Fact]
    public void A_document_without_level_ad_fails_and_stores_nothing()
    {
        LogWatch.Expect("promotion document not used: \"level_ad\" is missing");
        var game = Answer("{ " + RateCondition + """, "smart_more_app": { "big_ad": { "url": "https://store.example/big" } } }""");

        Assert.Null(game.Lib.dataInfo);
        // The big ad in this document is valid, so the empty list shows that the missing level_ad
        // stops the reading before the list is filled.
        Assert.Empty(game.Lib.smartMoreApps);
        Assert.True(game.Logged("\"level_ad\" is missing"));
    }

    [Fact]
    public void A_number_in_the_more_apps_list_keeps_the_entries_before_it_and_fails()
    {
        LogWatch.Expect("promotion document not used: \"more_app entry\" is not an object");
        var game = Answer(Promotion("""{ "more_app": [ { "url": "https://store.example/a" }, { "url": "https://store.example/b" }, 3, { "url": "x" } ] }"""));

        // Entries join the list as they are read, so the two before the 3 stay and "x" is not
        // reached. The record is still absent, so a failed document can leave a list without a
        // record.
        Assert.Null(game.Lib.dataInfo);
        Assert.Equal(["https://store.example/a", "https://store.example/b"], game.Lib.smartMoreApps.Select(a => a.url));
    }

    [Fact]
    public void The_free_coin_document_fills_the_rewards_the_offers_and_their_icon_slots()
    {
        var game = Answer(freeCoin: FreeCoin(Offer("alpha"), Offer("beta", coin: "\" 30 \"")));

        Assert.Equal("20", game.Lib.sCoin);
        Assert.Equal((20, "https://store.example/rate"), (game.Lib.rewardInfo.rate_reward.coin, game.Lib.rewardInfo.rate_reward.url));
        Assert.Equal(7, game.Lib.rewardInfo.video_reward.coin);
        var offers = game.Lib.InstallApp!;
        // Ids count from 0 in document order, and the blanks around " 30 " are ignored.
        Assert.Equal([(0, "alpha", 50), (1, "beta", 30)], offers.Select(o => (o.id, o.name, o.coin)));
        Assert.Equal("https://img.example/beta.png", offers[1].iconUrl);
        Assert.Equal("https://store.example/beta", offers[1].installUrl);
        Assert.Equal("Ride it", offers[1].description);
        // There is one empty slot for each offer, ready for its icon.
        Assert.Equal([null, null], game.Lib.IconInstallAppList);
    }

    [Theory]
    [InlineData("rating")]
    [InlineData("watch_video")]
    [InlineData("offer")]
    public void A_coin_given_as_a_json_number_fails_the_free_coin_document(string where)
    {
        LogWatch.Expect("free-coin document not used: \"coin\" is not a text");
        var document = where switch
        {
            "rating" => """{ "rating": { "coin": 20 }, "watch_video": {}, "install_apps": [] }""",
            "watch_video" => """{ "rating": {}, "watch_video": { "coin": 5 }, "install_apps": [] }""",
            _ => FreeCoin(Offer("alpha"), Offer("beta", coin: "50")),
        };

        var game = Answer(freeCoin: document);

        Assert.Null(game.Lib.InstallApp);
        // The icon slots stay empty too, so they keep matching the offers.
        Assert.Empty(game.Lib.IconInstallAppList);
        Assert.True(game.Logged("\"coin\" is not a text"));
    }

    [Fact]
    public void An_offer_whose_coin_is_not_a_number_is_listed_with_a_reward_of_0()
    {
        // This coin is a text, though not a number, so it becomes 0 and the offer stays; an
        // unquoted number would fail the document.
        var game = Answer(freeCoin: FreeCoin(Offer("alpha", coin: "\"abc\"")));

        Assert.Equal(0, Assert.Single(game.Lib.InstallApp!).coin);
    }

    [Fact]
    public void Without_watch_video_the_rate_reward_is_kept_and_no_offers_are_stored()
    {
        LogWatch.Expect("free-coin document not used: \"watch_video\" is missing");
        var game = Answer(freeCoin: "{ " + Rating + ", \"install_apps\": [" + Offer("alpha") + "] }");

        // The rating is read before watch_video is looked for, and its values are not taken back
        // when the document fails.
        Assert.Equal("20", game.Lib.sCoin);
        Assert.Equal(20, game.Lib.rewardInfo.rate_reward.coin);
        Assert.Null(game.Lib.InstallApp);
    }

    [Fact]
    public void A_top_level_error_code_reads_the_rewards_and_stores_an_empty_offer_list()
    {
        var game = Answer(freeCoin: "{ \"ErrorCode\": \"9\", " + Rating + ", " + WatchVideo + ", \"install_apps\": [" + Offer("alpha") + "] }");

        Assert.Equal(20, game.Lib.rewardInfo.rate_reward.coin);
        Assert.Equal(7, game.Lib.rewardInfo.video_reward.coin);
        // The offer in the document is ignored, but the list is empty and not null, because the
        // document counts as read.
        Assert.Empty(game.Lib.InstallApp!);
        Assert.True(game.Logged("promotion: free-coin document: its top level says ErrorCode; skipped"));
    }

    [Fact]
    public void An_offer_without_description_fails_and_no_offers_are_stored()
    {
        LogWatch.Expect("free-coin document not used: \"description\" is missing");
        // The Replace must match the spacing that Offer writes; otherwise beta would keep its
        // description and the test would fail.
        var game = Answer(freeCoin: FreeCoin(Offer("alpha"), Offer("beta").Replace(", \"description\": \"Ride it\"", "", StringComparison.Ordinal)));

        Assert.Null(game.Lib.InstallApp);
        // The rewards were stored before the bad offer was met.
        Assert.Equal("20", game.Lib.sCoin);
        Assert.True(game.Logged("\"description\" is missing"));
    }

    [Fact]
    public void Error_codes_in_the_reward_sections_leave_the_rewards_unchanged()
    {
        var game = Answer(freeCoin: """{ "rating": { "ErrorCode": "1", "coin": "20" }, "watch_video": { "ErrorCode": "1", "coin": "5" } }""");

        Assert.Null(game.Lib.sCoin);
        Assert.Equal((0, ""), (game.Lib.rewardInfo.rate_reward.coin, game.Lib.rewardInfo.rate_reward.url));
        // A document without install_apps gives an empty list, not a failure.
        Assert.Empty(game.Lib.InstallApp!);
        Assert.True(game.Logged("promotion: free-coin document: rating says ErrorCode; skipped"));
        Assert.True(game.Logged("promotion: free-coin document: watch_video says ErrorCode; skipped"));
    }

    /// <summary>
    /// The same body goes to both services, so each row has to fail as either document. A row
    /// written for one of them lacks sections that the other requires: the one with rating as a
    /// text, for example, has no level_ad.
    /// </summary>
    [Theory]
    [InlineData(500, "{}")]
    [InlineData(404, "")]
    [InlineData(200, "not json")]
    [InlineData(200, "[1, 2]")]
    [InlineData(200, "\"text\"")]
    [InlineData(200, """{ "rating": "20", "watch_video": {} }""")]
    [InlineData(200, """{ "rating": {}, "watch_video": {}, "install_apps": { "name": "x" } }""")]
    [InlineData(200, """{ "number_level_passed_to_rate": {}, "level_ad": [], "smart_more_app": {} }""")]
    [InlineData(200, """{ "thumbnailUrl": true, "number_level_passed_to_rate": {}, "level_ad": {}, "smart_more_app": {} }""")]
    public void A_failed_exchange_or_a_broken_document_stores_nothing(int status, string body)
    {
        LogWatch.Expect("document not used: ");
        server.Serve(PromotionServer.FreeScreen, body, status);
        server.Serve(PromotionServer.FreeCoin, body, status);
        var game = new PromotionFixture(server);
        // Set by hand to tell an untouched reward from one reset to 0. In the row where
        // install_apps is an object, rating is read as an empty object, and that must leave the 4
        // alone too.
        game.Lib.rewardInfo.rate_reward.coin = 4;

        game.UntilAnswered();

        Assert.Null(game.Lib.dataInfo);
        Assert.Null(game.Lib.InstallApp);
        Assert.Empty(game.Lib.smartMoreApps);
        Assert.Equal(4, game.Lib.rewardInfo.rate_reward.coin);
        Assert.True(game.Logged("promotion: "));
    }

    [Fact]
    public void An_empty_body_means_no_record_and_an_empty_offer_list_with_the_rewards_unchanged()
    {
        var game = Answer("", "");

        Assert.Null(game.Lib.dataInfo);
        // An empty body is an answer without content, so the offers become an empty list, while a
        // failed exchange leaves null.
        Assert.Empty(game.Lib.InstallApp!);
        Assert.Null(game.Lib.sCoin);
        Assert.True(game.Logged("promotion: promotion document is empty; nothing in it to use"));
        Assert.True(game.Logged("promotion: free-coin document is empty; nothing in it to use"));
    }

    [Fact]
    public void An_answer_above_the_size_cap_is_a_failed_download()
    {
        // The padding alone equals the cap of 65536 bytes, so any document in front of it goes
        // over. Trailing blanks are valid in JSON, so only the size can make these answers fail.
        var padding = new string(' ', PromotionFixture.MaxBody);
        var game = Answer(Promotion("{}") + padding, FreeCoin(Offer("alpha")) + padding);

        Assert.Null(game.Lib.dataInfo);
        Assert.Null(game.Lib.InstallApp);
        Assert.True(game.Logged("larger than"));
    }

    [Fact]
    public void A_dead_server_and_a_switched_off_network_end_the_exchanges_without_data()
    {
        // Disposed at once, to get an address where nothing listens any more.
        var dead = new PromotionServer();
        dead.Dispose();
        var refused = new PromotionFixture(dead);
        refused.UntilAnswered();
        Assert.Null(refused.Lib.InstallApp);
        Assert.True(refused.Logged("promotion: no free-coin document"));

        server.Serve(PromotionServer.FreeCoin, FreeCoin(Offer("alpha")));
        var offline = new PromotionFixture(server, online: false);
        offline.UntilAnswered();
        Assert.Null(offline.Lib.InstallApp);
        // The offer was there to fetch, so the empty record proves that an offline game sends no
        // request at all.
        Assert.Empty(server.Received);
    }

    [Fact]
    public void Frames_go_on_while_an_answer_is_late_and_the_record_lands_when_it_comes()
    {
        // Only this path is held. The free-coin exchange can end by itself, but IsAskingServer
        // stays true until both have.
        server.Hold(PromotionServer.FreeScreen);
        server.Serve(PromotionServer.FreeScreen, Promotion("{ \"more_app\": [ { \"url\": \"https://store.example/a\" } ] }"));
        var game = new PromotionFixture(server);

        // Two seconds of game time pass here, which could not happen if a frame blocked on the
        // late answer.
        game.Host.Wait(2);
        Assert.True(game.Lib.IsAskingServer);
        Assert.Null(game.Lib.dataInfo);

        server.Release(PromotionServer.FreeScreen);
        game.UntilAnswered();
        Assert.Single(game.Lib.smartMoreApps);
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("[ { \"url\": \"https://vote.example\" } ]", "")]
    [InlineData("not json", "")]
    [InlineData("{ \"url\": \"https://vote.example/v\" }", "https://vote.example/v")]
    public void The_vote_address_is_empty_for_an_empty_or_non_object_answer(string body, string expected)
    {
        server.Serve(PromotionServer.Rate, body);
        var game = Answer();

        game.Lib.StartRoutine(game.Lib.GetRateUrl());
        // An empty address is a result as well, so the wait is for anything but null.
        game.RunUntil(() => game.Lib.RateURL is not null, "the vote address");

        Assert.Equal(expected, game.Lib.RateURL);
    }

    [Fact]
    public void A_vote_answer_without_url_fails_and_the_address_stays_absent()
    {
        LogWatch.Expect("vote address not used: \"url\" is missing");
        server.Serve(PromotionServer.Rate, "{ \"address\": \"https://vote.example\" }");
        var game = Answer();

        var routine = game.Lib.StartRoutine(game.Lib.GetRateUrl());
        // Waits for the routine and not for RateURL, which stays null in this case and would run
        // into the time limit.
        game.RunUntil(() => !routine.IsRunning, "the vote exchange");

        Assert.Null(game.Lib.RateURL);
        // A single request shows that the unusable answer was not asked for again.
        Assert.Equal(1, server.CountOf(PromotionServer.Rate));
    }
}
