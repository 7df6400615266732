using Lanesplit.Platform;

namespace Lanesplit.Game.Startup;

/// <summary>A waiting scene that goes on to the home screen after 5 s.</summary>
public sealed class LoadingController : Component
{
    protected override void OnFirstRun() => StartRoutine(GoHome());

    private IEnumerator<Wait> GoHome()
    {
        yield return Wait.Seconds(5);
        Scenes.Load(Constants.HOME_SCENE);
    }
}
