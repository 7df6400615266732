using System.Globalization;

namespace Lanesplit.Platform;

/// <summary>How one test ad network serves one ad kind: its id and the behaviour that lets every path be played.</summary>
/// <param name="Id">The unit id (first network) or placement id (second network).</param>
/// <param name="Fill">Chance from 0 to 1 that a load succeeds.</param>
/// <param name="LatencyMs">Delay before a load reports back.</param>
/// <param name="Failure">The error text a load that does not fill reports.</param>
public sealed record AdKindSettings(string Id, double Fill, int LatencyMs, string Failure);

public sealed record AdmobSettings(string AppId, AdKindSettings Banner, AdKindSettings Interstitial, AdKindSettings Rewarded);

public sealed record FacebookSettings(AdKindSettings Banner, AdKindSettings Interstitial);

public sealed record AdSettings(AdmobSettings Admob, FacebookSettings Facebook);

/// <summary>
/// The game's built-in ids and addresses: the embedded defaults, each key overridable by an optional JSON file.
/// A bad file or a bad value is logged and the default stands.
/// </summary>
public sealed record GameSettings
{
    private const string ResourceName = "Lanesplit.Platform.game-settings.json";

    /// <summary>Scheme and host (and port) of the promotion server, without a trailing slash.</summary>
    public required string PromotionServer { get; init; }

    /// <summary>Where the remote configuration is fetched from; empty for none, and the fetch then fails.</summary>
    public required string RemoteConfigAddress { get; init; }

    /// <summary>What the app-services platform's dependency check answers.</summary>
    public required DependencyStatus AppServicesStatus { get; init; }

    /// <summary>Sent as "appId" to the promotion server.</summary>
    public required string AppIdAndroid { get; init; }

    public required string PackageName { get; init; }

    /// <summary>The store's web address, without a trailing slash.</summary>
    public required string StoreWebAddress { get; init; }

    /// <summary>The push service's application id, a UUID in its 36-character form.</summary>
    public required string PushAppId { get; init; }

    public required AdSettings Ads { get; init; }

    /// <summary>The defaults overridden by the file at <paramref name="path"/>, when one is given.</summary>
    public static GameSettings Load(string? path, Log log)
    {
        var values = ReadDefaults();
        if (path is not null && ReadOverride(path, log) is { } overrides) Merge(values, overrides, "", log);
        return Build(new SettingsDocument(values, ReadDefaults(), "", log));
    }

    private static Dictionary<string, object?> ReadDefaults()
    {
        using var stream = typeof(GameSettings).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException("the built-in game settings are missing");
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return (Dictionary<string, object?>)JsonReader.Parse(memory.ToArray())!;
    }

    private static Dictionary<string, object?>? ReadOverride(string path, Log log)
    {
        byte[] bytes;
        try
        {
            if (new FileInfo(path).Length > JsonReader.MaxBytes) return Refuse(log, path, "the file is too large");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Refuse(log, path, e.Message);
        }
        if (!JsonReader.TryParse(bytes, out var document, out var error)) return Refuse(log, path, "not valid JSON: " + error);
        if (document is not Dictionary<string, object?> members) return Refuse(log, path, "it does not hold a JSON object");
        return members;
    }

    private static Dictionary<string, object?>? Refuse(Log log, string path, string why)
    {
        log.Warn("game settings: cannot use " + path + " (" + why + "); using the defaults");
        return null;
    }

    private static void Merge(Dictionary<string, object?> values, Dictionary<string, object?> overrides, string prefix, Log log)
    {
        foreach (var (key, value) in overrides)
        {
            var name = prefix + key;
            if (!values.TryGetValue(key, out var current))
            {
                log.Warn("game settings: unknown key \"" + name + "\" ignored");
            }
            else if (current is Dictionary<string, object?> section && value is Dictionary<string, object?> given)
            {
                Merge(section, given, name + ".", log);
            }
            else if (KindOf(current) == KindOf(value))
            {
                values[key] = value;
            }
            else
            {
                log.Warn("game settings: \"" + name + "\" must be " + KindOf(current) + "; keeping the default");
            }
        }
    }

    private static string KindOf(object? value) => value switch
    {
        string => "a text",
        long or double => "a number",
        bool => "true or false",
        Dictionary<string, object?> => "an object",
        List<object?> => "a list",
        _ => "null",
    };

    private static GameSettings Build(SettingsDocument document) => new()
    {
        PromotionServer = document.Text("promotionServer", IsServer).TrimEnd('/'),
        RemoteConfigAddress = document.Text("remoteConfigAddress", text => text.Length == 0 || IsWebAddress(text)),
        AppServicesStatus = Enum.Parse<DependencyStatus>(document.Text("appServicesStatus", IsDependencyStatus)),
        AppIdAndroid = document.Text("appIdAndroid"),
        PackageName = document.Text("packageName"),
        StoreWebAddress = document.Text("storeWebAddress", IsWebAddress).TrimEnd('/'),
        PushAppId = document.Text("pushAppId", IsUuid),
        Ads = BuildAds(document.Section("ads")),
    };

    private static AdSettings BuildAds(SettingsDocument ads)
    {
        var admob = ads.Section("admob");
        var facebook = ads.Section("facebook");
        return new AdSettings(
            new AdmobSettings(admob.Text("appId"), AdKind(admob.Section("banner"), "unitId"),
                AdKind(admob.Section("interstitial"), "unitId"), AdKind(admob.Section("rewarded"), "unitId")),
            new FacebookSettings(AdKind(facebook.Section("banner"), "placementId"),
                AdKind(facebook.Section("interstitial"), "placementId")));
    }

    private static AdKindSettings AdKind(SettingsDocument kind, string idKey) =>
        new(kind.Text(idKey), kind.Number("fill", 0, 1), (int)kind.Number("latencyMs", 0, 60_000, whole: true), kind.Text("failure"));

    private static bool IsWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.Host.Length > 0 && uri.UserInfo.Length == 0;

    private static bool IsServer(string text) =>
        IsWebAddress(text) && new Uri(text) is { PathAndQuery: "/", Fragment.Length: 0 };

    private static bool IsDependencyStatus(string text) => Array.IndexOf(Enum.GetNames<DependencyStatus>(), text) >= 0;

    private static bool IsUuid(string text) => Guid.TryParseExact(text, "D", out _);

    /// <summary>One section of the merged settings beside the same section of the defaults.</summary>
    private sealed class SettingsDocument(Dictionary<string, object?> values, Dictionary<string, object?> defaults, string prefix, Log log)
    {
        public SettingsDocument Section(string key) =>
            new((Dictionary<string, object?>)values[key]!, (Dictionary<string, object?>)defaults[key]!, prefix + key + ".", log);

        public string Text(string key, Func<string, bool>? isValid = null)
        {
            var text = (string)values[key]!;
            if (isValid is null || isValid(text)) return text;
            Warn(key, "is not a valid value");
            return (string)defaults[key]!;
        }

        public double Number(string key, double min, double max, bool whole = false)
        {
            var value = values[key];
            var number = Convert.ToDouble(value, CultureInfo.InvariantCulture);
            if ((!whole || value is long) && number >= min && number <= max) return number;
            Warn(key, "must be " + (whole ? "a whole number" : "a number") + " from " + min.ToString(CultureInfo.InvariantCulture)
                + " to " + max.ToString(CultureInfo.InvariantCulture));
            return Convert.ToDouble(defaults[key], CultureInfo.InvariantCulture);
        }

        private void Warn(string key, string why) =>
            log.Warn("game settings: \"" + prefix + key + "\" " + why + "; keeping the default");
    }
}
