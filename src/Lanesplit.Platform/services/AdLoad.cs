namespace Lanesplit.Platform;

/// <summary>
/// The load of one test ad, the same in both networks: one request at a time, answered after the kind's latency
/// with a fill or a failure. An ad that has gone quiet (destroyed, or its owner gone) hears no answer.
/// </summary>
internal sealed class AdLoad
{
    private readonly AdNetworks hub;
    private readonly AdBehaviour behaviour;
    private readonly string network;
    private readonly string kind;
    private readonly Func<bool> reporting;
    private readonly Action loaded;
    private readonly Action<string> failed;
    private readonly Action answer;

    public AdLoad(AdNetworks hub, AdBehaviour behaviour, string network, string kind, Func<bool> reporting, Action loaded, Action<string> failed)
    {
        this.hub = hub;
        this.behaviour = behaviour;
        this.network = network;
        this.kind = kind;
        this.reporting = reporting;
        this.loaded = loaded;
        this.failed = failed;
        answer = Answer;
    }

    public bool IsLoading { get; private set; }

    public bool IsLoaded { get; private set; }

    /// <summary>
    /// Asks for an ad unless one is on its way; a full-screen ad (one show per load) also waits while one is loaded,
    /// a banner loads again over the one it has.
    /// </summary>
    /// <returns>False when no request was made.</returns>
    public bool Start(bool againWhileLoaded)
    {
        if (IsLoading || (IsLoaded && !againWhileLoaded)) return false;
        IsLoading = true;
        hub.After(behaviour.LatencyMs, answer);
        return true;
    }

    /// <summary>The loaded ad is shown or thrown away: the next show needs a new load.</summary>
    public void Drop() => IsLoaded = false;

    private void Answer()
    {
        IsLoading = false;
        if (!reporting()) return;
        if (!hub.Fills(behaviour, network, kind, out var failure))
        {
            IsLoaded = false;
            failed(failure);
            return;
        }
        IsLoaded = true;
        loaded();
    }
}
