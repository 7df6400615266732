using Lanesplit.Game;
using Lanesplit.Platform;

namespace Lanesplit.Desktop;

/// <summary>One run of the application: its data folder, log, store and engine with the game in it.</summary>
public sealed class GameSession : IDisposable
{
    private GameSession(Engine engine, Log log)
    {
        Engine = engine;
        Log = log;
    }

    public Engine Engine { get; }

    public Log Log { get; }

    /// <summary>Headless runs note the addresses they would open instead of starting a browser.</summary>
    public static GameSession Create(LaunchOptions options, GameRegistration game, string dataDir)
    {
        var log = new Log { Verbose = options.Verbose };
        log.OpenFile(Path.Combine(dataDir, "lanesplit.log"));
        var store = SettingsStore.Open(Path.Combine(dataDir, "settings.db"), log);
        var engine = new Engine(new EngineOptions
        {
            Seed = options.Seed ?? Environment.TickCount,
            Log = log,
            Store = store,
            DataDirectory = dataDir,
            IsDevelopmentBuild = true,
            Settings = game.LoadSettings(options.SettingsFile, log),
            SettingsDocument = options.SettingsFile is { } file ? ConfigurationFile.ReadDocument(file) : null,
            Links = Links(options, log),
        });
        GameApp.RegisterScenes(engine);
        return new GameSession(engine, log);
    }

    /// <summary>
    /// A session that plays a recorded run: its store is the recording's copy in memory and it keeps no files of its
    /// own, so nothing the player has (coins, best, bikes, replays) changes; only the log is written.
    /// </summary>
    public static GameSession CreateReplay(LaunchOptions options, GameRegistration game, string dataDir, Recording recording)
    {
        var log = new Log { Verbose = options.Verbose };
        log.OpenFile(Path.Combine(dataDir, "lanesplit.log"));
        var engine = new Engine(new EngineOptions
        {
            Seed = recording.Seed,
            Log = log,
            Store = recording.CopyStore(log),
            IsDevelopmentBuild = true,
            Settings = game.LoadSettings(recording.Settings, "the replay's settings", log),
            SettingsDocument = recording.Settings,
            Links = Links(options, log),
        });
        GameApp.RegisterScenes(engine);
        return new GameSession(engine, log);
    }

    private static SystemLinks? Links(LaunchOptions options, Log log) =>
        options.Headless ? new SystemLinks((_, address) => log.Info("link opened: " + address)) : null;

    public void Dispose()
    {
        Engine.Store.Dispose();
        Log.Dispose();
    }
}
