using Lanesplit.Platform;

namespace Lanesplit.Game.Startup;

/// <summary>Makes the sound player from its template when none is alive yet.</summary>
public sealed class Loader : Component
{
    public SceneObject? soundManager;

    protected override void OnCreated()
    {
        if (SoundManager.instance is { IsAlive: true } || soundManager is null) return;
        var copy = Engine.Instantiate(soundManager);
        copy.SetActive(true);
    }
}
