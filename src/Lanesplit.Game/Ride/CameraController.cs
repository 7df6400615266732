using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>
/// Keeps the camera at a fixed offset from the chosen bike; after a crash it goes along with the sliding wreck. Speed
/// is felt through it: the lens widens with speed, it leans a little with the bike, shakes lightly near and over the
/// top speed, and streaks run past the edges near the top. Only the picture changes; nothing of the ride reads it.
/// </summary>
public sealed partial class CameraController : Component
{
    /// <summary>How fast the camera catches up with the wreck, per second.</summary>
    private const float WreckCatchUp = 5;

    /// <summary>The wreck is followed across the road only partly, so the road stays in view.</summary>
    private const float WreckSideShare = 0.5f;

    public SceneObject? player;
    private Vector3 offset;
    private Transform? thisTranform;
    private Transform? wreck;
    private Vector3 wreckFollow;

    protected override void OnCreated()
    {
        thisTranform = Transform;
        lens = Owner.GetComponent<Camera>();
        if (lens is not null) fov = baseFieldOfView = lens.FieldOfView;
    }

    protected override void OnFirstRun()
    {
        var ride = GameController.controller;
        if (ride is not null && GameController.motoId < ride.motoModels.Length) player = ride.motoModels[GameController.motoId];
        if (player is null || thisTranform is null) return;
        offset = thisTranform.Position - player.Transform.Position;
        wreck = player.Transform.Find(Constants.MOTO_TAG);
    }

    protected override void OnLateFrame()
    {
        if (player is null || thisTranform is null) return;
        FollowWreck();
        thisTranform.Position = player.Transform.Position + offset + wreckFollow;
        FeelSpeed();
    }

    /// <summary>Where the bike model slid from its place on the rig after a crash; back to nothing once the ride goes on.</summary>
    private void FollowWreck()
    {
        var target = Vector3.Zero;
        if (wreck is not null && GameController.controller is { gameState: GameState.LOSE })
        {
            var slid = wreck.Position - player!.Transform.Position;
            target = new Vector3(slid.X * WreckSideShare, 0, MathF.Max(0, slid.Z));
        }
        wreckFollow += (target - wreckFollow) * MathF.Min(1, Time.DeltaTime * WreckCatchUp);
    }
}
