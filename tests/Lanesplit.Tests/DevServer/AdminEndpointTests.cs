/*
 * Checks the switches that make the dev server fail on demand, whether set by JSON posted to the
 * admin endpoints or by command-line arguments. The endpoint tests each start a server of their
 * own, change its switches, then judge the result by fetching a service or by comparing
 * run.Server.Failures with an expected value. That comparison relies on Failures having value
 * equality, with a new instance meaning that no switch is set. The parser tests need no server,
 * and the last test runs the real process.
 */
using System.Text.Json.Nodes;
using Lanesplit.DevServer;
using Xunit;

namespace Lanesplit.Tests.DevServer;

[Collection(nameof(AdminEndpointTests))]
public sealed class AdminEndpointTests
{
    [Fact]
    public async Task Switches_set_through_the_endpoint_take_effect_and_reset_clears_them()
    {
        await using var run = await RunningDevServer.StartAsync();
        var (status, body) = await run.Admin("/admin/failures", "{\"config\": \"throttle=45\", \"promotion\": \"empty\", \"promotionOnly\": \"get_free_coins\", \"pictureDelayMs\": 5}");
        Assert.Equal(200, status);
        // The reply repeats the setting in its text form. The checks below then observe the
        // others: promotionOnly names the service asked here, so it answers 200 with an empty
        // body.
        Assert.Equal("throttle=45", (string?)JsonNode.Parse(body)!["config"]);
        Assert.Equal(429, (await run.Get("/remote-config")).Status);
        Assert.Equal((200, ""), await run.AskText(Services.FreeCoins));
        Assert.Equal(5, run.Server.Failures.PictureDelayMs);

        Assert.Equal(200, (await run.Admin("/admin/reset", "")).Status);
        Assert.Equal(new Failures(), run.Server.Failures);
        Assert.Equal(200, (await run.Get("/remote-config")).Status);
    }

    [Theory]
    [InlineData("{\"config\": \"sideways\"}")]
    [InlineData("{\"promotion\": \"error=200\"}")]
    [InlineData("{\"promotionOnly\": \"elsewhere\"}")]
    [InlineData("{\"configDelayMs\": -5}")]
    [InlineData("{\"colour\": \"red\"}")]
    [InlineData("[1]")]
    [InlineData("{")]
    public async Task A_bad_change_is_refused_and_changes_nothing(string json)
    {
        await using var run = await RunningDevServer.StartAsync();
        // Starts from a setting that differs from the default, so a refused request that cleared
        // the switches would be caught as well as one that applied part of its change.
        run.Server.Failures = new Failures().WithConfig("empty");
        Assert.Equal(400, (await run.Admin("/admin/failures", json)).Status);
        Assert.Equal(new Failures().WithConfig("empty"), run.Server.Failures);
    }

    [Fact]
    public async Task A_form_post_or_a_foreign_host_name_cannot_switch_anything()
    {
        await using var run = await RunningDevServer.StartAsync();
        run.Server.Failures = new Failures().WithConfig("empty");
        // The body type decides here: a browser page may post form or plain text to another origin
        // without a preflight, so both must get 415 and leave the switches alone.
        Assert.Equal(415, (await run.Admin("/admin/failures", "config=error", "application/x-www-form-urlencoded")).Status);
        Assert.Equal(415, (await run.Admin("/admin/reset", "x=1", "application/x-www-form-urlencoded")).Status);
        Assert.Equal(415, (await run.Admin("/admin/reset", "x", "text/plain")).Status);
        Assert.Equal(new Failures().WithConfig("empty"), run.Server.Failures);
        run.Server.Failures = new Failures();

        using var request = new HttpRequestMessage(HttpMethod.Post, "/admin/reset");
        // Only the header changes; the connection still goes to the client's base address, so the
        // same server sees a foreign host name.
        request.Headers.Host = "rebound.example";
        using var answer = await run.Client.SendAsync(request);
        Assert.Equal(403, (int)answer.StatusCode);
        Assert.Equal(new Failures(), run.Server.Failures);
    }

    /// <summary>
    /// A mode given without a number takes its default, so throttle reads back as throttle=60 and
    /// oversized as 8388608 (8 × 1024 × 1024). A switch not given reads none.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--config-failure", "throttle" }, "throttle=60", "none")]
    [InlineData(new[] { "--config-failure", "error=502", "--promotion-failure", "error-code-entry" }, "error=502", "error-code-entry")]
    [InlineData(new[] { "--promotion-failure", "oversized" }, "none", "oversized=8388608")]
    public void The_command_line_sets_the_same_switches(string[] args, string config, string promotion)
    {
        var failures = CommandLine.Parse(args).Options.Failures;
        Assert.Equal((config, promotion), (failures.ConfigText, failures.PromotionText));
    }

    /// <summary>
    /// The last case has an option with no value after it; 70000 is above the highest port, 65535.
    /// </summary>
    [Theory]
    [InlineData("--port", "70000")]
    [InlineData("--config-failure", "sideways")]
    [InlineData("--promotion-failure", "numbers=3")]
    [InlineData("--promotion-only", "elsewhere")]
    [InlineData("--bind", "0.0.0.0")]
    [InlineData("--port")]
    public void A_bad_command_line_is_refused(params string[] args)
    {
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
    }

    [Fact]
    public async Task The_real_process_prints_its_loopback_address_and_serves_the_samples()
    {
        await using var server = await DevServerProcess.StartAsync();
        using var client = new HttpClient { BaseAddress = new Uri(server.Address) };
        // GetStringAsync throws on an error status, so this also proves the fetch succeeded.
        Assert.Contains("ADS_CONFIG", await client.GetStringAsync("/remote-config"), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(server.Folder, "promotion", "get_free_coins.json")));
    }
}
