using Lanesplit.Platform;

namespace Lanesplit.Game.Advertising;

/// <summary>A scene that carries this starts with the first network's banner hidden.</summary>
public sealed class ShowAds : Component
{
    protected override void OnFirstRun() => JXAds.instance?.Hidebanner();
}
