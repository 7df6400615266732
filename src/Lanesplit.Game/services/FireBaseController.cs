using System.Globalization;
using Lanesplit.Platform;

namespace Lanesplit.Game;

/// <summary>Remote configuration and analytics.</summary>
public sealed class FireBaseController : Component
{
    public const string ADS_CONFIG = "ADS_CONFIG";
    public const string ADS_CONFIG_DEFAULT =
        "{   \"banner\": \"0\",   \"fullscreen\": \"0\",   \"video\": \"0\",  \"open_app\": \"0\",   \"lost_focus\": \"1\",   \"rate_app\": \"5\",   \"lost_connect\": \"1\" }";

    public static FireBaseController? instance;

    protected override void OnCreated() => ClaimSingleInstance(ref instance);

    /// <summary>Member <paramref name="key"/> of the stored ad configuration as text; empty when it is missing.</summary>
    public string getAdPriority(string key)
    {
        var text = Store.GetString(ADS_CONFIG, ADS_CONFIG_DEFAULT);
        if (!JsonReader.TryParse(text, out var document, out var error))
        {
            Log.Error("getAdPriority: " + error);
            return "";
        }
        if (document is not Dictionary<string, object?> members || !members.TryGetValue(key, out var value)) return "";
        return value switch
        {
            string s => s,
            long n => n.ToString(CultureInfo.InvariantCulture),
            double d => d.ToString(CultureInfo.InvariantCulture),
            _ => value?.ToString() ?? "",
        };
    }

    public int getBannerPriority() => ParseMember("banner");

    public int getInterstitialPriority() => ParseMember("fullscreen");

    public int getLostFocusPriority() => ParseMember("lost_focus");

    /// <summary>A stored document without a whole-number "rate_app" must not stop the game: the built-in 5 stands.</summary>
    public int getrateAppPriority() => ParseOrDefault("rate_app", 5);

    public int getLostConnectPriority() => ParseOrDefault("lost_connect", 1);

    private int ParseOrDefault(string key, int fallback)
    {
        if (int.TryParse(getAdPriority(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return value;
        Log.Warn($"ad configuration: \"{key}\" is not a whole number; using {fallback}");
        return fallback;
    }

    /// <summary>A member that is not a whole number throws; the callers decide what that means.</summary>
    private int ParseMember(string key) => int.Parse(getAdPriority(key), NumberStyles.Integer, CultureInfo.InvariantCulture);

    public void SendFirebaseEvent(string eventName, string? key, string? value)
    {
        Log.Info("skarvel --------- send firebase even");
        if (key is null || value is null) return;
        Engine.Analytics.LogEvent(eventName, [(key, value)]);
    }

    public void SendFirebaseEventWithMoreParam(string eventName, string[]? keys, string[]? values)
    {
        if (keys is null || values is null || keys.Length == 0 || values.Length == 0 || keys.Length != values.Length) return;
        var parameters = new (string, string)[keys.Length];
        for (var i = 0; i < keys.Length; i++) parameters[i] = (keys[i], values[i]);
        Engine.Analytics.LogEvent(eventName, parameters);
    }
}
