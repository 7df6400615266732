using Lanesplit.Platform;

namespace Lanesplit.Game;

/// <summary>The second ad network's adapter; it loads only when the mediator asks.</summary>
public sealed class JXFacebook : Component
{
    public static JXFacebook? instance;

    protected override void OnCreated()
    {
        if (!ClaimSingleInstance(ref instance)) return;
        Owner.KeepAcrossSceneLoads();
    }
}
