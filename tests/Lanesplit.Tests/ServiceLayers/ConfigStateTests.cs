/*
 * Checks the config part of the console's state against the stored ad document. The tests drive
 * the game through console commands, change the document in the store or let a delayed fetch
 * replace it, and compare the raw JSON text, so member order and number form count too.
 */
using Lanesplit.DevServer;
using Lanesplit.Tests.DevServer;
using Xunit;

namespace Lanesplit.Tests.ServiceLayers;

public sealed class ConfigStateTests
{
    private const string Online = "{\"banner\":0,\"fullscreen\":0,\"lost_focus\":1,\"rate_app\":5,\"lost_connect\":1,\"interstitial_gap\":45}";

    private static string Config(GameConsole console) => console.State().GetProperty("config").GetRawText();

    [Fact]
    public void The_console_state_carries_the_getters_and_follows_the_stored_document()
    {
        using var f = new ServicesFixture(online: false);
        var console = new GameConsole(f.Host);

        console.Run("frames 2");
        Assert.Equal(Online, Config(console));
        LogWatch.Expect("is missing; using the built-in");
        f.Store.SetString(FireBaseController.ADS_CONFIG, "{\"banner\": \"-1\", \"rate_app\": 3, \"lost_connect\": \"0\"}");
        // Quoted "-1" and plain 3 both come out as numbers; fullscreen and lost_focus are missing
        // from the document and give the built-in 0 and 1.
        Assert.Equal("{\"banner\":-1,\"fullscreen\":0,\"lost_focus\":1,\"rate_app\":3,\"lost_connect\":0,\"interstitial_gap\":45}", Config(console));
    }

    [Fact]
    public async Task A_script_settles_the_fetch_and_the_next_frame_brings_the_fetched_configuration()
    {
        LogWatch.Expect("still without an answer");
        await using var run = await RunningDevServer.StartAsync(new Failures { ConfigDelayMs = 1500 });
        using var f = new ServicesFixture(run.Server.ConfigAddress);
        f.Store.SetString(FireBaseController.ADS_CONFIG, "{\"banner\": \"1\", \"fullscreen\": \"1\", \"lost_focus\": \"0\", \"rate_app\": \"2\", \"lost_connect\": \"0\"}");
        var console = new GameConsole(f.Host);

        console.Run("frames 3");
        // The answer takes 1500 ms, so 0.1 s runs out first and the stored values must still show.
        console.Run("settle 0.1");
        console.Run("frames 1");
        Assert.Equal("{\"banner\":1,\"fullscreen\":1,\"lost_focus\":0,\"rate_app\":2,\"lost_connect\":0,\"interstitial_gap\":45}", Config(console));
        Assert.True(f.Logged("web request(s) still without an answer after 0.1 s"));

        // Without the 0.1 s limit the command outlasts the delay; the frame after it is needed
        // because completion handlers run in frames.
        console.Run("settle");
        console.Run("frames 1");
        Assert.Equal(Online, Config(console));
        Assert.Empty(f.UnexpectedProblems("still without an answer"));
    }
}
