using System.Globalization;
using Lanesplit.Platform;

namespace Lanesplit.Game.Services;

/// <summary>The ad configuration's members as the game reads them: from the stored document, parsed on every call.</summary>
public sealed partial class FireBaseController
{
    private readonly Dictionary<string, string> fallbackLoggedFor = new(StringComparer.Ordinal);

    /// <summary>The text form of member <paramref name="key"/> of the stored document; empty when it is missing.</summary>
    public string getAdPriority(string key)
    {
        try
        {
            var document = JsonReader.Parse(Store.GetString(ADS_CONFIG, ADS_CONFIG_DEFAULT));
            if (document is not Dictionary<string, object?> members) throw new JsonParseException("the ad configuration is not a JSON object");
            return members.TryGetValue(key, out var value) ? TextOf(value) : "";
        }
        catch (JsonParseException e)
        {
            Log.Error(e.ToString());
            return "";
        }
    }

    public int getBannerPriority() => Priority("banner");

    public int getInterstitialPriority() => Priority("fullscreen");

    public int getLostFocusPriority() => Priority("lost_focus");

    public int getrateAppPriority() => Priority("rate_app");

    public int getLostConnectPriority() => Priority("lost_connect");

    public const string INTERSTITIAL_GAP = "interstitial_gap";

    /// <summary>
    /// Seconds an interstitial waits after the last full-screen ad closed; 0 shows one at every opportunity. A
    /// maker's document from before this member simply lacks it, so a missing member reads as the built-in gap
    /// without a line; a negative one reads as 0.
    /// </summary>
    public int getInterstitialGap()
    {
        if (getAdPriority(INTERSTITIAL_GAP).Length == 0) return DefaultPriority(INTERSTITIAL_GAP);
        return Math.Max(0, Priority(INTERSTITIAL_GAP));
    }

    /// <summary>A member that is missing or no whole number reads as the built-in document's, so a bad remote document cannot stop the game.</summary>
    private int Priority(string key)
    {
        var text = getAdPriority(key);
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return value;
        var fallback = DefaultPriority(key);
        LogFallback(key, text, fallback);
        return fallback;
    }

    private static int DefaultPriority(string key)
    {
        var members = (Dictionary<string, object?>)JsonReader.Parse(ADS_CONFIG_DEFAULT)!;
        return int.Parse((string)members[key]!, NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    /// <summary>Once per member and stored document, so a getter asked often does not flood the log.</summary>
    private void LogFallback(string key, string text, int fallback)
    {
        var stored = Store.GetString(ADS_CONFIG, ADS_CONFIG_DEFAULT);
        if (fallbackLoggedFor.TryGetValue(key, out var seen) && seen == stored) return;
        fallbackLoggedFor[key] = stored;
        var what = text.Length == 0 ? "is missing" : "is \"" + text + "\", not a whole number";
        Log.Warn(Prefix + ": ad configuration member \"" + key + "\" " + what + "; using the built-in " + fallback.ToString(CultureInfo.InvariantCulture));
    }

    private static string TextOf(object? value) => value switch
    {
        null => "",
        string s => s,
        long n => n.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "True" : "False",
        _ => JsonWriter.WriteValue(value),
    };
}
