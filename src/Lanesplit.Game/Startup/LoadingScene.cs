using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Startup;

/// <summary>
/// The first scene: the services kept across scene loads, the sound player's template with its loader, and a
/// title card with a progress bar while the home scene loads.
/// </summary>
internal static class LoadingScene
{
    public static void Build(Scene scene)
    {
        BuildServices(scene);
        MenuLook.Camera(scene, Palette.Night);
        var ui = new MenuUi(scene);
        var canvas = ui.Canvas("Canvas");
        MenuLook.Backdrop(ui, canvas);
        MenuLook.Title(ui, canvas, new Vector2(0, 150));
        var loading = canvas.Owner.AddComponent<Loading>();
        loading.progressBar = MenuLook.ProgressBar(ui, canvas, new Vector2(0, -250), "LOADING");
    }

    /// <summary>
    /// Every service the game keeps across scene loads, made in <paramref name="scene"/>: the loading scene, or the
    /// survivors when the game starts in another scene. Each registers itself when it is created.
    /// </summary>
    public static void BuildServices(Scene scene)
    {
        var lib = scene.Create("JXLib").AddComponent<JXLib>();
        lib.motos = BikeRecords.Load(scene.Engine.Log);
        lib.packageName = scene.Engine.Settings.PackageName;
        lib.APPID_ANDROID = scene.Engine.Settings.AppIdAndroid;
        AdServices.Build(scene);
        scene.Create("FireBaseController").AddComponent<FireBaseController>();
        scene.Create("OneSignalController").AddComponent<OneSignalController>();
        scene.Create("TimeCounter").AddComponent<TimeCounter>();
        BuildLoader(scene);
    }

    /// <summary>Both objects start inactive, so the loader sees its template when it is created, also in a live scene.</summary>
    private static void BuildLoader(Scene scene)
    {
        var template = scene.Create("SoundManager");
        template.SetActive(false);
        var music = template.AddComponent<AudioSource>();
        music.Volume = 0.6f;
        music.Bus = AudioBus.Music;
        var efx = template.AddComponent<AudioSource>();
        var cues = template.AddComponent<AudioSource>();
        var sound = template.AddComponent<SoundManager>();
        sound.musicSource = music;
        sound.efxSource = efx;
        sound.cueSource = cues;
        var loaderObject = scene.Create("Loader");
        loaderObject.SetActive(false);
        loaderObject.AddComponent<Loader>().soundManager = template;
        loaderObject.SetActive(true);
    }
}
