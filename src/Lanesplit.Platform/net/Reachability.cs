using System.Net.NetworkInformation;

namespace Lanesplit.Platform;

/// <summary>The network state the game sees, with an override so offline paths can be played.</summary>
public sealed class Reachability
{
    private readonly Func<bool> probe;

    public Reachability(Func<bool>? probe = null)
    {
        this.probe = probe ?? HasNetwork;
    }

    /// <summary>Null follows the machine; true or false forces it.</summary>
    public bool? Override { get; set; }

    public bool IsReachable => Override ?? probe();

    private static bool HasNetwork()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}
