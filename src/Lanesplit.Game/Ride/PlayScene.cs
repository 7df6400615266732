using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>
/// The play scene's contents, one builder per thing: the run's recorder before anything that starts with the scene,
/// the ride controller next (the rig and the camera look it up when they are created), then the rider rig with the
/// three bikes, the camera, the road, the HUD, the crash's impact, traffic, pick-ups and weapons, scenery, the popups,
/// the ads' frame rate and hidden banner, and last the ghost of the best run, which follows the rider once everything
/// else has moved.
/// </summary>
internal static class PlayScene
{
    public static void Build(Scene scene)
    {
        var recording = RunRecording.Build(scene);
        var ride = scene.Create("GameController").AddComponent<GameController>();
        recording.ride = ride;
        ride.gameState = GameState.PREPARING;
        RideSound.Build(ride);
        scene.Create("InputManager").AddComponent<InputManager>();
        var rig = PlayBikes.Build(scene, ride);
        var lens = BuildCamera(scene, rig);
        PlayRoad.Build(scene, ride);
        var (popups, ridePanel) = PlayHud.Build(scene, ride);
        PlayCrash.Build(scene, ride, popups.Transform);
        ride.itemParent = scene.Create("Items").Transform;
        PlayTraffic.Build(scene, ride);
        PlayWeapons.Build(scene, ride);
        PlaySurroundings.Build(scene, ride, lens, PlayScenery.Build(scene, ride));
        PlayPopups.Build(scene, ride, popups, ridePanel);
        ride.Cart = CoinPopup.Build(new MenuUi(scene), null);
        BuildAds(scene);
        recording.ghost = Ghost.Build(scene, ride);
    }

    /// <summary>A run starts without the banner the last game over showed.</summary>
    private static void BuildAds(Scene scene)
    {
        var ads = scene.Create("Ads");
        ads.AddComponent<Ads>();
        ads.AddComponent<ShowAds>();
    }

    private static Camera BuildCamera(Scene scene, Transform rig)
    {
        var cam = CameraPreset.Create(scene, rig.Position);
        cam.AddComponent<CameraController>();
        return cam.Require<Camera>();
    }
}
