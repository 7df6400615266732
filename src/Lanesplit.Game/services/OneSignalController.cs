using Lanesplit.Platform;

namespace Lanesplit.Game;

/// <summary>The push hooks, registered once at start-up.</summary>
public sealed class OneSignalController : Component
{
    public static OneSignalController? instance;

    protected override void OnCreated()
    {
        if (!ClaimSingleInstance(ref instance)) return;
        Owner.KeepAcrossSceneLoads();
    }
}
