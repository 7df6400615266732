/*
 * Reads four kinds of answer, one public Get method for each: the promotion document, the install
 * offers, the vote address and the plain more-apps list. The text is parsed into dictionaries,
 * lists and leaves, and the private helpers at the end check that a member is present and of the
 * right kind, throwing PromotionParseException if not. Besides the returned records, GetFullScreen
 * and GetInstallApp write into the JXLib given to the constructor, and GetInstallApp into the
 * caller's RewardInfo, while they read. Sections marked with an error code are skipped and their
 * names collected in the instance.
 */
using System.Globalization;
using Lanesplit.Platform;

namespace Lanesplit.Game.Promotion;

/// <summary>A promotion-server document that cannot be used: not JSON, a required member missing, a wrong kind.</summary>
public sealed class PromotionParseException : Exception
{
    public PromotionParseException(string message) : base(message)
    {
    }
}

/// <summary>
/// Turns the promotion server's answers into records; a new one for each document. Leaves are text or null only;
/// a section that holds "ErrorCode" carries no data. A failure throws, and what was written before it stays.
/// </summary>
public sealed class Parse
{
    private const string APP_URL = "appUrl";
    private const string TITLE = "title";
    private const string DESCRIPTION = "description";
    private const string THUMBNAI_URL = "thumbnailUrl";
    private const string STAR = "star";
    /// <summary>
    /// Used for the vote address and the rating section. Offers, the level ad and the smart
    /// more-apps entries spell the same key through constants of their own, so a key that changes
    /// in one section can be changed there alone.
    /// </summary>
    private const string URL = "url";
    private const string NUMBER_LEVEL_PASSED_TO_RATE = "number_level_passed_to_rate";
    private const string MESSAGE = "message";
    private const string ERROR_CODE = "ErrorCode";
    private const string RATE_CONDITION = "rate_condition";
    private const string IST_NAME = "name";
    private const string IST_ICON = "icon";
    private const string IST_URL = "url";
    private const string IST_COIN = "coin";
    private const string RATING = "rating";
    private const string WATCH_VIDEO = "watch_video";
    private const string INSTALL_APPS = "install_apps";
    private const string LEVEL_ADS = "level_ad";
    private const string LEVEL_ADS_URL = "url";
    private const string LEVEL_ADS_IMAGE = "image";
    private const string SMART_MORE_APPS = "smart_more_app";
    private const string SMART_MORE_APPS_BIG_ADS = "big_ad";
    private const string SMART_MORE_APPS_MORE_APPS = "more_app";
    private const string SMART_MORE_APPS_URL = "url";
    private const string SMART_MORE_APPS_IMAGE = "image";

    private readonly JXLib lib;
    /// <summary>
    /// Only ever added to, so an instance used for a second document would still report the first
    /// one's sections.
    /// </summary>
    private readonly List<string> declined = new();

    /// <param name="lib">The library whose more-apps list and rate-reward text the documents fill.</param>
    public Parse(JXLib lib)
    {
        this.lib = lib;
    }

    /// <summary>The sections that said "ErrorCode" and were skipped, in document order, so the caller can say so.</summary>
    public IReadOnlyList<string> Declined => declined;

    /// <summary>The promotion document; null for an empty answer. Appends the more-apps entries to the library.</summary>
    public DataInfo? GetFullScreen(string strJson)
    {
        if (string.IsNullOrEmpty(strJson)) return null;
        var info = new DataInfo();
        var root = ReadObject(strJson);
        if (root.ContainsKey(APP_URL)) info.appUrl = Text(root, APP_URL);
        if (root.ContainsKey(THUMBNAI_URL)) info.thumbnailUrl = Text(root, THUMBNAI_URL);
        // The section must be present even when it has nothing to offer: one holding only
        // "ErrorCode" is skipped, a missing one throws and ends the whole read.
        var rate = RequiredObject(root, NUMBER_LEVEL_PASSED_TO_RATE);
        // An absent key keeps the record's default, a present null replaces it: rate_condition
        // stays "5" when missing but becomes null when the document says null.
        if (!Declines(rate, NUMBER_LEVEL_PASSED_TO_RATE) && rate.ContainsKey(RATE_CONDITION)) info.number_level_passed_to_rate.rate_condition = Text(rate, RATE_CONDITION);
        var level = RequiredObject(root, LEVEL_ADS);
        if (!Declines(level, LEVEL_ADS)) ReadLevelAd(level, info.levelAds);
        var smart = RequiredObject(root, SMART_MORE_APPS);
        if (Declines(smart, SMART_MORE_APPS)) return info;
        // The big ad is added before the more_app entries, so it comes first among the entries
        // this document appends.
        if (smart.TryGetValue(SMART_MORE_APPS_BIG_ADS, out var big)) AddSmartMoreApp(ObjectOf(big, SMART_MORE_APPS_BIG_ADS), SMART_MORE_APPS_BIG_ADS);
        if (!smart.TryGetValue(SMART_MORE_APPS_MORE_APPS, out var more)) return info;
        var index = 0;
        foreach (var element in ListOf(more, SMART_MORE_APPS_MORE_APPS))
        {
            // The index counts declined entries too, so "more_app[2]" in Declined is the third
            // element of the document's list, whatever was skipped before it.
            AddSmartMoreApp(ObjectOf(element, SMART_MORE_APPS_MORE_APPS + " entry"), SMART_MORE_APPS_MORE_APPS + "[" + index.ToString(CultureInfo.InvariantCulture) + "]");
            index++;
        }
        return info;
    }

    /// <summary>The install offers; fills the reward record in place and the library's rate-reward text on the way.</summary>
    public List<InstallItem> GetInstallApp(string strJson, RewardInfo rewardInfo)
    {
        var offers = new List<InstallItem>();
        if (string.IsNullOrEmpty(strJson)) return offers;
        var root = ReadObject(strJson);
        var rating = RequiredObject(root, RATING);
        if (!Declines(rating, RATING)) ReadRateReward(rating, rewardInfo.rate_reward);
        var video = RequiredObject(root, WATCH_VIDEO);
        if (!Declines(video, WATCH_VIDEO) && video.ContainsKey(IST_COIN)) rewardInfo.video_reward.coin = CoinOf(Text(video, IST_COIN));
        // The top level is checked only after both reward sections, so a document that declines as
        // a whole must still contain them, and its rewards are still taken over; only the offers
        // are dropped.
        if (Declines(root, "its top level") || !root.TryGetValue(INSTALL_APPS, out var apps)) return offers;
        var id = 0;
        foreach (var element in ListOf(apps, INSTALL_APPS))
        {
            // The id is the offer's position, from 0, and equals its index in the returned list.
            // InstallAppItem uses it as the slot number in the shared icon list, so skipping an
            // entry without care for the count would mix up icons.
            offers.Add(GetInstallItem(ObjectOf(element, INSTALL_APPS + " entry"), id));
            id++;
        }
        return offers;
    }

    /// <summary>The vote address: "" for an empty answer or one that is not a JSON object.</summary>
    public string? GetRateUrl(string strJson)
    {
        if (string.IsNullOrEmpty(strJson)) return "";
        // Unlike the other readers, this one does not throw on text that is not JSON. An object
        // without "url" still throws, and a null "url" comes back as null, not "".
        if (!JsonReader.TryParse(strJson, out var document, out _) || document is not Dictionary<string, object?> root) return "";
        return Text(Required(root, URL), URL);
    }

    /// <summary>The plain more-apps list, in document order.</summary>
    public List<MoreVo> GetMoreApp(string strJson)
    {
        var apps = new List<MoreVo>();
        if (string.IsNullOrEmpty(strJson)) return apps;
        // The top level has to be a list here, not an object. Leaves are optional, so an entry
        // lacking a title gives a null title, while an entry that is not an object fails the whole
        // list.
        foreach (var element in ListOf(ReadJson(strJson), "the document"))
        {
            var entry = ObjectOf(element, "more-apps entry");
            apps.Add(new MoreVo
            {
                appUrl = OptionalText(entry, APP_URL),
                title = OptionalText(entry, TITLE),
                description = OptionalText(entry, DESCRIPTION),
                thumbnailUrl = OptionalText(entry, THUMBNAI_URL),
                star = OptionalText(entry, STAR),
            });
        }
        return apps;
    }

    /// <summary>
    /// Needs all five keys, though their values may be null; one offer lacking a key makes
    /// GetInstallApp throw and return no offers at all.
    /// </summary>
    private static InstallItem GetInstallItem(Dictionary<string, object?> item, int id) => new()
    {
        id = id,
        name = Text(item, IST_NAME),
        iconUrl = Text(item, IST_ICON),
        installUrl = Text(item, IST_URL),
        coin = CoinOf(Text(item, IST_COIN)),
        description = Text(item, DESCRIPTION),
    };

    private static void ReadLevelAd(Dictionary<string, object?> level, LevelAds into)
    {
        if (level.ContainsKey(LEVEL_ADS_URL)) into.url = Text(level, LEVEL_ADS_URL);
        if (level.ContainsKey(LEVEL_ADS_IMAGE)) into.image = Text(level, LEVEL_ADS_IMAGE);
    }

    private void ReadRateReward(Dictionary<string, object?> rating, RateReward into)
    {
        if (rating.ContainsKey(IST_COIN))
        {
            var text = Text(rating, IST_COIN);
            // The library keeps the text as sent, while the record gets the number made from it.
            lib.sCoin = text;
            // " +12 " gives 12 and "-5" gives -5, but "1.5", "3000000000" and null give 0.
            into.coin = CoinOf(text);
        }
        if (rating.ContainsKey(URL)) into.url = Text(rating, URL);
    }

    private void AddSmartMoreApp(Dictionary<string, object?> entry, string name)
    {
        if (Declines(entry, name)) return;
        var app = new SmartMoreApp();
        if (entry.ContainsKey(SMART_MORE_APPS_URL)) app.url = Text(entry, SMART_MORE_APPS_URL);
        if (entry.ContainsKey(SMART_MORE_APPS_IMAGE)) app.image = Text(entry, SMART_MORE_APPS_IMAGE);
        lib.smartMoreApps.Add(app);
    }

    /// <summary>Decimal text with an optional sign and blanks around it; anything else, or out of range, is 0.</summary>
    public static int CoinOf(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var coins) ? coins : 0;

    private bool Declines(Dictionary<string, object?> section, string name)
    {
        // The key alone decides, whatever its value. Each hit also records the name, so ask once
        // per section or it is listed twice.
        if (!section.ContainsKey(ERROR_CODE)) return false;
        declined.Add(name);
        return true;
    }

    private static object? ReadJson(string text)
    {
        if (!JsonReader.TryParse(text, out var document, out var error)) throw new PromotionParseException("not JSON: " + error);
        return document;
    }

    private static Dictionary<string, object?> ReadObject(string text) => ObjectOf(ReadJson(text), "the document");

    /// <summary>
    /// Only an absent key throws; a key holding null returns null, and the caller's kind check
    /// decides whether that is allowed.
    /// </summary>
    private static object? Required(Dictionary<string, object?> section, string key) =>
        section.TryGetValue(key, out var value) ? value : throw new PromotionParseException("\"" + key + "\" is missing");

    private static Dictionary<string, object?> RequiredObject(Dictionary<string, object?> section, string key) =>
        ObjectOf(Required(section, key), key);

    /// <summary>A required leaf: text, or null for an absent text.</summary>
    private static string? Text(Dictionary<string, object?> section, string key) => Text(Required(section, key), key);

    private static string? OptionalText(Dictionary<string, object?> section, string key) =>
        section.TryGetValue(key, out var value) ? Text(value, key) : null;

    /// <summary>
    /// Numbers and booleans are refused, not converted: a coin sent as "50" is read, a coin sent as
    /// a bare 50 throws.
    /// </summary>
    private static string? Text(object? value, string key) => value switch
    {
        null => null,
        string text => text,
        _ => throw WrongKind(key, "a text"),
    };

    /// <summary>
    /// A null value fails the cast as well, so a section sent as null is reported as not an object.
    /// </summary>
    private static Dictionary<string, object?> ObjectOf(object? value, string what) =>
        value as Dictionary<string, object?> ?? throw WrongKind(what, "an object");

    private static List<object?> ListOf(object? value, string what) =>
        value as List<object?> ?? throw WrongKind(what, "a list");

    private static PromotionParseException WrongKind(string what, string kind) =>
        new("\"" + what + "\" is not " + kind);
}
