using System.Text.Json;
using Lanesplit.Game;
using Lanesplit.Platform;
using Lanesplit.Tests.Ride;

namespace Lanesplit.Tests.Flow;

/// <summary>
/// A fresh application started as the command line starts it (in "LoadingScene" unless told otherwise), played
/// through the automation console. A store handed in stands for the device's settings across application runs.
/// </summary>
internal sealed class AppFixture
{
    private readonly GameConsole console;

    public AppFixture(string scene = Constants.LOADING_SCENE, SettingsStore? store = null, bool online = true, Action<SettingsStore>? stored = null,
        int seed = 1, GameSettings? settings = null, string? promotionServer = null)
    {
        var options = RideFixture.TestEngineOptions(seed, store, Opened, settings);
        if (promotionServer is not null) options = options with { Settings = (GameSettings)options.Settings! with { PromotionServer = promotionServer } };
        Engine = new Platform.Engine(options);
        Host = new HeadlessHost(Engine);
        GameApp.RegisterScenes(Engine);
        Engine.Reachability.Override = online;
        stored?.Invoke(Engine.Store);
        console = new GameConsole(Host);
        GameApp.Start(Engine, new LaunchOptions { Scene = scene });
    }

    public Platform.Engine Engine { get; }

    public HeadlessHost Host { get; }

    public AutomationConsole Console => console.Console;

    /// <summary>Addresses the game asked the system to open.</summary>
    public List<string> Opened { get; } = new();

    public string Scene => Engine.Scenes.ActiveSceneName;

    public int Coins => Engine.Store.GetInt("coin");

    public void Run(string script) => console.Run(script);

    public void Press(string button) => Console.Execute("press " + button);

    public void Wait(float seconds) => Host.Wait(seconds);

    /// <summary>The back key in the next frame.</summary>
    public void BackKey()
    {
        Host.Input.Press(Key.Escape);
        Host.RunFrame();
    }

    public JsonElement State() => console.State();

    /// <summary>Steps until the named scene is the active one and has had its first frame.</summary>
    public void UntilScene(string scene, float maxSeconds = 5)
    {
        Host.RunUntil(() => Scene == scene, maxSeconds, "scene " + scene);
        Host.RunFrame();
    }

    /// <summary>From the home screen into the selection scene.</summary>
    public void ToSelection()
    {
        UntilScene(Constants.HOME_SCENE);
        Press(nameof(Home.Play));
        UntilScene(Constants.MODEL_SCENE);
    }

    public SelectController Select => SelectController.selector!;
}
