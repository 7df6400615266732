namespace Lanesplit.Platform;

public enum LastFetchStatus
{
    Success = 0,
    Failure = 1,
    Pending = 2,
}

public enum FetchFailureReason
{
    Invalid = 0,
    Throttled = 1,
    Error = 2,
}

/// <summary>The outcome of the last fetch. Times are UTC.</summary>
public sealed record RemoteConfigInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime, DateTime FetchTime);

/// <summary>The service's own settings; in developer mode the client asks the server even inside a throttle window.</summary>
public sealed record ConfigSettings(bool IsDeveloperMode);

public enum ValueSource
{
    /// <summary>Neither fetched nor a default: the empty text.</summary>
    StaticValue,
    DefaultValue,
    RemoteValue,
}

public readonly record struct ConfigValue(string StringValue, ValueSource Source);
