/*
 * Tests how the fetched ad document reaches the getters by way of the store. A loopback server
 * gives a canned answer, UntilFetchAnswered lets the game fetch and react, and then the stored
 * text, the log and the priorities are compared. A successful, non-empty value replaces the stored
 * text as it is; after a failure or an empty value the earlier text stays. The getters parse that
 * text and use the built-in value for a member that is missing or unusable.
 */
using System.Globalization;
using Lanesplit.Platform;
using Lanesplit.Tests.Net;
using Xunit;

namespace Lanesplit.Tests.ServiceLayers;

/// <summary>The ad configuration from the game's side: what the getters read after each kind of fetch.</summary>
public sealed class RemoteConfigurationTests
{
    private const string Prefix = "Skarvel--------------------------------";

    /// <summary>
    /// Order is banner, fullscreen, lost_focus, rate_app, lost_connect, the same as in Priorities.
    /// </summary>
    private static readonly int[] BuiltIn = [0, 0, 1, 5, 1];

    /// <summary>The service's answer carrying <paramref name="adsConfig"/> as the parameter's text.</summary>
    internal static string Answer(string adsConfig) =>
        JsonWriter.Write(new Dictionary<string, object?> { ["parameters"] = new Dictionary<string, object?> { [FireBaseController.ADS_CONFIG] = adsConfig } });

    /// <summary>
    /// Each row lacks one thing a fetch needs: the first has an address but no network, the second
    /// a network but no address.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_fresh_install_without_a_server_or_network_reads_the_built_in_document(bool withAddress, bool online)
    {
        // Its banner of 1 differs from the built-in 0, so an answer that got through would show in
        // the getters.
        using var server = LoopbackServer.Answering(200, Answer("{\"banner\": \"1\"}"));
        using var f = new ServicesFixture(withAddress ? server.Address : null, online);

        f.UntilFetchAnswered();

        Assert.Equal(BuiltIn, f.Priorities());
        Assert.True(f.Logged(Prefix + "Fetch encountered an error."));
        Assert.False(f.Logged("Remote data loaded"));
        // Built-in values are read without being written to the store, so it stays null.
        Assert.Null(f.StoredDocument);
        Assert.Empty(server.Received);
        Assert.Empty(f.UnexpectedProblems());
    }

    [Fact]
    public void A_fetched_document_with_only_a_banner_of_minus_one_is_stored_unchanged_and_the_missing_members_read_as_built_in()
    {
        LogWatch.Expect("is missing; using the built-in");
        const string document = "{\"banner\": \"-1\"}";
        using var server = LoopbackServer.Answering(200, Answer(document));
        using var f = new ServicesFixture(server.Address);

        f.UntilFetchAnswered();

        Assert.Equal(document, f.StoredDocument);
        Assert.True(f.Logged(Prefix + "Fetch completed successfully!"));
        Assert.True(f.Logged(Prefix + "Remote data loaded and ready."));
        Assert.Equal([-1, 0, 1, 5, 1], f.Priorities());
        // Read a second time for the count below: four members are missing, and four lines after
        // two reads mean one line for each member.
        Assert.Equal([-1, 0, 1, 5, 1], f.Priorities());
        // getAdPriority returns text, and a missing member reads as empty text here, not as the
        // built-in value.
        Assert.Equal("", f.Config.getAdPriority("lost_focus"));
        // Called without an argument, this returns the missing-member lines even though LogWatch
        // expects them.
        var missing = f.UnexpectedProblems();
        Assert.Equal(4, missing.Count);
        Assert.All(missing, line => Assert.Contains("is missing; using the built-in", line, StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_fetched_value_keeps_the_stored_document_and_says_so()
    {
        const string stored = "{ \"banner\": \"1\", \"fullscreen\": \"1\", \"lost_focus\": \"0\", \"rate_app\": \"2\", \"lost_connect\": \"0\" }";
        using var server = LoopbackServer.Answering(200, Answer(""));
        using var f = new ServicesFixture(server.Address);
        f.Store.SetString(FireBaseController.ADS_CONFIG, stored);

        f.UntilFetchAnswered();

        // The fetch counts as a success; the empty value is turned away afterwards, before it
        // could replace the stored text.
        Assert.True(f.Logged(Prefix + "Remote data loaded and ready."));
        Assert.True(f.Logged(Prefix + " ----value of remote config is null or empty"));
        Assert.Equal(stored, f.StoredDocument);
        Assert.Equal([1, 1, 0, 2, 0], f.Priorities());
        Assert.Empty(f.UnexpectedProblems());
    }

    /// <summary>
    /// Whole numbers are accepted plain or quoted, with spaces around them or a leading plus.
    /// Fractions, even "3.0", words, null and true give 5, and so does 99999999999, which is beyond
    /// a 32-bit integer.
    /// </summary>
    [Theory]
    [InlineData("3", 3)]
    [InlineData("\"3\"", 3)]
    [InlineData("\" -2 \"", -2)]
    [InlineData("\"+4\"", 4)]
    [InlineData("3.5", 5)]
    [InlineData("\"3.0\"", 5)]
    [InlineData("\"three\"", 5)]
    [InlineData("\"99999999999\"", 5)]
    [InlineData("null", 5)]
    [InlineData("true", 5)]
    public void The_rate_member_reads_as_a_strict_whole_number_and_anything_else_as_the_built_in_value(string member, int expected)
    {
        LogWatch.Expect("using the built-in");
        using var f = new ServicesFixture();
        // The row's text goes in as raw JSON, so its own quotes decide whether the member is a
        // string or a number.
        f.Store.SetString(FireBaseController.ADS_CONFIG, "{\"rate_app\": " + member + "}");

        Assert.Equal(expected, f.Config.getrateAppPriority());
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    public void A_stored_document_that_is_no_object_reads_as_built_in_and_logs_the_parse_failure(string stored)
    {
        LogWatch.Expect("JsonParseException");
        LogWatch.Expect("using the built-in");
        using var f = new ServicesFixture();
        f.Store.SetString(FireBaseController.ADS_CONFIG, stored);

        Assert.Equal(BuiltIn, f.Priorities());
        Assert.Equal("", f.Config.getAdPriority("banner"));
        // Unlike a missing member, a parse failure is logged again on later reads: five getters
        // give at least five lines, and the getAdPriority call may add more.
        Assert.True(f.LogCount("error: Lanesplit.Platform.JsonParseException") >= 5);
    }

    [Fact]
    public void A_throttled_fetch_logs_its_end_time_and_changes_nothing()
    {
        const string stored = "{\"banner\": \"1\"}";
        using var server = LoopbackServer.AnsweringWith(429, "slow down", "Retry-After: 120");
        using var f = new ServicesFixture(server.Address);
        // Set before the fetch is answered, since the throttle end is counted from the engine's
        // clock.
        f.Engine.Clock.Set(new DateTime(2026, 12, 23, 20, 0, 0, DateTimeKind.Local));
        f.Store.SetString(FireBaseController.ADS_CONFIG, stored);

        f.UntilFetchAnswered();

        // The header's 120 seconds are added to the clock, and the invariant culture makes the
        // text match the log on a machine with other date settings.
        var end = f.Engine.Clock.UtcNow.AddSeconds(120).ToString(CultureInfo.InvariantCulture);
        Assert.True(f.Logged(Prefix + "Fetch encountered an error."));
        Assert.True(f.Logged(Prefix + ":Fetch throttled until " + end), string.Join('\n', f.Engine.Log.Recent));
        Assert.False(f.Logged("Remote data loaded"));
        Assert.Equal(stored, f.StoredDocument);
    }

    /// <summary>
    /// The 500 row holds a valid document that must be ignored because of its status; the others
    /// are an empty 404, cut-off JSON and an array root.
    /// </summary>
    public static TheoryData<int, string> FailedAnswers => new()
    {
        { 500, Answer("{\"banner\": \"-1\"}") },
        { 404, "" },
        { 200, "{ \"ADS_CONFIG\": " },
        { 200, "[\"ADS_CONFIG\"]" },
    };

    [Theory]
    [MemberData(nameof(FailedAnswers))]
    public void A_failed_fetch_leaves_the_stored_document_in_force(int status, string body)
    {
        const string stored = "{\"banner\": \"1\", \"lost_connect\": \"0\"}";
        using var server = LoopbackServer.Answering(status, body);
        using var f = new ServicesFixture(server.Address);
        f.Store.SetString(FireBaseController.ADS_CONFIG, stored);

        f.UntilFetchAnswered();

        Assert.True(f.Logged(Prefix + "Fetch encountered an error."));
        Assert.Equal(stored, f.StoredDocument);
        // The stored 1 and 0 are the opposite of the built-in 0 and 1, so these reads must come
        // from the stored document.
        Assert.Equal(1, f.Config.getBannerPriority());
        Assert.Equal(0, f.Config.getLostConnectPriority());
    }

    [Fact]
    public void An_unavailable_platform_logs_its_status_and_never_fetches()
    {
        LogWatch.Expect("Could not resolve all Firebase dependencies");
        using var server = LoopbackServer.Answering(200, Answer("{\"banner\": \"1\"}"));
        using var f = new ServicesFixture(server.Address, dependencies: DependencyStatus.UnavailableMissing);

        // No fetch is going to be answered here, so the test waits a fixed time in place of
        // UntilFetchAnswered.
        f.Host.Wait(1);

        Assert.Equal(["error: lexmor ----: Could not resolve all Firebase dependencies: UnavailableMissing"], f.UnexpectedProblems());
        Assert.False(f.Logged(Prefix + "Fetch"));
        Assert.Empty(server.Received);
        Assert.Equal(BuiltIn, f.Priorities());
    }

    [Fact]
    public void A_fetched_document_survives_a_restart_and_lets_a_run_start_offline_without_the_lost_connection_popup()
    {
        const string document = "{ \"banner\": \"0\", \"fullscreen\": \"0\", \"lost_focus\": \"1\", \"rate_app\": \"5\", \"lost_connect\": \"0\" }";
        using var folder = new TempFolder();
        using var server = LoopbackServer.Answering(200, Answer(document));
        // Disposed before the next start, which opens the same data folder and must find the
        // document there.
        using (var first = new ServicesFixture(server.Address, dataDir: folder.Path))
        {
            first.UntilFetchAnswered();
            Assert.Equal(document, first.StoredDocument);
        }

        using var f = new ServicesFixture(online: false, dataDir: folder.Path);
        // Offline the fetch ends with an error, which also counts as answered.
        f.UntilFetchAnswered();
        Assert.Equal(document, f.StoredDocument);
        // The last 0 differs from the built-in 1 and is what lets the offline restart below go
        // through.
        Assert.Equal([0, 0, 1, 5, 0], f.Priorities());

        f.UntilPlaying();
        Assert.True(f.PauseAndRestart());
        // The one request is from the first start; the offline start sent none.
        Assert.Single(server.Received);
    }

    [Fact]
    public void A_second_copy_of_the_controller_removes_itself_and_the_configuration_is_fetched_once()
    {
        using var server = LoopbackServer.Answering(200, Answer("{\"banner\": \"1\"}"));
        using var f = new ServicesFixture(server.Address);
        f.UntilFetchAnswered();

        // Added once the first controller has finished its fetch; a copy that started its own
        // would show up as a second request and a second success line.
        var copy = f.Engine.CreateObject("FireBaseController").AddComponent<FireBaseController>();
        f.Host.Wait(1);

        Assert.True(copy.IsDestroyed);
        Assert.Single(server.Received);
        Assert.Equal(1, f.LogCount(Prefix + "Fetch completed successfully!"));
    }
}
