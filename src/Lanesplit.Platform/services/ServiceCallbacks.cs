namespace Lanesplit.Platform;

/// <summary>
/// Where the outside services' callbacks wait for the frame loop: a handler runs in the frame after its task is
/// done, or after it was posted. A handler that throws is logged and the others still run.
/// </summary>
public sealed class ServiceCallbacks
{
    private readonly Log log;
    private readonly List<(ServiceTask? Task, Action Run)> pending = new();
    private (ServiceTask? Task, Action Run)[] snapshot = new (ServiceTask?, Action)[8];

    internal ServiceCallbacks(Log log)
    {
        this.log = log;
    }

    public int PendingCount => pending.Count;

    public void When(ServiceTask task, Action<ServiceTask> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        pending.Add((task, () => handler(task)));
    }

    /// <summary>Runs <paramref name="action"/> in the next frame.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        pending.Add((null, action));
    }

    internal void Tick()
    {
        var count = pending.Count;
        if (count == 0) return;
        if (snapshot.Length < count) snapshot = new (ServiceTask?, Action)[count * 2];
        pending.CopyTo(snapshot);
        pending.RemoveRange(0, count);
        for (var i = 0; i < count; i++)
        {
            var (task, run) = snapshot[i];
            if (task is not null && !task.IsDone)
            {
                pending.Add(snapshot[i]);
                continue;
            }
            Run(run);
        }
        Array.Clear(snapshot, 0, count);
    }

    private void Run(Action run)
    {
        try
        {
            run();
        }
        catch (Exception e)
        {
            log.Error("service callback failed: " + e);
        }
    }
}
