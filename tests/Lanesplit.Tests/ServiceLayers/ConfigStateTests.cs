using System.Text.Json;
using Lanesplit.Game;
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.ServiceLayers;

public sealed class ConfigStateTests
{
    [Fact]
    public void The_console_state_carries_the_five_getters_and_follows_the_stored_document()
    {
        using var f = new ServicesFixture(online: false);
        var output = new StringWriter();
        var console = new AutomationConsole(f.Host, f.Host.Input, output);
        GameApp.AddConsoleFields(console, f.Engine);

        JsonElement Config()
        {
            output.GetStringBuilder().Clear();
            console.Execute("state");
            return JsonDocument.Parse(output.ToString()).RootElement.GetProperty("config");
        }

        console.Execute("frames 2");
        Assert.Equal("{\"banner\":0,\"fullscreen\":0,\"lost_focus\":1,\"rate_app\":5,\"lost_connect\":1}", Config().GetRawText());
        LogWatch.Expect("is missing; using the built-in");
        f.Store.SetString(FireBaseController.ADS_CONFIG, "{\"banner\": \"-1\", \"rate_app\": 3, \"lost_connect\": \"0\"}");
        Assert.Equal("{\"banner\":-1,\"fullscreen\":0,\"lost_focus\":1,\"rate_app\":3,\"lost_connect\":0}", Config().GetRawText());
    }
}
