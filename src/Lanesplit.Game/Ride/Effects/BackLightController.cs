/*
 * Toggles a mesh renderer from an endless routine that starts on the first run.
 */
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride.Effects;

/// <summary>A blinking light: switches its mesh renderer on and off.</summary>
public sealed class BackLightController : Component
{
    private readonly float timeSpawnLight = 0.5f;
    private MeshRenderer? meshRenderer;
    private bool isEnable;

    protected override void OnFirstRun() => StartRoutine(Blink());

    private IEnumerator<Wait> Blink()
    {
        meshRenderer = Owner.GetComponent<MeshRenderer>();
        // Assumes the light starts lit: it goes dark after 0.5 s and returns at 1 s, a one-second
        // cycle.
        isEnable = true;
        while (true)
        {
            yield return Wait.Seconds(timeSpawnLight);
            if (meshRenderer is not null) meshRenderer.Enabled = !isEnable;
            isEnable = !isEnable;
        }
    }
}
