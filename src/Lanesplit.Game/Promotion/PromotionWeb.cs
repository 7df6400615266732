using Lanesplit.Platform;

namespace Lanesplit.Game.Promotion;

/// <summary>
/// The promotion server's requests and picture downloads, through the engine's web session and its size cap.
/// With the network switched off on purpose they fail at once, as they would on a phone without a connection.
/// </summary>
internal static class PromotionWeb
{
    private const string APP_ID_FIELD = "appId";
    private const string OfflineError = "the network is off";

    /// <summary>The one form field the server expects, and nothing else.</summary>
    public static WebRequest PostAppId(Engine engine, string url, string appId)
    {
        if (IsSwitchedOff(engine)) return WebRequest.Failed(url, OfflineError);
        return engine.Web.PostForm(url, new Dictionary<string, string>(StringComparer.Ordinal) { [APP_ID_FIELD] = appId });
    }

    public static WebRequest Get(Engine engine, string url)
    {
        if (IsSwitchedOff(engine)) return WebRequest.Failed(url, OfflineError);
        return engine.Web.Get(url);
    }

    private static bool IsSwitchedOff(Engine engine) => engine.Reachability.Override == false;
}
