using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>The short "get ready" wait before every ride: 2 s, then the play scene.</summary>
public sealed class PreLoadingController : Component
{
    public const float WaitSeconds = 2f;

    /// <summary>Filled over the wait; the scene sets it.</summary>
    public Image? progressBar;

    private float elapsed;

    protected override void OnFirstRun() => StartRoutine(LoadPlay());

    protected override void OnFrame()
    {
        if (progressBar is null) return;
        elapsed += Time.DeltaTime;
        progressBar.FillAmount = elapsed / WaitSeconds;
    }

    /// <summary>The play scene is built while the bar fills, so the frame that ends the wait only swaps it in.</summary>
    private IEnumerator<Wait> LoadPlay()
    {
        var load = Scenes.LoadInBackground(Constants.PLAY_SCENE);
        yield return Wait.Seconds(WaitSeconds);
        load.AllowActivation = true;
        yield return Wait.For(load);
    }
}
