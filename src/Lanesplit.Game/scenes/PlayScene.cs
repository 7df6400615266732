/*
 * Assembles the play scene in one pass through Build, with GameController as the hub that later
 * steps receive and fill in. BuildRig hands it the rig's transform and the bikes, and the rig's
 * transform then places the camera. The HUD has to exist before the popups, because
 * PlayPopups.Build takes the two objects BuildHud returns.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game;

/// <summary>
/// The play scene's contents: the ride controller first (the rig and the camera look it up when they are created),
/// then the rider rig with the three bikes, the camera, the road and the HUD.
/// </summary>
internal static partial class PlayScene
{
    /// <summary>
    /// Measured from the rig: 3.1 up and 6.2 behind, since the bikes face positive z.
    /// </summary>
    public static readonly Vector3 CameraOffset = new(0, 3.1f, -6.2f);

    public static void Build(Scene scene)
    {
        var ride = scene.Create("GameController").AddComponent<GameController>();
        ride.gameState = GameState.PREPARING;
        scene.Create("InputManager").AddComponent<InputManager>();
        var rig = BuildRig(scene, ride);
        BuildCamera(scene, rig);
        BuildRoad(scene, ride);
        var (popups, ridePanel) = BuildHud(scene, ride);
        ride.itemParent = scene.Create("Items").Transform;
        PlayTraffic.Build(scene, ride);
        PlayWeapons.Build(scene, ride);
        PlayPopups.Build(scene, ride, popups, ridePanel);
        ride.Cart = CoinPopup.Build(new MenuUi(scene), null);
    }

    private static Transform BuildRig(Scene scene, GameController ride)
    {
        var rig = scene.Create("Player");
        ride.thisTransform = rig.Transform;
        var rider = rig.AddComponent<RacerController>();
        rider.targetRotation = new Vector3(0, 10, 0);
        rider.forwardSpeed = 0.5f;
        rider.sideSpeed = 0.15f;
        rider.tyreGrip = 5;
        var forward = scene.Create("forwardVector", rig.Transform);
        forward.AddComponent<RacerManeuvering>().maxSteerAngle = 12;
        rider.forwardVector = forward.Transform;
        // Slot i holds the bike built from Looks[i], so the order here must match that array.
        ride.motoModels = [BuildBike(scene, rig.Transform, 0), BuildBike(scene, rig.Transform, 1), BuildBike(scene, rig.Transform, 2)];
        return rig.Transform;
    }

    private static void BuildCamera(Scene scene, Transform rig)
    {
        // Created without a parent, so the camera does not inherit the rig's turns; the offset
        // only sets its starting place.
        var cam = Primitives.Empty(scene, "Main Camera", null, rig.Position + CameraOffset);
        cam.Transform.LocalEulerAngles = new Vector3(13, 0, 0);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 58;
        // Fog is complete at 260, before the far plane at 320, so objects fade out before they are
        // clipped.
        camera.Far = 320;
        camera.FogStart = 70;
        camera.FogEnd = 260;
        camera.Background = new Color(128, 176, 222);
        camera.FogColor = new Color(188, 206, 224);
        cam.AddComponent<CameraController>();
    }
}
