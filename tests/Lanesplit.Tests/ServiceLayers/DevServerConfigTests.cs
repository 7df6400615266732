/*
 * Runs the game's configuration fetch against a real dev server, in the test process or as a
 * process of its own. The tests store or fetch a document, wait until the fetch is answered, and
 * read the result through the priority getters, the stored text and the log. Those that edit the
 * server's file then take the game offline, where lost_connect decides whether PauseAndRestart
 * succeeds.
 */
using Lanesplit.DevServer;
using Lanesplit.Tests.DevServer;
using Xunit;

namespace Lanesplit.Tests.ServiceLayers;

/// <summary>The game against the dev server: its configuration edited between starts, and every failure switch.</summary>
public sealed class DevServerConfigTests
{
    private const string Prefix = "Skarvel--------------------------------";

    private const string Stored = "{ \"banner\": \"1\", \"fullscreen\": \"1\", \"lost_focus\": \"0\", \"rate_app\": \"2\", \"lost_connect\": \"0\" }";

    /// <summary>
    /// Replaces the quoted number of lost_connect in the server's remote-config.json. The NotEqual
    /// check stops a test whose file lacks the member or already holds the value, since its later
    /// asserts would then prove nothing about an edit.
    /// </summary>
    private static void EditLostConnect(string dataRoot, string value)
    {
        var file = Path.Combine(dataRoot, "remote-config.json");
        var text = File.ReadAllText(file);
        var edited = System.Text.RegularExpressions.Regex.Replace(text, "\"lost_connect\": \"-?\\d+\"", "\"lost_connect\": \"" + value + "\"");
        Assert.NotEqual(text, edited);
        File.WriteAllText(file, edited);
    }

    /// <summary>Starts the game (online, fetching), then takes the network away as the console's "online off" does.</summary>
    private static ServicesFixture StartThenGoOffline(string address, string dataDir)
    {
        var f = new ServicesFixture(address, dataDir: dataDir);
        f.UntilFetchAnswered();
        // Must follow the answered fetch: cut off earlier, the game would have nothing new from
        // the server to store.
        f.Engine.Reachability.Override = false;
        f.UntilPlaying();
        return f;
    }

    [Fact]
    public async Task An_edited_lost_connect_of_0_lets_a_run_start_offline_after_the_next_start_of_the_game()
    {
        await using var run = await RunningDevServer.StartAsync();
        using var game = new TempFolder();

        using (var first = StartThenGoOffline(run.Server.ConfigAddress, game.Path))
        {
            Assert.Equal(1, first.Config.getLostConnectPriority());
            Assert.False(first.PauseAndRestart());
        }

        // The server now says 0, but the next start is offline and shares the first start's data
        // folder, so it still reads the stored 1.
        EditLostConnect(run.Server.DataRoot, "0");
        using (var offline = new ServicesFixture(online: false, dataDir: game.Path))
        {
            Assert.Equal(1, offline.Config.getLostConnectPriority());
        }

        using var second = StartThenGoOffline(run.Server.ConfigAddress, game.Path);
        Assert.Equal(0, second.Config.getLostConnectPriority());
        Assert.True(second.PauseAndRestart());
    }

    [Theory]
    [InlineData("error")]
    [InlineData("error=503")]
    [InlineData("throttle=30")]
    [InlineData("empty")]
    [InlineData("malformed")]
    public async Task Each_failure_switch_leaves_the_stored_document_in_force(string mode)
    {
        await using var run = await RunningDevServer.StartAsync(new Failures().WithConfig(mode));
        using var f = new ServicesFixture(run.Server.ConfigAddress);
        f.Store.SetString(FireBaseController.ADS_CONFIG, Stored);

        f.UntilFetchAnswered();

        Assert.Equal(Stored, f.StoredDocument);
        // Order is banner, fullscreen, lost_focus, rate_app, lost_connect. The values in Stored
        // differ from the built-in 0, 0, 1, 5, 1 in each place, so a fallback would show.
        Assert.Equal([1, 1, 0, 2, 0], f.Priorities());
        Assert.Equal(mode.StartsWith("throttle", StringComparison.Ordinal), f.Logged(Prefix + ":Fetch throttled until "));
        // The empty mode is a fetch that succeeds with an empty value, so it logs this line in
        // place of the error.
        Assert.Equal(mode == "empty", f.Logged(Prefix + " ----value of remote config is null or empty"));
        Assert.Equal(mode != "empty", f.Logged(Prefix + "Fetch encountered an error."));
    }

    [Fact]
    public async Task A_fetched_value_that_is_not_json_is_stored_as_sent_and_the_getters_read_the_built_in_values()
    {
        LogWatch.Expect("JsonParseException");
        LogWatch.Expect("using the built-in");
        await using var run = await RunningDevServer.StartAsync(new Failures().WithConfig("malformed-value"));
        using var f = new ServicesFixture(run.Server.ConfigAddress);
        f.Store.SetString(FireBaseController.ADS_CONFIG, Stored);

        f.UntilFetchAnswered();

        // The answer itself parses and its text replaces Stored; the failure comes later, when the
        // getters parse that text.
        Assert.NotEqual(Stored, f.StoredDocument);
        Assert.Equal([0, 0, 1, 5, 1], f.Priorities());
        f.UntilPlaying();
    }

    [Fact]
    public async Task While_a_slow_answer_is_on_its_way_the_stored_document_is_in_force()
    {
        await using var run = await RunningDevServer.StartAsync(new Failures { ConfigDelayMs = 1500 });
        using var f = new ServicesFixture(run.Server.ConfigAddress);
        f.Store.SetString(FireBaseController.ADS_CONFIG, Stored);

        f.UntilPlaying();
        // With its trailing space this matches both the success and the error line, so neither
        // outcome has been logged yet.
        Assert.False(f.Logged(Prefix + "Fetch "));
        Assert.Equal([1, 1, 0, 2, 0], f.Priorities());

        f.UntilFetchAnswered();
        Assert.Equal([0, 0, 1, 5, 1], f.Priorities());
    }

    [Fact]
    public async Task The_game_reads_an_edit_made_on_a_dev_server_running_as_its_own_process()
    {
        await using var server = await DevServerProcess.StartAsync();
        // The server is already running when its file changes, so it must read the file after its
        // own start to answer 0.
        EditLostConnect(server.Folder, "0");
        using var game = new TempFolder();
        using var f = StartThenGoOffline(server.Address.TrimEnd('/') + "/remote-config", game.Path);
        Assert.Equal(0, f.Config.getLostConnectPriority());
        Assert.True(f.PauseAndRestart());
    }
}
