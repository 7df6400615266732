/*
 * Checks how GameSettings.Load combines a JSON file with the built-in values, and what it logs on
 * the way. Each test loads from a null path, a written file or a missing one, then compares the
 * settings and searches the log. The tests share one rule: a value that cannot be used costs only
 * its own key, while an unreadable document costs the whole file.
 */
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Json;

[Collection(nameof(GameSettingsTests))]
public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the folder and the log are never shared
    /// between cases.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("lanesplit-settings-").FullName;
    private readonly Log log = new(echoToStderr: false);

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Without_a_file_the_built_in_values_apply()
    {
        var settings = GameSettings.Load(null, log);

        Assert.Equal("", settings.PromotionServer);
        Assert.Equal("", settings.RemoteConfigAddress);
        Assert.Equal(DependencyStatus.Available, settings.AppServicesStatus);
        Assert.Equal("lanesplit-android", settings.AppIdAndroid);
        Assert.Equal("com.lanesplit.game", settings.PackageName);
        Assert.Equal("https://play.google.com", settings.StoreWebAddress);
        Assert.Equal("00000000-0000-0000-0000-000000000000", settings.PushAppId);
        Assert.Equal(1.0, settings.Ads.Admob.Rewarded.Fill);
        Assert.NotEmpty(settings.Ads.Facebook.Interstitial.Id);
        // A null path is a normal start and logs nothing, unlike a path whose file is missing.
        Assert.Empty(log.Recent);
    }

    [Fact]
    public void A_file_overrides_key_by_key_and_bad_values_keep_their_default()
    {
        var path = Write("""
            {
              "promotionServer": "http://127.0.0.1:9000/",
              "packageName": "",
              "pushAppId": "not-a-uuid",
              "storeWebAddress": "javascript:alert(1)",
              "appIdAndroid": 7,
              "colour": "red",
              "ads": {
                "admob": { "rewarded": { "fill": 0, "latencyMs": 50, "failure": "Network error" }, "banner": { "fill": 2 } },
                "facebook": { "interstitial": { "placementId": "unused", "latencyMs": 1.5 } }
              }
            }
            """);

        var settings = GameSettings.Load(path, log);

        // The file's address ends in a slash and the loaded one does not, so callers can append a
        // path that starts with one.
        Assert.Equal("http://127.0.0.1:9000", settings.PromotionServer);
        Assert.Equal("", settings.PackageName);
        Assert.Equal("00000000-0000-0000-0000-000000000000", settings.PushAppId);
        Assert.Equal("https://play.google.com", settings.StoreWebAddress);
        Assert.Equal("lanesplit-android", settings.AppIdAndroid);
        // The file gives no placementId here, so the default id stays beside three overridden
        // values. A fill of 0 is accepted, while the banner's 2 falls back to 1.0.
        Assert.Equal(new AdKindSettings("lanesplit-admob-rewarded", 0, 50, "Network error"), settings.Ads.Admob.Rewarded);
        Assert.Equal(1.0, settings.Ads.Admob.Banner.Fill);
        Assert.Equal("unused", settings.Ads.Facebook.Interstitial.Id);
        // The latency of 1.5 is refused and 300 stays, yet the placementId from the same object
        // was applied: fallback works per key, not per object.
        Assert.Equal(300, settings.Ads.Facebook.Interstitial.LatencyMs);
        Assert.Equal(GameSettings.Load(null, log).Ads.Facebook.Banner, settings.Ads.Facebook.Banner);
        Assert.True(log.Contains("\"colour\" ignored"));
        // Nested keys are logged by their dotted path. The key is also the assertion message, so a
        // failure names the missing one.
        foreach (var key in new[] { "pushAppId", "storeWebAddress", "appIdAndroid", "ads.admob.banner.fill", "ads.facebook.interstitial.latencyMs" })
        {
            Assert.True(log.Contains("\"" + key + "\""), key);
        }
    }

    /// <summary>
    /// The cases are an unclosed object, valid JSON whose root is not an object, an empty file and
    /// a file that does not exist.
    /// </summary>
    [Theory]
    [InlineData("{\"packageName\": \"x\"")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    [InlineData(null)]
    public void A_broken_or_missing_file_logs_and_uses_the_defaults(string? content)
    {
        var path = content is null ? Path.Combine(folder, "missing.json") : Write(content);

        var settings = GameSettings.Load(path, log);

        // The whole settings are compared, so the "x" read before the first case breaks off must
        // not leak into packageName.
        Assert.Equal(GameSettings.Load(null, log), settings);
        Assert.True(log.Contains("using the defaults"));
    }

    private string Write(string content)
    {
        var path = Path.Combine(folder, "settings.json");
        File.WriteAllText(path, content);
        return path;
    }
}
