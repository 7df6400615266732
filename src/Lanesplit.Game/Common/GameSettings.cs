using Lanesplit.Platform;

namespace Lanesplit.Game.Common;

/// <summary>How one test ad network serves one ad kind: its id and the behaviour that lets every path be played.</summary>
/// <param name="Id">The unit id (first network) or placement id (second network).</param>
/// <param name="Fill">Chance from 0 to 1 that a load succeeds.</param>
/// <param name="LatencyMs">Delay before a load reports back.</param>
/// <param name="Failure">The error text a load that does not fill reports.</param>
public sealed record AdKindSettings(string Id, double Fill, int LatencyMs, string Failure);

public sealed record AdmobSettings(string AppId, AdKindSettings Banner, AdKindSettings Interstitial, AdKindSettings Rewarded);

public sealed record FacebookSettings(AdKindSettings Banner, AdKindSettings Interstitial);

public sealed record AdSettings(AdmobSettings Admob, FacebookSettings Facebook);

/// <summary>The game's built-in ids and addresses: the embedded defaults, each key overridable by the settings file.</summary>
public sealed record GameSettings
{
    public const string ResourceName = "Lanesplit.Game.Data.game-settings.json";

    private static readonly Lazy<GameSettings> defaults = new(() => Load(null, new Log(false)));

    /// <summary>Scheme and host (and port) of the promotion server, without a trailing slash; empty for none, and nothing is asked.</summary>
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

    /// <summary>The built-in settings, for an engine started without a settings file.</summary>
    public static GameSettings Defaults => defaults.Value;

    /// <summary>The defaults overridden by the file at <paramref name="path"/>, when one is given.</summary>
    public static GameSettings Load(string? path, Log log) => Read(ConfigurationFile.Load(ReadDefaults(), path, log));

    public static byte[] ReadDefaults()
    {
        using var stream = typeof(GameSettings).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException("the built-in game settings are missing");
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return memory.ToArray();
    }

    public static GameSettings Read(SettingsSection document) => new()
    {
        PromotionServer = document.Text("promotionServer", text => text.Length == 0 || IsServer(text)).TrimEnd('/'),
        RemoteConfigAddress = document.Text("remoteConfigAddress", text => text.Length == 0 || IsWebAddress(text)),
        AppServicesStatus = Enum.Parse<DependencyStatus>(document.Text("appServicesStatus", IsDependencyStatus)),
        AppIdAndroid = document.Text("appIdAndroid"),
        PackageName = document.Text("packageName"),
        StoreWebAddress = document.Text("storeWebAddress", IsWebAddress).TrimEnd('/'),
        PushAppId = document.Text("pushAppId", IsUuid),
        Ads = ReadAds(document.Section("ads")),
    };

    private static AdSettings ReadAds(SettingsSection ads)
    {
        var admob = ads.Section("admob");
        var facebook = ads.Section("facebook");
        return new AdSettings(
            new AdmobSettings(admob.Text("appId"), AdKind(admob.Section("banner"), "unitId"),
                AdKind(admob.Section("interstitial"), "unitId"), AdKind(admob.Section("rewarded"), "unitId")),
            new FacebookSettings(AdKind(facebook.Section("banner"), "placementId"),
                AdKind(facebook.Section("interstitial"), "placementId")));
    }

    private static AdKindSettings AdKind(SettingsSection kind, string idKey) =>
        new(kind.Text(idKey), kind.Number("fill", 0, 1), (int)kind.Number("latencyMs", 0, 60_000, whole: true), kind.Text("failure"));

    private static bool IsWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.Host.Length > 0 && uri.UserInfo.Length == 0;

    private static bool IsServer(string text) =>
        IsWebAddress(text) && new Uri(text) is { PathAndQuery: "/", Fragment.Length: 0 };

    private static bool IsDependencyStatus(string text) => Array.IndexOf(Enum.GetNames<DependencyStatus>(), text) >= 0;

    private static bool IsUuid(string text) => Guid.TryParseExact(text, "D", out _);
}

/// <summary>The game's settings as game code reads them: <c>engine.Settings</c>.</summary>
public static class EngineSettings
{
    extension(Engine engine)
    {
        /// <summary>The settings file read at start, or the built-in defaults when the engine was given none.</summary>
        public GameSettings Settings => engine.RegisteredSettings as GameSettings ?? GameSettings.Defaults;
    }
}
