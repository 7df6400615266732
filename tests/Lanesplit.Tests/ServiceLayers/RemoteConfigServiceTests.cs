/*
 * Exercises RemoteConfig directly, without the game's controllers, against loopback servers with
 * canned answers. The fixture builds an engine with a set clock, a switchable network and two
 * default values; its Fetch runs frames until the completion handler has fired. A fetched value
 * counts once ActivateFetched has been called, so the tests look at the task, Info and GetValue,
 * and count server.Received to tell a real request from an answer given locally.
 */
using Lanesplit.Platform;
using Lanesplit.Tests.Net;
using Xunit;

namespace Lanesplit.Tests.ServiceLayers;

/// <summary>The remote-configuration service's own rules: fetch, cache, activation, throttling, frame-loop callbacks.</summary>
public sealed class RemoteConfigServiceTests
{
    private sealed class Fixture
    {
        public Fixture(string address, bool online = true)
        {
            // The Reachability delegate reads this property whenever it is called, so the network
            // state follows the property and not the constructor argument.
            Online = online;
            Engine = new Platform.Engine(new EngineOptions
            {
                Seed = 1,
                Log = LogWatch.Create(),
                Reachability = new Reachability(() => Online),
            });
            Config.Address = address;
            // A set date gives the throttle and cache tests a known base, which they move with
            // Clock.Advance.
            Engine.Clock.Set(new DateTime(2026, 12, 23, 20, 0, 0, DateTimeKind.Local));
            Host = new HeadlessHost(Engine);
            Config.SetDefaults(new Dictionary<string, object> { ["ADS_CONFIG"] = "built-in", ["count"] = 3 });
        }

        public bool Online { get; set; }

        public Platform.Engine Engine { get; }

        public HeadlessHost Host { get; }

        public RemoteConfig Config => Engine.RemoteConfig;

        /// <summary>Fetches and runs frames until the completion handler has run; returns the task it was given.</summary>
        public ServiceTask Fetch(TimeSpan expiry)
        {
            ServiceTask? seen = null;
            // The handler runs in a frame, so seen stays null until Host has run one; without the
            // frames driven below it would not be set.
            Config.FetchAsync(expiry).ContinueWith(t => seen = t);
            NetworkWait.RunUntil(Host, () => seen is not null, 20, "the fetch's completion handler");
            return seen!;
        }
    }

    [Fact]
    public void A_fetched_value_is_used_only_once_activated_and_defaults_cover_the_rest()
    {
        using var server = LoopbackServer.Answering(200, "{\"parameters\": {\"ADS_CONFIG\": \"remote\", \"rate\": 3, \"doc\": {\"a\": [1, true]}}}");
        var f = new Fixture(server.Address);

        var task = f.Fetch(TimeSpan.Zero);

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(LastFetchStatus.Success, f.Config.Info.LastFetchStatus);
        // Fetched but not yet active, so the default still answers.
        Assert.Equal(new ConfigValue("built-in", ValueSource.DefaultValue), f.Config.GetValue("ADS_CONFIG"));
        // The first call takes the fetched values over and returns true; the second finds nothing
        // new and returns false.
        Assert.True(f.Config.ActivateFetched());
        Assert.False(f.Config.ActivateFetched());
        Assert.Equal(new ConfigValue("remote", ValueSource.RemoteValue), f.Config.GetValue("ADS_CONFIG"));
        // Values are read as text whatever their JSON type: 3 gives "3", and the object is written
        // again without its spaces. Names the answer lacks fall back to the default, then to an
        // empty static value.
        Assert.Equal("3", f.Config.GetValue("rate").StringValue);
        Assert.Equal("{\"a\":[1,true]}", f.Config.GetValue("doc").StringValue);
        Assert.Equal(new ConfigValue("3", ValueSource.DefaultValue), f.Config.GetValue("count"));
        Assert.Equal(new ConfigValue("", ValueSource.StaticValue), f.Config.GetValue("absent"));
        Assert.Equal("GET", server.Received[0].Method);
    }

    /// <summary>
    /// The rows are valid JSON in the wrong shape: no parameters member, a string in its place, and
    /// an array as root.
    /// </summary>
    [Theory]
    [InlineData("{\"ADS_CONFIG\": \"bare\"}")]
    [InlineData("{\"parameters\": \"ADS_CONFIG\"}")]
    [InlineData("[]")]
    public void An_answer_without_a_parameters_object_fails_the_fetch(string body)
    {
        using var server = LoopbackServer.Answering(200, body);
        var f = new Fixture(server.Address);

        var task = f.Fetch(TimeSpan.Zero);

        Assert.True(task.IsFaulted);
        Assert.Contains("\"parameters\" object", task.Error, StringComparison.Ordinal);
        Assert.False(f.Config.ActivateFetched());
    }

    [Fact]
    public void The_completion_handler_runs_in_a_frame_never_inside_the_call()
    {
        // With no address the task has failed by the time FetchAsync returns, so even a handler
        // attached to a finished task is shown to wait for the frame.
        var f = new Fixture("");
        var calls = 0;

        var task = f.Config.FetchAsync(TimeSpan.Zero);
        task.ContinueWith(_ => calls++);

        Assert.True(task.IsFaulted);
        Assert.Equal(0, calls);
        f.Host.RunFrame();
        Assert.Equal(1, calls);
        // Further frames must not run the handler again.
        f.Host.Frames(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_young_enough_fetch_is_answered_from_the_cache_and_a_zero_expiry_always_asks()
    {
        using var server = LoopbackServer.Answering(200, "{\"parameters\": {\"ADS_CONFIG\": \"remote\"}}");
        var f = new Fixture(server.Address);
        f.Fetch(TimeSpan.Zero);

        // The first answer is younger than one hour, so this fetch succeeds without a second
        // request.
        Assert.True(f.Fetch(TimeSpan.FromHours(1)).IsCompletedSuccessfully);
        Assert.Single(server.Received);
        // Two hours make the cached answer older than the one-hour expiry, so the next fetch is
        // request two; the zero expiry then makes request three.
        f.Engine.Clock.Advance(TimeSpan.FromHours(2));
        f.Fetch(TimeSpan.FromHours(1));
        f.Fetch(TimeSpan.Zero);
        Assert.Equal(3, server.Received.Count);
    }

    /// <summary>
    /// Seconds apply as given, and -1 marks the row whose header is an HTTP date. Text, a negative
    /// number, a number too large and a missing header fall back to 60 seconds.
    /// </summary>
    [Theory]
    [InlineData("Retry-After: 90", 90)]
    [InlineData("Retry-After: Wed, 23 Dec 2026 20:10:00 GMT", -1)]
    [InlineData("Retry-After: soon", 60)]
    [InlineData("Retry-After: -5", 60)]
    [InlineData("Retry-After: 99999999999999", 60)]
    [InlineData(null, 60)]
    public void A_429_throttles_until_its_retry_after_and_the_client_waits_out_the_window(string? header, int seconds)
    {
        using var server = header is null ? LoopbackServer.Answering(429, "") : LoopbackServer.AnsweringWith(429, "", header);
        var f = new Fixture(server.Address);
        var now = f.Engine.Clock.UtcNow;
        // The date row must end at the stated instant, not at an offset from now; the 90 row ends
        // at now plus 90 seconds.
        var expected = seconds >= 0 ? now.AddSeconds(seconds) : new DateTime(2026, 12, 23, 20, 10, 0, DateTimeKind.Utc);

        var task = f.Fetch(TimeSpan.Zero);

        Assert.True(task.IsFaulted);
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Throttled), (f.Config.Info.LastFetchStatus, f.Config.Info.LastFetchFailureReason));
        Assert.Equal(expected, f.Config.Info.ThrottledEndTime);
        // Inside the window the client refuses by itself, so the server still has one request.
        Assert.True(f.Fetch(TimeSpan.Zero).IsFaulted);
        Assert.Single(server.Received);
        // Developer mode lifts the wait: the next fetch goes out although the window is still
        // open, and is request two.
        f.Config.Settings = f.Config.Settings with { IsDeveloperMode = true };
        f.Fetch(TimeSpan.Zero);
        Assert.Equal(2, server.Received.Count);
    }

    [Fact]
    public void After_the_throttle_window_a_fetch_asks_the_server_again()
    {
        using var server = LoopbackServer.AnsweringWith(429, "", "Retry-After: 30");
        var f = new Fixture(server.Address);
        f.Fetch(TimeSpan.Zero);

        // One second past the 30 of the header, so the window has closed.
        f.Engine.Clock.Advance(TimeSpan.FromSeconds(31));
        f.Fetch(TimeSpan.Zero);

        Assert.Equal(2, server.Received.Count);
    }

    /// <summary>
    /// The 500 row carries a usable body, which shows that the status alone is enough to fail. The
    /// 200 rows are cut-off JSON, a string root, null parameters and HTML.
    /// </summary>
    [Theory]
    [InlineData(500, "{\"parameters\": {\"ADS_CONFIG\": \"remote\"}}")]
    [InlineData(200, "{\"ADS_CONFIG\": ")]
    [InlineData(200, "\"ADS_CONFIG\"")]
    [InlineData(200, "{\"parameters\": null}")]
    [InlineData(200, "<html>maintenance</html>")]
    [InlineData(302, "")]
    public void A_failed_fetch_faults_with_an_error_and_keeps_what_was_active(int status, string body)
    {
        using var good = LoopbackServer.Answering(200, "{\"parameters\": {\"ADS_CONFIG\": \"first\"}}");
        using var bad = status == 302 ? LoopbackServer.AnsweringWith(302, "", "Location: file:///etc/passwd") : LoopbackServer.Answering(status, body);
        var f = new Fixture(good.Address);
        f.Fetch(TimeSpan.Zero);
        f.Config.ActivateFetched();
        // Changed after activation, so the same client already holds "first" when the bad answer
        // arrives.
        f.Config.Address = bad.Address;

        var task = f.Fetch(TimeSpan.Zero);

        Assert.True(task.IsFaulted);
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Error), (f.Config.Info.LastFetchStatus, f.Config.Info.LastFetchFailureReason));
        // A failed fetch leaves nothing waiting to be activated.
        Assert.False(f.Config.ActivateFetched());
        Assert.Equal("first", f.Config.GetValue("ADS_CONFIG").StringValue);
    }

    [Fact]
    public void An_answer_nested_past_the_reader_s_depth_fails_the_fetch_with_a_reason()
    {
        // The brackets balance, so the text is well formed and its depth of 100,000 alone must
        // stop the reader. A recursive reader without a limit would exhaust the stack and end the
        // test process.
        using var server = LoopbackServer.Answering(200, new string('[', 100_000) + new string(']', 100_000));
        var f = new Fixture(server.Address);

        var task = f.Fetch(TimeSpan.Zero);

        Assert.True(task.IsFaulted);
        Assert.Contains("not valid JSON", task.Error, StringComparison.Ordinal);
        Assert.Equal("built-in", f.Config.GetValue("ADS_CONFIG").StringValue);
    }

    [Fact]
    public void Offline_or_without_an_address_the_fetch_fails_at_once_without_a_request()
    {
        // The server would answer properly, so its empty request list shows that the offline fetch
        // ended before sending.
        using var server = LoopbackServer.Answering(200, "{\"parameters\": {\"ADS_CONFIG\": \"remote\"}}");
        var offline = new Fixture(server.Address, online: false);
        var nowhere = new Fixture("");

        var a = offline.Fetch(TimeSpan.Zero);
        var b = nowhere.Fetch(TimeSpan.Zero);

        Assert.Equal("no network", a.Error);
        Assert.Equal("no remote configuration address is set", b.Error);
        Assert.Empty(server.Received);
        Assert.Equal(FetchFailureReason.Error, offline.Config.Info.LastFetchFailureReason);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_next_handler_still_runs()
    {
        LogWatch.Expect("service callback failed");
        var f = new Fixture("");
        var ran = false;
        // Both fetches fail at once for want of an address, so the two handlers are due in the
        // same frame and an exception from the first could cut off the second.
        f.Config.FetchAsync(TimeSpan.Zero).ContinueWith(_ => throw new InvalidOperationException("boom"));
        f.Config.FetchAsync(TimeSpan.Zero).ContinueWith(_ => ran = true);

        f.Host.RunFrame();

        Assert.True(ran);
        Assert.True(f.Engine.Log.Contains("error: service callback failed: System.InvalidOperationException: boom"));
    }
}
