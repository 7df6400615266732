using Lanesplit.Platform;

namespace Lanesplit.Tests.Ads;

/// <summary>Game settings whose test ad networks fill every load, none, or only videos.</summary>
internal static class TestAdSettings
{
    public static GameSettings With(double fill, int latencyMs = 100)
    {
        var log = new Log(false);
        var settings = GameSettings.Load(null, log);
        var ads = settings.Ads;
        AdKindSettings Kind(AdKindSettings k) => k with { Fill = fill, LatencyMs = latencyMs };
        return settings with
        {
            Ads = new AdSettings(
                ads.Admob with { Banner = Kind(ads.Admob.Banner), Interstitial = Kind(ads.Admob.Interstitial), Rewarded = Kind(ads.Admob.Rewarded) },
                ads.Facebook with { Banner = Kind(ads.Facebook.Banner), Interstitial = Kind(ads.Facebook.Interstitial) }),
        };
    }

    /// <summary>No ad ever fills: rides that go to game over see no interstitial.</summary>
    public static GameSettings NoFill { get; } = With(0);

    /// <summary>Only the first network's rewarded videos fill, after 100 ms.</summary>
    public static GameSettings VideosOnly { get; } = NoFill with
    {
        Ads = NoFill.Ads with { Admob = NoFill.Ads.Admob with { Rewarded = NoFill.Ads.Admob.Rewarded with { Fill = 1 } } },
    };
}
