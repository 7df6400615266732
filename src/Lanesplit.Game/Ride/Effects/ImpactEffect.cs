using Lanesplit.Platform;

namespace Lanesplit.Game.Ride.Effects;

/// <summary>
/// The moment of a crash: a burst of sparks at the front of the bike and a brief white flash over the screen. It only
/// shows; the crash keeps its own timing.
/// </summary>
public sealed class ImpactEffect : Component
{
    public ParticleEffect? sparks;
    public Image? flash;
    public float flashSeconds = 0.25f;
    public float sparkSeconds = 0.7f;
    public byte flashAlpha = 160;

    private float elapsed = float.MaxValue;

    public void Play()
    {
        elapsed = 0;
        sparks?.Owner.SetActive(true);
        sparks?.Play();
        if (flash is null) return;
        flash.Owner.SetActive(true);
        SetFlash(flashAlpha);
    }

    protected override void OnFrame()
    {
        if (elapsed > sparkSeconds) return;
        elapsed += Time.DeltaTime;
        if (flash is { } f && f.Owner.ActiveSelf)
        {
            var left = 1 - elapsed / flashSeconds;
            if (left <= 0) f.Owner.SetActive(false);
            else SetFlash((byte)(flashAlpha * left * left));
        }
        if (elapsed > sparkSeconds) sparks?.Owner.SetActive(false);
    }

    private void SetFlash(byte alpha) => flash!.Color = flash.Color with { A = alpha };
}
