using Lanesplit.Platform;

namespace Lanesplit.Game.Advertising;

/// <summary>Sets the application's frame rate.</summary>
public sealed class Ads : Component
{
    public int frameRate = 60;

    protected override void OnCreated() => App.TargetFrameRate = frameRate;
}
