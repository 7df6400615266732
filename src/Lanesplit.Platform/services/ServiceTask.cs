namespace Lanesplit.Platform;

/// <summary>
/// An operation of an outside service that finishes later. It settles only when the main thread polls it, and the
/// handlers given to <see cref="ContinueWith"/> run on the frame loop, so they may touch the store and the scene.
/// </summary>
public class ServiceTask : IWaitable
{
    private readonly ServiceCallbacks callbacks;
    private Func<ServiceTask, bool>? poll;
    private bool settled;

    internal ServiceTask(ServiceCallbacks callbacks, Func<ServiceTask, bool>? poll = null)
    {
        this.callbacks = callbacks;
        this.poll = poll;
    }

    /// <summary>Finished in any way: succeeded, faulted or cancelled.</summary>
    public bool IsDone
    {
        get
        {
            if (!settled && poll is not null && poll(this)) poll = null;
            return settled;
        }
    }

    public bool IsCompleted => IsDone;

    public bool IsCompletedSuccessfully => IsDone && !IsFaulted && !IsCanceled;

    public bool IsFaulted { get; private set; }

    public bool IsCanceled { get; private set; }

    /// <summary>Why the task faulted or was cancelled; null otherwise.</summary>
    public string? Error { get; private set; }

    /// <summary>Runs <paramref name="handler"/> on the frame loop once the task is done (never inside this call).</summary>
    public void ContinueWith(Action<ServiceTask> handler) => callbacks.When(this, handler);

    internal void Succeed() => settled = true;

    internal void Fail(string error)
    {
        Error = error;
        IsFaulted = true;
        settled = true;
    }

    internal void Cancel(string why)
    {
        Error = why;
        IsCanceled = true;
        settled = true;
    }
}

/// <summary>A service task with a result, read once it has succeeded.</summary>
public sealed class ServiceTask<T> : ServiceTask
{
    private T? result;

    internal ServiceTask(ServiceCallbacks callbacks) : base(callbacks)
    {
    }

    /// <summary>As <see cref="ServiceTask.ContinueWith"/>, with the handler given this typed task.</summary>
    public void ContinueWith(Action<ServiceTask<T>> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        base.ContinueWith(_ => handler(this));
    }

    public T Result => IsCompletedSuccessfully ? result! : throw new InvalidOperationException("the task has no result: " + (Error ?? "still running"));

    internal void Succeed(T value)
    {
        result = value;
        Succeed();
    }
}
