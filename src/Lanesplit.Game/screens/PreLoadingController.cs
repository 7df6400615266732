using Lanesplit.Platform;

namespace Lanesplit.Game;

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

    private IEnumerator<Wait> LoadPlay()
    {
        yield return Wait.Seconds(WaitSeconds);
        var load = Scenes.LoadInBackground(Constants.PLAY_SCENE, true);
        yield return Wait.For(load);
    }
}
