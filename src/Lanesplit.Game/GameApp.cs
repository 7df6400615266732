using Lanesplit.Platform;

namespace Lanesplit.Game;

/// <summary>Puts the game into an engine: its scenes, its start scene and its console fields.</summary>
public static class GameApp
{
    public const string FirstScene = Constants.PLAY_SCENE;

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
        engine.Scenes.Register(Constants.PLAY_SCENE, PlayScene.Build);
    }

    /// <summary>Loads the start scene; a scene named on the command line starts with every service in place.</summary>
    public static void Start(Engine engine, LaunchOptions options)
    {
        CreateServices(engine);
        if (options.Number(BikeOption) is { } bike) ChooseBike(engine, bike);
        var scene = options.Scene ?? FirstScene;
        if (!engine.Scenes.IsRegistered(scene))
        {
            engine.Log.Warn($"no scene \"{scene}\" ; starting empty");
            return;
        }
        engine.Scenes.Load(scene);
    }

    /// <summary>The services the loading scene would have made, kept across scene loads.</summary>
    private static void CreateServices(Engine engine)
    {
        if (JXLib.jxLib is { IsAlive: true }) return;
        Constants.IS_SOUND_PLAY = engine.Store.GetString(Constants.SOUND_STATE, Constants.SOUND_ON) == Constants.SOUND_ON;
        var lib = engine.Survivors.Create("JXLib").AddComponent<JXLib>();
        lib.motos = BikeRecords.Load(engine.Log);
        if (SoundManager.instance is not { IsAlive: true }) CreateSoundPlayer(engine);
        CreateOutsideServices(engine);
    }

    /// <summary>Remote configuration, analytics and push: they start on their own when they first run.</summary>
    private static void CreateOutsideServices(Engine engine)
    {
        if (FireBaseController.instance is not { IsAlive: true }) engine.Survivors.Create("FireBaseController").AddComponent<FireBaseController>();
        if (OneSignalController.instance is not { IsAlive: true }) engine.Survivors.Create("OneSignalController").AddComponent<OneSignalController>();
    }

    /// <summary>The sound player with its two sources, wired before it first runs.</summary>
    private static void CreateSoundPlayer(Engine engine)
    {
        var obj = engine.Survivors.Create("SoundManager");
        obj.SetActive(false);
        var music = obj.AddComponent<AudioSource>();
        music.Volume = 0.6f;
        var efx = obj.AddComponent<AudioSource>();
        var sound = obj.AddComponent<SoundManager>();
        sound.musicSource = music;
        sound.efxSource = efx;
        obj.SetActive(true);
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

    /// <summary>Class-wide values back to a fresh application's, so one process can run several engines one after another.</summary>
    internal static void ResetClassWideState()
    {
        Constants.ResetClassWideState();
        GameController.controller = null;
        GameController.motoId = 0;
        JXLib.jxLib = null;
        SoundManager.instance = null;
        JXAds.instance = null;
        JxAdmob.instance = null;
        FireBaseController.instance = null;
        OneSignalController.instance = null;
        OneSignalController.requiresUserPrivacyConsent = false;
        CartController.cartController = null;
        ButtonAction.buttonaction = null;
        RewardVideoPopUp.instance = null;
    }

    public static void AddConsoleFields(AutomationConsole console, Engine engine)
    {
        console.AddStateFields(w => PlayStateFields.Write(w, engine));
        console.AddStateFields(w => ConfigStateFields.Write(w, engine));
    }
}
