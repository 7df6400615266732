/*
 * Checks what /remote-config answers, first from the remote-config.json in the server's folder and
 * then under each configured failure. Every test starts its own server, so edits to the file or to
 * run.Server.Failures stay within that test. AdsConfig yields the ADS_CONFIG value as text, which
 * the tests parse a second time when they need its members, while Get gives the status and raw
 * body.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Lanesplit.DevServer;
using Xunit;

namespace Lanesplit.Tests.DevServer;

[Collection(nameof(ConfigServiceTests))]
public sealed class ConfigServiceTests
{
    [Fact]
    public async Task The_sample_document_is_sent_as_text_and_an_edit_shows_on_the_next_fetch()
    {
        await using var run = await RunningDevServer.StartAsync();
        var served = JsonNode.Parse((await run.AdsConfig())!)!.AsObject();
        // The sequence comparison makes the order of the members part of the check, not just their
        // presence.
        Assert.Equal(["banner", "fullscreen", "video", "open_app", "lost_focus", "rate_app", "lost_connect"], served.Select(m => m.Key));
        Assert.Equal("1", (string?)served["lost_connect"]);

        var file = Path.Combine(run.Folder, "remote-config.json");
        // The replacement needs this exact spacing in the sample. If the sample were laid out
        // differently, nothing would be replaced and the next check would still see 1. The server
        // keeps running, so the edit must be picked up without a restart.
        File.WriteAllText(file, File.ReadAllText(file).Replace("\"lost_connect\": \"1\"", "\"lost_connect\": \"0\"", StringComparison.Ordinal));
        Assert.Equal("0", (string?)JsonNode.Parse((await run.AdsConfig())!)!["lost_connect"]);
    }

    [Fact]
    public async Task A_parameter_written_as_text_in_the_file_is_sent_unchanged()
    {
        await using var run = await RunningDevServer.StartAsync();
        // The value is a JSON string holding JSON, hence the double escaping. The spaces inside
        // its braces would be lost if the server parsed and rewrote it, so the exact match shows
        // that it is passed through.
        File.WriteAllText(Path.Combine(run.Folder, "remote-config.json"), "{\"parameters\": {\"ADS_CONFIG\": \"{ \\\"banner\\\": \\\"-1\\\" }\"}}");
        Assert.Equal("{ \"banner\": \"-1\" }", await run.AdsConfig());
    }

    /// <summary>
    /// The cases are truncated JSON, valid JSON without a parameters member, and null, which
    /// deletes the file. The damage is done after the start, so it is the request that must fail.
    /// </summary>
    [Theory]
    [InlineData("{\"parameters\": ")]
    [InlineData("{\"other\": {}}")]
    [InlineData(null)]
    public async Task A_broken_or_missing_file_answers_500(string? content)
    {
        await using var run = await RunningDevServer.StartAsync();
        var file = Path.Combine(run.Folder, "remote-config.json");
        if (content is null) File.Delete(file);
        else File.WriteAllText(file, content);
        Assert.Equal(500, (await run.Get("/remote-config")).Status);
    }

    [Fact]
    public async Task Throttling_answers_429_with_retry_after()
    {
        await using var run = await RunningDevServer.StartAsync(new Failures().WithConfig("throttle=30"));
        // Uses the client directly because the Retry-After header is needed too; throttle=30 must
        // arrive as a delay of 30 seconds.
        using var answer = await run.Client.GetAsync("/remote-config");
        Assert.Equal(429, (int)answer.StatusCode);
        Assert.Equal(TimeSpan.FromSeconds(30), answer.Headers.RetryAfter?.Delta);
    }

    /// <summary>
    /// Without a number the status is 500; error=503 answers 503.
    /// </summary>
    [Theory]
    [InlineData("error", 500)]
    [InlineData("error=503", 503)]
    public async Task The_error_switch_answers_its_status(string mode, int status)
    {
        await using var run = await RunningDevServer.StartAsync(new Failures().WithConfig(mode));
        Assert.Equal(status, (await run.Get("/remote-config")).Status);
    }

    [Fact]
    public async Task Empty_sends_an_empty_value_and_malformed_value_sends_text_that_is_not_json()
    {
        await using var run = await RunningDevServer.StartAsync(new Failures().WithConfig("empty"));
        Assert.Equal("", await run.AdsConfig());

        run.Server.Failures = run.Server.Failures.WithConfig("malformed-value");
        var value = await run.AdsConfig();
        // An empty string would also fail to parse, so this check keeps the malformed value
        // distinct from the empty one above.
        Assert.False(string.IsNullOrEmpty(value));
        Assert.ThrowsAny<JsonException>(() => JsonNode.Parse(value!));
    }

    [Fact]
    public async Task Malformed_sends_a_body_that_is_not_json()
    {
        await using var run = await RunningDevServer.StartAsync(new Failures().WithConfig("malformed"));
        var (status, body) = await run.Get("/remote-config");
        Assert.Equal(200, status);
        // Here the response body itself does not parse, though the status is still 200.
        Assert.ThrowsAny<JsonException>(() => JsonNode.Parse(body));
    }

    [Fact]
    public async Task A_slow_answer_outlasts_a_short_client_wait_and_switching_it_off_answers_at_once()
    {
        await using var run = await RunningDevServer.StartAsync(new Failures { ConfigDelayMs = 30_000 });
        // The 300 ms limit runs out long before the 30-second delay. HttpClient reports that as a
        // TaskCanceledException, a subclass of the type named here, so ThrowsAnyAsync is needed.
        using (var impatient = new HttpClient { BaseAddress = run.Client.BaseAddress, Timeout = TimeSpan.FromMilliseconds(300) })
        {
            await Assert.ThrowsAnyAsync<OperationCanceledException>(() => impatient.GetAsync("/remote-config"));
        }

        run.Server.Failures = new Failures();
        Assert.Equal(200, (await run.Get("/remote-config")).Status);
    }
}
