using System.Text.Json;
using Lanesplit.DevServer;
using Lanesplit.Game;
using Lanesplit.Platform;
using Lanesplit.Tests.Tools;
using Xunit;

namespace Lanesplit.Tests.ServiceLayers;

public sealed class ConfigStateTests
{
    private const string Online = "{\"banner\":0,\"fullscreen\":0,\"lost_focus\":1,\"rate_app\":5,\"lost_connect\":1}";

    private static (AutomationConsole Console, StringWriter Output) ConsoleOn(ServicesFixture f)
    {
        var output = new StringWriter();
        var console = new AutomationConsole(f.Host, f.Host.Input, output);
        GameApp.AddConsoleFields(console, f.Engine);
        return (console, output);
    }

    private static string Config(AutomationConsole console, StringWriter output)
    {
        output.GetStringBuilder().Clear();
        console.Execute("state");
        return JsonDocument.Parse(output.ToString()).RootElement.GetProperty("config").GetRawText();
    }

    [Fact]
    public void The_console_state_carries_the_five_getters_and_follows_the_stored_document()
    {
        using var f = new ServicesFixture(online: false);
        var (console, output) = ConsoleOn(f);

        console.Execute("frames 2");
        Assert.Equal(Online, Config(console, output));
        LogWatch.Expect("is missing; using the built-in");
        f.Store.SetString(FireBaseController.ADS_CONFIG, "{\"banner\": \"-1\", \"rate_app\": 3, \"lost_connect\": \"0\"}");
        Assert.Equal("{\"banner\":-1,\"fullscreen\":0,\"lost_focus\":1,\"rate_app\":3,\"lost_connect\":0}", Config(console, output));
    }

    [Fact]
    public async Task A_script_settles_the_fetch_and_the_next_frame_brings_the_fetched_configuration()
    {
        LogWatch.Expect("still without an answer");
        await using var run = await RunningDevServer.StartAsync(new Failures { ConfigDelayMs = 1500 });
        using var f = new ServicesFixture(run.Server.ConfigAddress);
        f.Store.SetString(FireBaseController.ADS_CONFIG, "{\"banner\": \"1\", \"fullscreen\": \"1\", \"lost_focus\": \"0\", \"rate_app\": \"2\", \"lost_connect\": \"0\"}");
        var (console, output) = ConsoleOn(f);

        console.Execute("frames 3");
        console.Execute("settle 0.1");
        console.Execute("frames 1");
        Assert.Equal("{\"banner\":1,\"fullscreen\":1,\"lost_focus\":0,\"rate_app\":2,\"lost_connect\":0}", Config(console, output));
        Assert.True(f.Logged("web request(s) still without an answer after 0.1 s"));

        console.Execute("settle");
        console.Execute("frames 1");
        Assert.Equal(Online, Config(console, output));
        Assert.Empty(f.UnexpectedProblems("still without an answer"));
    }
}
