/*
 * Exercises the promotion services over HTTP: the sample answers, the refusal of wrong forms, the
 * switches that damage an answer, and documents replaced by a test. Each test starts its own
 * RunningDevServer, so switches, request logs and replaced documents do not carry over between
 * tests. Requests go through AskText where the form is a normal one, and through the raw client
 * where the form, content type or timeout is the point. Json and Addresses pick the answers apart.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lanesplit.DevServer;
using Xunit;

namespace Lanesplit.Tests.DevServer;

[Collection(nameof(PromotionServiceTests))]
public sealed class PromotionServiceTests
{
    [Theory]
    [InlineData(Services.PromotionDocument)]
    [InlineData(Services.FreeCoins)]
    [InlineData(Services.VoteUrl)]
    [InlineData(Services.MoreApps)]
    public async Task Each_service_answers_its_sample_with_addresses_on_this_server(string service)
    {
        await using var run = await RunningDevServer.StartAsync();
        var (status, body) = await run.AskText(service);
        Assert.Equal(200, status);
        Assert.NotNull(JsonNode.Parse(body));
        // The sample files hold "{server}" where the address belongs, as the port is unknown until
        // the server runs; a leftover would give the client an unusable link.
        Assert.DoesNotContain("{server}", body, StringComparison.Ordinal);
        Assert.Contains("\"" + run.Server.BaseAddress + "/", body, StringComparison.Ordinal);
        // Single also fails if the server logged a second request, and the form must hold the app
        // id and nothing else.
        var request = Assert.Single(run.Server.Requests);
        Assert.Equal([new("appId", DevServerOptions.DefaultAppId)], request.Form);
    }

    [Fact]
    public async Task Every_picture_a_sample_names_is_served()
    {
        await using var run = await RunningDevServer.StartAsync();
        foreach (var service in new[] { Services.PromotionDocument, Services.FreeCoins, Services.MoreApps })
        {
            var (_, body) = await run.AskText(service);
            // Only picture addresses are followed; other links in the samples, such as store
            // pages, are not requested. The addresses are absolute, so they override the client's
            // base address and prove the substituted one works.
            foreach (var address in Addresses(JsonNode.Parse(body)).Where(a => a.Contains("/pictures/", StringComparison.Ordinal)))
            {
                using var answer = await run.Client.GetAsync(address);
                Assert.True(answer.IsSuccessStatusCode, address);
            }
        }
    }

    /// <summary>
    /// A well-formed form with a foreign id gives 403. Whatever is not exactly one clean appId
    /// field gives 400: no field, a name in the wrong case, an extra or repeated field, or a NUL in
    /// name or value.
    /// </summary>
    public static TheoryData<string, int> Refusals => new()
    {
        { "", 400 },
        { "appId=someone-else", 403 },
        { "appid=lanesplit-android", 400 },
        { "appId=lanesplit-android&extra=1", 400 },
        { "appId=lanesplit-android&appId=lanesplit-android", 400 },
        { "appId=lanesplit%00android", 400 },
        { "app%00Id=lanesplit-android", 400 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_form_that_is_not_exactly_our_app_id_gets_an_error_status_and_an_error_code(string form, int status)
    {
        await using var run = await RunningDevServer.StartAsync();
        using var content = new StringContent(form, Encoding.UTF8, "application/x-www-form-urlencoded");
        using var answer = await run.Client.PostAsync(RunningDevServer.PathOf(Services.FreeCoins), content);
        Assert.Equal(status, (int)answer.StatusCode);
        // A refusal must still be JSON, since Parse throws on anything else, and must carry the
        // code at the top level.
        Assert.NotNull(JsonNode.Parse(await answer.Content.ReadAsStringAsync())!["ErrorCode"]);
    }

    [Fact]
    public async Task A_body_that_is_not_a_form_is_refused_and_a_get_is_not_answered()
    {
        await using var run = await RunningDevServer.StartAsync();
        using var json = new StringContent("{\"appId\": \"lanesplit-android\"}", Encoding.UTF8, "application/json");
        using var answer = await run.Client.PostAsync(RunningDevServer.PathOf(Services.PromotionDocument), json);
        Assert.Equal(400, (int)answer.StatusCode);
        // The path exists but takes POST only, so a GET yields 405 and not 404.
        Assert.Equal(405, (await run.Get(RunningDevServer.PathOf(Services.PromotionDocument))).Status);
    }

    /// <summary>
    /// One switch acts on a different spot in each service: "missing" removes level_ad, watch_video
    /// or url. Assert.Null holds for an absent key and for a JSON null alike. The casts to int
    /// throw on a JSON string, so the number rows check the type along with the value.
    /// "number-entry" turns the list entry at index 2 into the bare number 3, and "oversized" must
    /// reach its length while staying valid JSON with the first entry intact.
    /// </summary>
    public static TheoryData<string, string, Action<int, string>> Switches => new()
    {
        { Services.PromotionDocument, "error=502", (status, _) => Assert.Equal(502, status) },
        { Services.FreeCoins, "empty", (status, body) => Assert.Equal((200, ""), (status, body)) },
        { Services.VoteUrl, "not-json", (_, body) => Assert.ThrowsAny<JsonException>(() => JsonNode.Parse(body)) },
        { Services.PromotionDocument, "missing", (_, body) => Assert.Null(Json(body)["level_ad"]) },
        { Services.FreeCoins, "missing", (_, body) => Assert.Null(Json(body)["watch_video"]) },
        { Services.VoteUrl, "missing", (_, body) => Assert.Null(Json(body)["url"]) },
        { Services.FreeCoins, "missing-entry", (_, body) => Assert.Null(Json(body)["install_apps"]![2]!["description"]) },
        { Services.PromotionDocument, "error-code", (_, body) => Assert.NotNull(Json(body)["smart_more_app"]!["ErrorCode"]) },
        { Services.FreeCoins, "error-code", (_, body) => Assert.NotNull(Json(body)["ErrorCode"]) },
        { Services.PromotionDocument, "error-code-entry", (_, body) => Assert.NotNull(Json(body)["smart_more_app"]!["more_app"]![1]!["ErrorCode"]) },
        { Services.FreeCoins, "error-code-entry", (_, body) => Assert.NotNull(Json(body)["watch_video"]!["ErrorCode"]) },
        { Services.FreeCoins, "numbers", (_, body) => Assert.Equal(20, (int)Json(body)["rating"]!["coin"]!) },
        { Services.PromotionDocument, "numbers", (_, body) => Assert.Equal(5, (int)Json(body)["number_level_passed_to_rate"]!["rate_condition"]!) },
        { Services.PromotionDocument, "number-entry", (_, body) => Assert.Equal(3, (int)Json(body)["smart_more_app"]!["more_app"]![2]!) },
        { Services.FreeCoins, "number-entry", (_, body) => Assert.Equal(3, (int)Json(body)["install_apps"]![2]!) },
        { Services.FreeCoins, "oversized=3000000", (_, body) => Assert.Equal((3_000_000, "Pocket Harbor"), (body.Length, (string)Json(body)["install_apps"]![0]!["name"]!)) },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public async Task A_switch_reshapes_the_answer(string service, string mode, Action<int, string> check)
    {
        await using var run = await RunningDevServer.StartAsync(new Failures().WithPromotion(mode));
        var (status, body) = await run.AskText(service);
        check(status, body);
    }

    [Fact]
    public async Task A_switch_aimed_at_one_service_leaves_the_others_alone()
    {
        // "error" without a number means status 500. Without WithPromotionOnly an error switch
        // hits pictures too, so the last request shows that the aim also spares them.
        await using var run = await RunningDevServer.StartAsync(new Failures().WithPromotion("error").WithPromotionOnly(Services.FreeCoins));
        Assert.Equal(500, (await run.AskText(Services.FreeCoins)).Status);
        Assert.Equal(200, (await run.AskText(Services.PromotionDocument)).Status);
        Assert.Equal(200, (await run.Get("/pictures/big_tiny_rally.png")).Status);
    }

    [Fact]
    public async Task A_wrong_app_id_is_refused_whatever_the_switch()
    {
        // "empty" would answer 200 with no body, so a 403 shows that the app id is checked before
        // the switch applies.
        await using var run = await RunningDevServer.StartAsync(new Failures().WithPromotion("empty"));
        Assert.Equal(403, (await run.AskText(Services.FreeCoins, "someone-else")).Status);
    }

    [Fact]
    public async Task A_document_set_by_a_test_replaces_the_file_until_cleared()
    {
        await using var run = await RunningDevServer.StartAsync();
        // A document set here gets the same "{server}" substitution as a file, which the exact
        // comparison below confirms. Passing null removes it, and the sample with its package name
        // is served again.
        run.Server.SetDocument(Services.VoteUrl, "{\"url\": \"{server}/store/details?id=x\"}");
        Assert.Equal("{\"url\": \"" + run.Server.BaseAddress + "/store/details?id=x\"}", (await run.AskText(Services.VoteUrl)).Body);
        run.Server.SetDocument(Services.VoteUrl, null);
        Assert.Contains("com.lanesplit.game", (await run.AskText(Services.VoteUrl)).Body, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_slow_service_outlasts_a_short_client_wait()
    {
        await using var run = await RunningDevServer.StartAsync(new Failures { PromotionDelayMs = 30_000 });
        using var impatient = new HttpClient { BaseAddress = run.Client.BaseAddress, Timeout = TimeSpan.FromMilliseconds(300) };
        using var form = new FormUrlEncodedContent([new("appId", DevServerOptions.DefaultAppId)]);
        // The client gives up after 300 ms, long before the 30 second delay ends, and its timeout
        // surfaces as a subclass of OperationCanceledException.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => impatient.PostAsync(RunningDevServer.PathOf(Services.FreeCoins), form));
    }

    /// <summary>
    /// Throws on text that is not JSON, so a row using it fails on a broken body before its own
    /// check runs.
    /// </summary>
    private static JsonNode Json(string body) => JsonNode.Parse(body)!;

    /// <summary>
    /// Walks objects and lists to any depth and yields the strings that start with "http". Numbers,
    /// other strings and null nodes yield nothing: {"icon": "http…", "coin": 3} gives one address.
    /// </summary>
    private static IEnumerable<string> Addresses(JsonNode? node) => node switch
    {
        JsonObject section => section.SelectMany(member => Addresses(member.Value)),
        JsonArray list => list.SelectMany(Addresses),
        JsonValue value when value.TryGetValue<string>(out var text) && text.StartsWith("http", StringComparison.Ordinal) => [text],
        _ => [],
    };
}
