using System.Globalization;

namespace Lanesplit.Platform;

/// <summary>
/// The remote-configuration service, kept locally: defaults, a fetch over HTTP from the configured address, and
/// activation of what was fetched. Without an address or a network the fetch fails as the real service's does,
/// and the values stay as they were. A 429 answer throttles until its Retry-After.
/// </summary>
public sealed class RemoteConfig
{
    /// <summary>How long a 429 without a usable Retry-After throttles.</summary>
    public static readonly TimeSpan DefaultThrottle = TimeSpan.FromMinutes(1);

    private readonly Engine engine;
    private readonly WebSession web;
    private Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string>? fetched;
    private Dictionary<string, string> active = new(StringComparer.Ordinal);
    private bool fetchedIsActive;

    internal RemoteConfig(Engine engine, WebSession web)
    {
        this.engine = engine;
        this.web = web;
    }

    public ConfigSettings Settings { get; set; } = new(false);

    /// <summary>The http or https address the document is fetched from; empty for none.</summary>
    public string Address { get; set; } = "";

    public RemoteConfigInfo Info { get; private set; } = new(LastFetchStatus.Pending, FetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue);

    /// <summary>Values used for keys the activated document lacks; texts as given, anything else in its invariant text form.</summary>
    public void SetDefaults(IReadOnlyDictionary<string, object> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var copy = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in values) copy[key] = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        defaults = copy;
    }

    /// <summary>
    /// Fetches the document unless the last successful fetch is younger than <paramref name="cacheExpiration"/>.
    /// The task faults when the fetch fails; <see cref="Info"/> says why.
    /// </summary>
    public ServiceTask FetchAsync(TimeSpan cacheExpiration)
    {
        var now = engine.Clock.UtcNow;
        if (fetched is not null && Info.LastFetchStatus == LastFetchStatus.Success && now - Info.FetchTime < cacheExpiration)
        {
            return Settled(task => task.Succeed());
        }
        if (now < Info.ThrottledEndTime && !Settings.IsDeveloperMode) return Throttled(Info.ThrottledEndTime);
        var address = Address;
        if (address.Length == 0) return NotConfigured();
        if (!engine.Reachability.IsReachable) return Failed("no network");
        Info = Info with { LastFetchStatus = LastFetchStatus.Pending };
        var request = web.Get(address);
        return new ServiceTask(engine.ServiceCallbacks, task => Finish(task, request));
    }

    /// <summary>Makes the last fetched values the current ones; false when there was nothing new to activate.</summary>
    public bool ActivateFetched()
    {
        if (fetched is null || fetchedIsActive) return false;
        active = fetched;
        fetchedIsActive = true;
        return true;
    }

    public ConfigValue GetValue(string key)
    {
        if (active.TryGetValue(key, out var remote)) return new ConfigValue(remote, ValueSource.RemoteValue);
        if (defaults.TryGetValue(key, out var fallback)) return new ConfigValue(fallback, ValueSource.DefaultValue);
        return new ConfigValue("", ValueSource.StaticValue);
    }

    private bool Finish(ServiceTask task, WebRequest request)
    {
        if (!request.IsDone) return false;
        if (request.StatusCode == 429)
        {
            var end = engine.Clock.UtcNow + RetryAfter(request);
            Throttle(task, end);
            return true;
        }
        if (!request.IsSuccess)
        {
            Fail(task, request.Error ?? "the fetch failed");
            return true;
        }
        if (!RemoteConfigDocument.TryRead(request.Bytes, out var values, out var error))
        {
            Fail(task, error);
            return true;
        }
        fetched = values;
        fetchedIsActive = false;
        Info = Info with { LastFetchStatus = LastFetchStatus.Success, FetchTime = engine.Clock.UtcNow };
        engine.Log.Info("remote config: fetched " + values.Count.ToString(CultureInfo.InvariantCulture) + " value(s) from " + request.Url);
        task.Succeed();
        return true;
    }

    private TimeSpan RetryAfter(WebRequest request)
    {
        if (!request.Headers.TryGetValue("Retry-After", out var text)) return DefaultThrottle;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds)) return TimeSpan.FromSeconds(seconds);
        if (DateTimeOffset.TryParseExact(text, "r", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var date))
        {
            var wait = date.UtcDateTime - engine.Clock.UtcNow;
            return wait > TimeSpan.Zero ? wait : TimeSpan.Zero;
        }
        return DefaultThrottle;
    }

    private ServiceTask Settled(Action<ServiceTask> settle)
    {
        var task = new ServiceTask(engine.ServiceCallbacks);
        settle(task);
        return task;
    }

    private ServiceTask Failed(string why) => Settled(task => Fail(task, why));

    /// <summary>No address is the normal set-up, not a fault: the task still fails, with one calm line in the log.</summary>
    private ServiceTask NotConfigured() => Settled(task =>
    {
        Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
        engine.Log.Info("remote config: no address set; the stored or built-in configuration is used");
        task.Fail("no remote configuration address is set");
    });

    private ServiceTask Throttled(DateTime end) => Settled(task => Throttle(task, end));

    private void Fail(ServiceTask task, string why)
    {
        Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
        engine.Log.Info("remote config: fetch failed: " + why);
        task.Fail(why);
    }

    private void Throttle(ServiceTask task, DateTime end)
    {
        Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Throttled, ThrottledEndTime = end };
        engine.Log.Info("remote config: fetch throttled by the server");
        task.Fail("throttled");
    }
}
