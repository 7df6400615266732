/*
 * Runs one aiming pass per enabling: OnEnabled starts the marker at the rider, and OnFrame shows
 * the child marker once the target is in range. From then on the child tracks the rider's X until
 * the sideways gap is small enough for Action to hide everything and call the racer. Enabling the
 * object again rearms it.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>The aim marker over the targeted enemy rider: it flies in from the rider and fires the throw once the rider lines up.</summary>
public sealed class AimUpdate : Component
{
    public Transform? chiltranform;
    private bool isActiveAim;
    private float distance;
    private Transform? parentTranfrom;
    public Animator? animatorRed;
    public Animator? animatorGreen;

    protected override void OnEnabled()
    {
        isActiveAim = false;
        if (GameController.controller?.thisTransform is { } rig)
        {
            var rider = rig.Position;
            Transform.Position = new Vector3(rider.X, Transform.Position.Y, rider.Z);
        }
        Tweens.MoveLocal(this, Transform, new Vector3(0, 2, -3), 0.5f);
        parentTranfrom = Transform.Parent;
    }

    protected override void OnFrame()
    {
        if (GameController.controller?.thisTransform is not { } rig || parentTranfrom is null || chiltranform is null) return;
        var rider = rig.Position;
        distance = parentTranfrom.Position.Z - rider.Z;
        var inRange = distance > 0 && distance < 60;
        // Range gates only the first showing; once armed, a distance outside 0 to 60 does not hide
        // the marker.
        if (!isActiveAim)
        {
            if (!inRange) return;
            chiltranform.Owner.SetActive(true);
            isActiveAim = true;
        }
        // Only X follows the rider, so the local X read next is the rider's sideways offset from
        // the child's parent.
        chiltranform.Position = chiltranform.Position with { X = rider.X };
        var lx = MathF.Abs(chiltranform.LocalPosition.X);
        if (lx >= 1.5f)
        {
            SetAnimators(false);
            return;
        }
        SetAnimators(true);
        // An offset of 0.1 fires at distance 10 but not at 9; an offset of 1 only keeps the
        // animators running.
        if (lx < 0.2f && distance > 9) Action();
    }

    private void Action()
    {
        SetAnimators(false);
        chiltranform?.Owner.SetActive(false);
        Owner.SetActive(false);
        var ride = GameController.controller;
        if (ride is { gameState: GameState.PLAYING }) ride.racer?.DestroyEnemy();
    }

    private void SetAnimators(bool on)
    {
        if (animatorRed is not null && animatorRed.Enabled != on) animatorRed.Enabled = on;
        if (animatorGreen is not null && animatorGreen.Enabled != on) animatorGreen.Enabled = on;
    }

    protected override void OnDisabled() => isActiveAim = false;
}
