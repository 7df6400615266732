using Lanesplit.Platform;

namespace Lanesplit.Game;

/// <summary>Puts the game into an engine: its scenes, its start scene and its console fields.</summary>
public static class GameApp
{
    public const string FirstScene = Constants.LOADING_SCENE;

    /// <summary>Chooses the bike of a play scene started from the command line.</summary>
    public const string BikeOption = "--bike";

    /// <summary>Tells the host what it needs to know about the game before it starts.</summary>
    public static void Register(GameRegistration game)
    {
        game.Name = "Lanesplit";
        game.DataFolderName = "Lanesplit";
        game.AddNumberOption(BikeOption, "N");
        game.UseSettings(GameSettings.ReadDefaults(), GameSettings.Read);
    }

    /// <summary>A registration filled in by <see cref="Register"/>.</summary>
    public static GameRegistration Registration()
    {
        var game = new GameRegistration();
        Register(game);
        return game;
    }

    public static void RegisterScenes(Engine engine)
    {
        engine.Scenes.Register(Constants.LOADING_SCENE, LoadingScene.Build);
        engine.Scenes.Register(Constants.HOME_SCENE, HomeScene.Build);
        engine.Scenes.Register(Constants.MODEL_SCENE, ModelsScene.Build);
        engine.Scenes.Register(Constants.PRE_LOADIND_SCENE, PreLoadingScene.Build);
        engine.Scenes.Register(Constants.PLAY_SCENE, PlayScene.Build);
    }

    /// <summary>
    /// Loads the start scene, "LoadingScene" unless the command line names another; that one starts with every
    /// service made as the loading scene makes them.
    /// </summary>
    /// <returns>False, with a log line, for a scene the game does not have.</returns>
    public static bool Start(Engine engine, LaunchOptions options)
    {
        var scene = options.Scene ?? FirstScene;
        if (!engine.Scenes.IsRegistered(scene))
        {
            engine.Log.Error($"no scene \"{scene}\"; the scenes are {Constants.LOADING_SCENE}, {Constants.HOME_SCENE}, {Constants.MODEL_SCENE}, {Constants.PRE_LOADIND_SCENE} and {Constants.PLAY_SCENE}");
            return false;
        }
        RunRecording.StartSession(engine, options);
        PlayerSettings.ApplyVolumes(engine);
        if (scene != Constants.LOADING_SCENE) CreateServices(engine);
        if (options.Number(BikeOption) is { } bike) ChooseBike(engine, bike);
        engine.Scenes.Load(scene);
        return true;
    }

    /// <summary>The services as the loading scene makes them, for a start in another scene; the switch is read as it reads it.</summary>
    internal static void CreateServices(Engine engine)
    {
        if (JXLib.jxLib is { IsAlive: true }) return;
        Loading.ReadSoundSwitch(engine.Store);
        LoadingScene.BuildServices(engine.Survivors);
    }

    private static void ChooseBike(Engine engine, int bike)
    {
        var count = JXLib.jxLib?.motos.Length ?? 0;
        if (bike < 0 || bike >= count)
        {
            engine.Log.Warn($"--bike {bike} is not a bike (0 to {count - 1}); riding bike 0");
            GameController.motoId = 0;
            return;
        }
        GameController.motoId = bike;
    }

    public static void AddConsoleFields(AutomationConsole console, Engine engine)
    {
        console.AddStateFields(w => PlayStateFields.Write(w, engine));
        AdConsole.Add(console, engine);
        console.AddStateFields(w => SelectStateFields.Write(w, engine));
        console.AddStateFields(w => ConfigStateFields.Write(w, engine));
        console.AddStateFields(w => PromotionStateFields.Write(w, engine));
        console.AddStateFields(w => GhostStateFields.Write(w, engine));
    }
}
