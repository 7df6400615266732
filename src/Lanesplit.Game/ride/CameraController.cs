/*
 * Measures the gap between camera and bike once at the first run, then restores it in every late
 * frame.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game;

/// <summary>Keeps the camera at a fixed offset from the chosen bike.</summary>
public sealed class CameraController : Component
{
    public SceneObject? player;
    private Vector3 offset;
    private Transform? thisTranform;

    protected override void OnCreated() => thisTranform = Transform;

    protected override void OnFirstRun()
    {
        var ride = GameController.controller;
        if (ride is not null && GameController.motoId < ride.motoModels.Length) player = ride.motoModels[GameController.motoId];
        if (player is null || thisTranform is null) return;
        // With the camera at (0, 5, -10) and the bike at (0, 0, 2), offset is (0, 5, -12); a bike
        // at z 50 puts the camera at z 38.
        offset = thisTranform.Position - player.Transform.Position;
    }

    protected override void OnLateFrame()
    {
        if (player is null || thisTranform is null) return;
        thisTranform.Position = player.Transform.Position + offset;
    }
}
