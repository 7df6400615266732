using Lanesplit.Platform;

namespace Lanesplit.Game;

/// <summary>Remote configuration and analytics.</summary>
public sealed class FireBaseController : Component
{
    public static FireBaseController? instance;

    protected override void OnCreated() => ClaimSingleInstance(ref instance);

    public void SendFirebaseEventWithMoreParam(string name, string[] keys, string[] values) =>
        Log.Info($"analytics {name} {string.Join(',', keys)}={string.Join(',', values)}");

    /// <summary>Game-over screens before the rating prompt; the built-in configuration's value.</summary>
    public int getrateAppPriority() => 5;

    /// <summary>Above 0, buttons that need the network open the lost-connection popup when offline.</summary>
    public int getLostConnectPriority() => 1;
}
