using System.Text.Json;
using Lanesplit.Platform;

namespace Lanesplit.Game;

/// <summary>Puts the game into an engine: its scenes, its start scene and its console fields.</summary>
public static class GameApp
{
    public const string FirstScene = Constants.PLAY_SCENE;

    public static void RegisterScenes(Engine engine)
    {
        engine.Scenes.Register(Constants.PLAY_SCENE, PlayScene.Build);
    }

    /// <summary>Loads the start scene; a scene named on the command line starts with every service in place.</summary>
    public static void Start(Engine engine, LaunchOptions options)
    {
        CreateServices(engine);
        if (options.Bike is { } bike) ChooseBike(engine, bike);
        var scene = options.Scene ?? FirstScene;
        if (!engine.Scenes.IsRegistered(scene))
        {
            engine.Log.Warn($"no scene \"{scene}\" yet; starting empty");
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

    /// <summary>Class-wide values back to a fresh application's, for tests that start several engines in one process.</summary>
    internal static void ResetForTests()
    {
        Constants.ResetForTests();
        GameController.controller = null;
        GameController.motoId = 0;
        JXLib.jxLib = null;
        SoundManager.instance = null;
    }

    public static void AddConsoleFields(AutomationConsole console, Engine engine) =>
        console.AddStateFields(w => WritePlayFields(w, engine));

    private static void WritePlayFields(Utf8JsonWriter w, Engine engine)
    {
        var ride = GameController.controller;
        if (engine.Scenes.ActiveSceneName != Constants.PLAY_SCENE || ride is null || !ride.IsAlive || ride.Engine != engine) return;
        w.WriteString("gameState", ride.gameState.ToString());
        w.WriteNumber("speed", Math.Round(ride.currentSpeed, 3));
        w.WriteNumber("km", Constants.KM);
        w.WriteNumber("distance", ride.distance);
        w.WriteNumber("runCoins", ride.coin);
        w.WriteString("weapon", (ride.racer?.myWeapon ?? WEAPON.NONE).ToString());
        w.WriteNumber("popup", ActivePopup(engine));
        WriteRider(w, ride);
        WriteBike(w);
        WriteTraffic(w, ride);
        WriteItems(w, ride);
    }

    /// <summary>The popup on top: the last active one of the popup controller's set, or -1.</summary>
    private static int ActivePopup(Engine engine)
    {
        if (ButtonAction.buttonaction is not { IsAlive: true } controller || controller.Engine != engine) return -1;
        var popups = controller.lstPopUp;
        for (var i = popups.Length - 1; i >= 0; i--)
        {
            if (popups[i].ActiveSelf) return i;
        }
        return -1;
    }

    private static void WriteRider(Utf8JsonWriter w, GameController ride)
    {
        if (ride.thisTransform is null)
        {
            w.WriteNull("rider");
            return;
        }
        var p = ride.thisTransform.Position;
        w.WriteStartObject("rider");
        w.WriteNumber("x", Math.Round(p.X, 3));
        w.WriteNumber("z", Math.Round(p.Z, 3));
        w.WriteEndObject();
    }

    private static void WriteBike(Utf8JsonWriter w)
    {
        var motos = JXLib.jxLib?.motos;
        if (motos is null || GameController.motoId < 0 || GameController.motoId >= motos.Length)
        {
            w.WriteNull("bike");
            return;
        }
        var m = motos[GameController.motoId];
        w.WriteStartObject("bike");
        w.WriteString("motoName", m.motoName);
        w.WriteNumber("normalSpeed", m.normalSpeed);
        w.WriteNumber("maxSpeed", m.maxSpeed);
        w.WriteNumber("timeSpeedUp", m.timeSpeedUp);
        w.WriteNumber("timeSpeedDown", m.timeSpeedDown);
        w.WriteBoolean("locked", m.locked);
        w.WriteNumber("cost", m.cost);
        w.WriteEndObject();
    }

    private static void WriteTraffic(Utf8JsonWriter w, GameController ride)
    {
        w.WriteStartArray("traffic");
        foreach (var car in ride.cars)
        {
            var p = car.Transform.Position;
            w.WriteStartObject();
            w.WriteString("tag", car.Owner.Tag);
            w.WriteNumber("lane", car.positionX);
            w.WriteNumber("x", Math.Round(p.X, 3));
            w.WriteNumber("z", Math.Round(p.Z, 3));
            w.WriteNumber("speed", car.Speed);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static void WriteItems(Utf8JsonWriter w, GameController ride)
    {
        w.WriteStartArray("items");
        foreach (var item in ride.items)
        {
            var p = item.Transform.Position;
            w.WriteStartObject();
            w.WriteString("name", item.Name);
            w.WriteNumber("x", Math.Round(p.X, 3));
            w.WriteNumber("z", Math.Round(p.Z, 3));
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
