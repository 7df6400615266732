using System.Text;

namespace Lanesplit.Platform;

/// <summary>
/// One GET or form POST. The work runs off the main thread; its result lands in these fields only when the main
/// thread reads <see cref="IsDone"/> and finds it finished, so a routine waiting on it resumes on the main thread.
/// Failures are reported in <see cref="Error"/>, never thrown.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The token source has no timer and holds nothing to free; a request is dropped with the routine that waits on it.")]
public sealed class WebRequest : IWaitable
{
    internal const string CancelledError = "request cancelled";

    private readonly CancellationTokenSource cancel = new();
    private Task<WebOutcome>? work;
    private bool done;
    private string? text;

    internal WebRequest(string url)
    {
        Url = url;
    }

    public string Url { get; }

    public int StatusCode { get; private set; }

    /// <summary>The body; also kept for an HTTP error status. Empty until done.</summary>
    public byte[] Bytes { get; private set; } = Array.Empty<byte>();

    /// <summary>The answer's headers, names matched without regard to case; empty until done and when nothing came back.</summary>
    public IReadOnlyDictionary<string, string> Headers { get; private set; } = WebOutcome.NoHeaders;

    /// <summary>Null while running and on success.</summary>
    public string? Error { get; private set; }

    public bool IsSuccess => IsDone && Error is null;

    /// <summary>The body decoded as UTF-8 (bad bytes become U+FFFD).</summary>
    public string Text => text ??= Encoding.UTF8.GetString(Bytes);

    public bool IsDone
    {
        get
        {
            if (done) return true;
            if (work is null || !work.IsCompleted) return false;
            Publish(work.IsCompletedSuccessfully ? work.Result : WebOutcome.Failure("request failed"));
            return true;
        }
    }

    public static WebRequest Get(string url) => WebSession.Shared.Get(url);

    public static WebRequest PostForm(string url, IReadOnlyDictionary<string, string> fields) => WebSession.Shared.PostForm(url, fields);

    /// <summary>Stops the request; it is done at once with a cancelled error, and a late answer is dropped.</summary>
    public void Abort()
    {
        if (done) return;
        cancel.Cancel();
        Publish(WebOutcome.Failure(CancelledError));
    }

    /// <summary>A request that is over before it starts, as when the network is switched off.</summary>
    public static WebRequest Failed(string url, string error)
    {
        var request = new WebRequest(url);
        request.Publish(WebOutcome.Failure(error));
        return request;
    }

    internal void Begin(Func<CancellationToken, Task<WebOutcome>> start)
    {
        work = start(cancel.Token);
    }

    private void Publish(WebOutcome outcome)
    {
        StatusCode = outcome.StatusCode;
        Bytes = outcome.Body;
        Error = outcome.Error;
        Headers = outcome.Headers;
        text = null;
        done = true;
    }
}
