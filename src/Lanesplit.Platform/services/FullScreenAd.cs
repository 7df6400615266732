namespace Lanesplit.Platform;

public enum FullScreenKind
{
    Interstitial,
    RewardedVideo,
}

/// <summary>What a full-screen ad tells the ad object that showed it.</summary>
internal interface IFullScreenListener
{
    void Opened();

    /// <summary>The video played to its end (interstitials have no end).</summary>
    void Ended();

    /// <summary>The player follows the ad's link out of the game.</summary>
    void Left();

    void Closed();
}

/// <summary>
/// A test interstitial or rewarded video on screen. An interstitial's close button shows after a countdown;
/// a video plays for a fixed time, grants its reward at the end and can be closed early without one.
/// </summary>
public sealed class FullScreenAd
{
    public const float InterstitialCountdown = 3f;
    public const float VideoSeconds = 6f;

    private readonly AdNetworks hub;

    internal FullScreenAd(AdNetworks hub, string network, FullScreenKind kind, IFullScreenListener listener)
    {
        this.hub = hub;
        Network = network;
        Kind = kind;
        Listener = listener;
    }

    public string Network { get; }

    public FullScreenKind Kind { get; }

    public string KindName => Kind == FullScreenKind.Interstitial ? "interstitial" : "rewarded video";

    /// <summary>Seconds it has been on screen with the player looking at it.</summary>
    public float Elapsed { get; private set; }

    /// <summary>The network has reported it opened.</summary>
    public bool Announced { get; internal set; }

    /// <summary>The video played to its end and its reward went out.</summary>
    public bool Ended { get; private set; }

    public bool CanClose => Kind == FullScreenKind.RewardedVideo || Elapsed >= InterstitialCountdown;

    /// <summary>Whole seconds until the close button shows, counting down from the countdown.</summary>
    public int CloseIn => CanClose ? 0 : (int)MathF.Ceiling(InterstitialCountdown - Elapsed);

    /// <summary>How much of the video has played, from 0 to 1.</summary>
    public float Progress => Kind == FullScreenKind.RewardedVideo ? MathF.Min(1, Elapsed / VideoSeconds) : 1;

    internal IFullScreenListener Listener { get; }

    internal void Advance(float seconds)
    {
        Elapsed += seconds;
        CheckEnd();
    }

    internal void RunToEnd()
    {
        Elapsed = MathF.Max(Elapsed, Kind == FullScreenKind.RewardedVideo ? VideoSeconds : InterstitialCountdown);
        CheckEnd();
    }

    private void CheckEnd()
    {
        if (Kind != FullScreenKind.RewardedVideo || Ended || Elapsed < VideoSeconds) return;
        Ended = true;
        hub.Safely(Listener.Ended);
    }
}
