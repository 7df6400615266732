using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride.Effects;

/// <summary>The speed-up sign: grows to full size when shown, then hides itself after a wait.</summary>
public sealed class SpeedUp : Component
{
    public Ease type = Ease.OutBack;
    public float timeScale = 0.3f;
    public float timeWait = 1f;

    private readonly Action grownAction;
    private readonly Action hideAction;

    /// <summary>The callbacks are made with the sign: the first time it shows is while riding.</summary>
    public SpeedUp()
    {
        grownAction = Grown;
        hideAction = Hide;
    }

    protected override void OnEnabled() => Tweens.Scale(this, Transform, Vector3.One, timeScale, type, grownAction);

    /// <summary>A delayed call rather than a routine, so a sign shown while riding allocates nothing.</summary>
    private void Grown() => Tweens.DelayedCall(this, timeWait, hideAction);

    private void Hide() => Owner.SetActive(false);
}
