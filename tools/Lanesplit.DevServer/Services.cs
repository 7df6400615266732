/*
 * Names the dev server's routes and pairs each promotion service with its URL path, whose last
 * segment equals the service's constant.
 */
namespace Lanesplit.DevServer;

/// <summary>The four promotion services by the last segment of their path, plus the picture route.</summary>
public static class Services
{
    public const string PromotionDocument = "get_android_ad";
    public const string FreeCoins = "get_free_coins";
    public const string VoteUrl = "get_vote_url";
    public const string MoreApps = "get_more_app";
    public const string Pictures = "pictures";

    public static readonly string[] All = [PromotionDocument, FreeCoins, VoteUrl, MoreApps, Pictures];

    /// <summary>
    /// Pictures has no entry here although All lists it, so a loop over Paths sees four names and
    /// one over All sees five.
    /// </summary>
    public static readonly (string Service, string Path)[] Paths =
    [
        (PromotionDocument, "/product/index.php/global_advertise/get_android_ad"),
        (FreeCoins, "/product/index.php/coins/get_free_coins"),
        (VoteUrl, "/product/index.php/global_advertise/get_vote_url"),
        (MoreApps, "/product/index.php/global_advertise/get_more_app"),
    ];
}
