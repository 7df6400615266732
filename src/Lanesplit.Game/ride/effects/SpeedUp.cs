using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game;

/// <summary>The speed-up sign: grows to full size when shown, then hides itself after a wait.</summary>
public sealed class SpeedUp : Component
{
    public Ease type = Ease.OutBack;
    public float timeScale = 0.3f;
    public float timeWait = 1f;

    private Action? grownAction;
    private Action? hideAction;

    protected override void OnEnabled() =>
        Tweens.Scale(this, Transform, Vector3.One, timeScale, type, grownAction ??= Grown);

    /// <summary>A delayed call rather than a routine, so a sign shown while riding allocates nothing.</summary>
    private void Grown() => Tweens.DelayedCall(this, timeWait, hideAction ??= Hide);

    private void Hide() => Owner.SetActive(false);
}
