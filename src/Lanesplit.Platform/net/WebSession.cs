using System.Collections.Concurrent;
using System.Globalization;

namespace Lanesplit.Platform;

/// <summary>
/// The one HTTP client of the process (tests make their own with short limits). Bodies are read buffered so the
/// size cap and the time-out cover the whole answer, headers and body alike.
/// </summary>
public sealed class WebSession : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    public const int DefaultMaxBodyBytes = 4 * 1024 * 1024;

    private static readonly Lazy<WebSession> shared = new(() => new WebSession());

    private readonly HttpClient http;
    // Each request's task with the continuation that takes it off the list: waiting for the task alone can wake
    // before the continuation has run, when the request is answered but still counted.
    private readonly ConcurrentDictionary<Task, Task> inFlight = new();

    public WebSession(TimeSpan? timeout = null, int maxBodyBytes = DefaultMaxBodyBytes)
    {
        Timeout = timeout ?? DefaultTimeout;
        MaxBodyBytes = maxBodyBytes;
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = Timeout,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        http = new HttpClient(handler) { Timeout = Timeout, MaxResponseContentBufferSize = maxBodyBytes };
    }

    /// <summary>The process-wide client the game's requests go through.</summary>
    public static WebSession Shared => shared.Value;

    public TimeSpan Timeout { get; }

    public int MaxBodyBytes { get; }

    public WebRequest Get(string url) => Start(url, () => new HttpRequestMessage(HttpMethod.Get, url));

    /// <summary>A POST whose body is the fields as application/x-www-form-urlencoded.</summary>
    public WebRequest PostForm(string url, IReadOnlyDictionary<string, string> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var copy = new List<KeyValuePair<string, string>>(fields);
        return Start(url, () => new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(copy) });
    }

    /// <summary>Requests sent and not yet answered (or failed).</summary>
    public int InFlightCount => inFlight.Count;

    /// <summary>
    /// Blocks until every request in flight has its outcome, or <paramref name="limit"/> has passed; false when some
    /// are still out. For a headless script, whose frames take no wall time, to let answers arrive between frames.
    /// </summary>
    public bool WaitForAnswers(TimeSpan limit)
    {
        var removals = inFlight.Values.ToArray();
        return removals.Length == 0 || Task.WaitAll(removals, limit);
    }

    public void Dispose() => http.Dispose();

    private WebRequest Start(string url, Func<HttpRequestMessage> build)
    {
        if (!IsWebAddress(url)) return WebRequest.Failed(url ?? "", "only http and https addresses can be requested");
        var request = new WebRequest(url);
        request.Begin(token => Track(Task.Run(() => Send(build, token), CancellationToken.None)));
        return request;
    }

    private Task<WebOutcome> Track(Task<WebOutcome> work)
    {
        inFlight[work] = Task.CompletedTask;
        var removal = work.ContinueWith(done => inFlight.TryRemove(done, out _), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        inFlight.TryUpdate(work, removal, Task.CompletedTask);
        return work;
    }

    private static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.Host.Length > 0;

    private async Task<WebOutcome> Send(Func<HttpRequestMessage> build, CancellationToken cancel)
    {
        try
        {
            using var message = build();
            using var response = await http.SendAsync(message, HttpCompletionOption.ResponseContentRead, cancel).ConfigureAwait(false);
            var body = await response.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            var error = response.IsSuccessStatusCode ? null : "HTTP error " + status.ToString(CultureInfo.InvariantCulture);
            return new WebOutcome(status, body, error, HeadersOf(response));
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return WebOutcome.Failure(WebRequest.CancelledError);
        }
        catch (OperationCanceledException)
        {
            return WebOutcome.Failure("timed out after " + Timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s");
        }
        catch (HttpRequestException e) when (e.HttpRequestError == HttpRequestError.ConfigurationLimitExceeded)
        {
            return WebOutcome.Failure("the answer is larger than " + MaxBodyBytes.ToString(CultureInfo.InvariantCulture) + " bytes");
        }
        catch (HttpRequestException e)
        {
            return WebOutcome.Failure("request failed: " + Describe(e));
        }
        catch (Exception e)
        {
            return WebOutcome.Failure("request failed: " + e.Message);
        }
    }

    private static Dictionary<string, string> HeadersOf(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers) headers[name] = string.Join(", ", values);
        foreach (var (name, values) in response.Content.Headers) headers[name] = string.Join(", ", values);
        return headers;
    }

    private static string Describe(HttpRequestException e) => e.HttpRequestError switch
    {
        HttpRequestError.ConnectionError => "cannot connect",
        HttpRequestError.NameResolutionError => "unknown host",
        HttpRequestError.SecureConnectionError => "secure connection failed",
        _ => e.Message,
    };
}

/// <summary>What came back, carried from the worker to the main thread in one piece.</summary>
internal sealed record WebOutcome(int StatusCode, byte[] Body, string? Error, IReadOnlyDictionary<string, string> Headers)
{
    public static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();

    public static WebOutcome Failure(string error) => new(0, Array.Empty<byte>(), error, NoHeaders);
}
