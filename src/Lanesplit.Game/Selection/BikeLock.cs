using Lanesplit.Platform;

namespace Lanesplit.Game.Selection;

/// <summary>Shows a bike's padlock in the selection while its record is locked.</summary>
public sealed class BikeLock : Component
{
    public int index;
    public SceneObject? padlock;

    protected override void OnFrame()
    {
        var motos = JXLib.jxLib?.motos;
        if (padlock is null || motos is null || index >= motos.Length) return;
        padlock.SetActive(motos[index].locked);
    }
}
