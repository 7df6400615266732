using System.Net.NetworkInformation;

namespace Lanesplit.Platform;

/// <summary>The network state the game sees, with an override so offline paths can be played.</summary>
public sealed class Reachability
{
    /// <summary>How old the machine's answer may grow before it is asked again: asking walks every interface (most of a millisecond).</summary>
    public const int RefreshMilliseconds = 1000;

    private readonly Func<bool>? probe;
    private readonly Lock firstAnswer = new();
    private readonly Asker asker;
    private volatile bool answered;
    private volatile bool lastAnswer;
    private long answeredAt;
    private int refreshing;
    private bool? forced;

    /// <summary>
    /// A given probe is asked on each read. Without one the machine is asked on the thread pool, first right away,
    /// then whenever a read finds the answer stale; reads return the last answer, so a frame never waits for it.
    /// </summary>
    public Reachability(Func<bool>? probe = null)
    {
        this.probe = probe;
        asker = new Asker(this);
        if (probe is null) Refresh();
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

    public bool IsReachable => Override ?? probe?.Invoke() ?? SystemAnswer();

    private bool SystemAnswer()
    {
        if (!answered) return WaitForFirstAnswer();
        if (Environment.TickCount64 - Volatile.Read(ref answeredAt) >= RefreshMilliseconds) Refresh();
        return lastAnswer;
    }

    /// <summary>Only the very first read can find no answer yet: it takes the one being asked, or asks itself.</summary>
    private bool WaitForFirstAnswer()
    {
        lock (firstAnswer)
        {
            if (!answered) Ask();
        }
        return lastAnswer;
    }

    private void Refresh()
    {
        if (Interlocked.CompareExchange(ref refreshing, 1, 0) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(asker, preferLocal: false);
    }

    /// <summary>The pool's work item, made once so a refresh allocates nothing.</summary>
    private sealed class Asker(Reachability owner) : IThreadPoolWorkItem
    {
        public void Execute()
        {
            lock (owner.firstAnswer) owner.Ask();
            Volatile.Write(ref owner.refreshing, 0);
        }
    }

    private void Ask()
    {
        lastAnswer = HasNetwork();
        Volatile.Write(ref answeredAt, Environment.TickCount64);
        answered = true;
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
