using System.Net.NetworkInformation;

namespace Lanesplit.Platform;

/// <summary>The network state the game sees, with an override so offline paths can be played.</summary>
public sealed class Reachability
{
    /// <summary>How long the machine's answer is kept: asking the system walks every interface (most of a millisecond).</summary>
    public const int RefreshMilliseconds = 1000;

    private readonly Func<bool> probe;
    private bool lastAnswer;
    private long askedAt;
    private bool asked;
    private bool? forced;

    public Reachability(Func<bool>? probe = null)
    {
        this.probe = probe ?? AskSystem;
    }

    /// <summary>Null follows the machine; true or false forces it.</summary>
    public bool? Override
    {
        get => forced;
        set
        {
            forced = value;
            OverrideChanged?.Invoke(value);
        }
    }

    /// <summary>Raised on every setting of the override, for a recording of the run.</summary>
    public event Action<bool?>? OverrideChanged;

    public bool IsReachable => Override ?? probe();

    /// <summary>The system's answer, asked again once it is older than <see cref="RefreshMilliseconds"/>.</summary>
    private bool AskSystem()
    {
        var now = Environment.TickCount64;
        if (asked && now - askedAt < RefreshMilliseconds) return lastAnswer;
        lastAnswer = HasNetwork();
        askedAt = now;
        asked = true;
        return lastAnswer;
    }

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
