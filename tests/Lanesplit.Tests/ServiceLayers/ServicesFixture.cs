using Lanesplit.Game;
using Lanesplit.Platform;
using Lanesplit.Tests.Net;

namespace Lanesplit.Tests.ServiceLayers;

/// <summary>
/// One start of the application on the play scene, with the services made as the game makes them: a settings
/// address for the remote configuration, the network on or off, and the store in a data folder that outlives it.
/// </summary>
internal sealed class ServicesFixture : IDisposable
{
    public ServicesFixture(string? configAddress = null, bool online = true, string? dataDir = null,
        DependencyStatus dependencies = DependencyStatus.Available, int? bike = null, bool helpSeen = true)
    {
        var log = LogWatch.Create();
        Store = dataDir is null ? SettingsStore.InMemory(log) : SettingsStore.Open(Path.Combine(dataDir, "settings.db"), log);
        var settings = GameSettings.Defaults with { RemoteConfigAddress = configAddress ?? "", AppServicesStatus = dependencies };
        Engine = new Platform.Engine(new EngineOptions
        {
            Seed = 1,
            Log = log,
            Store = Store,
            Settings = settings,
            DataDirectory = dataDir,
            Reachability = new Reachability(() => online),
        });
        Host = new HeadlessHost(Engine);
        GameApp.RegisterScenes(Engine);
        if (helpSeen) Store.SetInt(Constants.IS_HELP, 1);
        var options = new LaunchOptions { Scene = Constants.PLAY_SCENE };
        GameApp.Start(Engine, bike is { } chosen ? options.With(GameApp.BikeOption, chosen) : options);
        Console = new AutomationConsole(Host, Host.Input, new StringWriter());
    }

    public AutomationConsole Console { get; }

    public Platform.Engine Engine { get; }

    public HeadlessHost Host { get; }

    public SettingsStore Store { get; }

    public FireBaseController Config => FireBaseController.instance!;

    public string? StoredDocument => Store.HasKey(FireBaseController.ADS_CONFIG) ? Store.GetString(FireBaseController.ADS_CONFIG) : null;

    /// <summary>The five getters, in the order of the ad configuration's table.</summary>
    public int[] Priorities() =>
    [
        Config.getBannerPriority(), Config.getInterstitialPriority(), Config.getLostFocusPriority(),
        Config.getrateAppPriority(), Config.getLostConnectPriority(),
    ];

    /// <summary>Runs frames until the fetch has been answered and its completion handler has run.</summary>
    public void UntilFetchAnswered()
    {
        NetworkWait.RunUntil(Host, () => Logged("Skarvel--------------------------------Fetch "), 20, "the fetch's completion handler");
        Host.RunFrame();
    }

    public void Press(string button) => Console.Execute("press " + button);

    public void UntilPlaying() => Host.RunUntil(() => GameController.controller?.gameState == GameState.PLAYING, 5, "the ride playing");

    /// <summary>Pauses and presses restart: true when a new ride starts, false when the lost-connection popup opens instead.</summary>
    public bool PauseAndRestart()
    {
        var ride = GameController.controller;
        Press(nameof(ButtonAction.Pause));
        Press(nameof(ButtonAction.Restart));
        Host.RunFrame();
        if (ButtonAction.buttonaction is { IsAlive: true } popups && popups.lstPopUp[ButtonAction.LOST_CONNECT].ActiveSelf) return false;
        Host.RunUntil(() => GameController.controller is { IsAlive: true } next && next != ride, 5, "the restarted ride");
        return true;
    }

    public bool Logged(string fragment) => Engine.Log.Contains(fragment);

    public int LogCount(string fragment) => LogWatch.Count(Engine.Log, fragment);

    /// <summary>Log lines at warning or error level that the test did not expect.</summary>
    public List<string> UnexpectedProblems(params string[] expected) =>
        Engine.Log.Recent.Where(line => LogWatch.IsProblem(line) && !expected.Any(e => line.Contains(e, StringComparison.Ordinal))).ToList();

    public void Dispose() => Store.Dispose();
}

/// <summary>A data folder that is removed when the test ends.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("lanesplit-services-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
