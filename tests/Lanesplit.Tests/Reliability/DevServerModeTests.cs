using Lanesplit.DevServer;
using Lanesplit.Game;
using Lanesplit.Platform;
using Lanesplit.Tests.Ads;
using Lanesplit.Tests.DevServer;
using Lanesplit.Tests.Net;
using Lanesplit.Tests.Ride;
using Xunit;
using Xunit.Abstractions;

namespace Lanesplit.Tests.Reliability;

/// <summary>
/// The whole game from the loading scene against the dev server in each of its failure modes (every promotion mode,
/// the configuration modes beside them in turn): the answers are met, the player gets through home and the selection
/// into a ride and to the popup after a crash, and the stored ad configuration is replaced only by a usable answer
/// or, as the configuration is written, by a broken non-empty value.
/// </summary>
public sealed class DevServerModeTests(ITestOutputHelper output)
{
    private const string StoredConfig = "{\"banner\": \"0\", \"fullscreen\": \"0\", \"video\": \"0\", \"open_app\": \"0\", \"lost_focus\": \"1\", \"rate_app\": \"4\", \"lost_connect\": \"1\"}";

    private int framesSinceAsked;

    public static TheoryData<string, string> Modes()
    {
        var promotion = Enum.GetValues<PromotionFailure>();
        var config = Enum.GetValues<ConfigFailure>();
        var modes = new TheoryData<string, string>();
        for (var i = 0; i < promotion.Length; i++) modes.Add(Failures.Name(promotion[i]), Failures.Name(config[i % config.Length]));
        return modes;
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public async Task The_game_plays_on_against_the_dev_server_in_each_failure_mode(string promotion, string config)
    {
        var failures = new Failures().WithPromotion(promotion).WithConfig(config);
        await using var server = await RunningDevServer.StartAsync(failures);
        // The broken documents are what these modes play; their lines are part of it.
        LogWatch.Expect("document not used");
        LogWatch.Expect("ad configuration member");
        LogWatch.Expect("JsonParseException");
        var settings = TestAdSettings.NoFill with { RemoteConfigAddress = server.Server.ConfigAddress, PromotionServer = server.Server.BaseAddress };
        // The test options point the promotion at a dead address; this test points it at the dev server.
        var engine = new Platform.Engine(RideFixture.TestEngineOptions() with { Settings = settings });
        var host = new HeadlessHost(engine);
        GameApp.RegisterScenes(engine);
        engine.Store.SetInt(Constants.IS_HELP, 1);
        engine.Store.SetString(FireBaseController.ADS_CONFIG, StoredConfig);
        engine.Reachability.Override = true;
        GameApp.Start(engine, new LaunchOptions());
        var console = new AutomationConsole(host, host.Input, new StringWriter());
        GameApp.AddConsoleFields(console, engine);

        NetworkWait.RunUntil(host, () => Answered(engine, server.Server), 60, "the start-up answers");
        host.RunUntil(() => engine.Scenes.ActiveSceneName == Constants.HOME_SCENE, 10, "the home screen");
        console.Execute("wait 1");
        // With the sample apps in, the first home screen opens the more-apps panel over Play.
        if (engine.ActiveScene!.Find("SmartMoreApp") is { ActiveSelf: true }) console.Execute("press HideSmartMoreApps");
        foreach (var line in new[] { "wait 0.5", "press Play", "wait 1", "press Play" }) console.Execute(line);
        host.RunUntil(() => GameController.controller?.gameState == GameState.PLAYING, 10, "the ride");
        console.Execute("touch hold");
        console.Execute("tilt 1");
        host.RunUntil(() => GameController.controller!.gameState == GameState.LOSE, 20, "the crash into the barrier");
        host.RunUntil(() => !ButtonAction.buttonaction!.lstPopUp[ButtonAction.RIDE_PANEL].ActiveSelf, 10, "the popup after the crash");

        var stored = engine.Store.GetString(FireBaseController.ADS_CONFIG);
        var lib = JXLib.jxLib!;
        output.WriteLine($"promotion {promotion}, configuration {config}: dataInfo {(lib.dataInfo is null ? "absent" : "present")}, "
            + $"{lib.smartMoreApps.Count} more apps, {(lib.InstallApp is null ? "no" : lib.InstallApp.Count.ToString(System.Globalization.CultureInfo.InvariantCulture))} offers, stored configuration {(stored == StoredConfig ? "kept" : "replaced")}");
        switch (failures.Config)
        {
            case ConfigFailure.None:
                Assert.Equal(await server.AdsConfig(), stored);
                break;
            case ConfigFailure.MalformedValue:
                // A non-empty value replaces the stored document whole, unchecked; the getters then fall back.
                Assert.NotEqual(StoredConfig, stored);
                Assert.Equal(0, FireBaseController.instance!.getBannerPriority());
                break;
            default:
                Assert.Equal(StoredConfig, stored);
                break;
        }
        engine.App.Quit();
    }

    /// <summary>
    /// The configuration's completion handler has run and both promotion documents are taken or given up. An empty
    /// promotion answer leaves no mark but the absent record, so there the server's answer and a few frames count.
    /// </summary>
    private bool Answered(Platform.Engine engine, DevServerHost server)
    {
        var log = engine.Log;
        var lib = JXLib.jxLib;
        if (lib is null || !log.Contains("Skarvel--------------------------------Fetch ")) return false;
        if (server.Requests.Any(r => r.Path.EndsWith("get_android_ad", StringComparison.Ordinal))) framesSinceAsked++;
        var promotion = lib.dataInfo is not null || log.Contains("promotion: no promotion document") || log.Contains("promotion document not used")
            || (server.Failures.Promotion == PromotionFailure.Empty && framesSinceAsked > 30);
        var coins = lib.InstallApp is not null || log.Contains("promotion: no free-coin document") || log.Contains("free-coin document not used");
        return promotion && coins;
    }
}
