namespace Lanesplit.Game.Popups;

/// <summary>The lost-connection gate that the home, selection and play screens put in front of a ride.</summary>
internal static class LostConnection
{
    /// <summary>The gate is on when there is no remote configuration to say otherwise.</summary>
    private const int DefaultPriority = 1;

    /// <summary>True when the gate is on and the device has no network: the screen shows its lost-connection popup instead.</summary>
    public static bool Blocks() => Gated() && !Online();

    /// <summary>The mediator's connection check, or the library's when there is no mediator.</summary>
    public static bool Online() => JXAds.Live?.IsInternetConnection() ?? JXLib.IsInternetConnection();

    private static bool Gated() => (FireBaseController.instance?.getLostConnectPriority() ?? DefaultPriority) > 0;
}
