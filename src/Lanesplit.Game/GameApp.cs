using Lanesplit.Platform;

namespace Lanesplit.Game;

/// <summary>Puts the game into an engine: its scenes, its start scene and its console fields.</summary>
public static class GameApp
{
    public const string FirstScene = "PlayScene";

    public static void RegisterScenes(Engine engine)
    {
        _ = engine;
    }

    /// <summary>Loads the start scene; a scene named on the command line starts with every service in place.</summary>
    public static void Start(Engine engine, LaunchOptions options)
    {
        var scene = options.Scene ?? FirstScene;
        if (!engine.Scenes.IsRegistered(scene))
        {
            engine.Log.Warn($"no scene \"{scene}\" yet; starting empty");
            return;
        }
        engine.Scenes.Load(scene);
    }

    public static void AddConsoleFields(AutomationConsole console, Engine engine)
    {
        _ = console;
        _ = engine;
    }
}
