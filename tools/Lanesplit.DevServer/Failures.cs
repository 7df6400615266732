/*
 * Describes how the server should misbehave and translates that to and from the text form of the
 * switches. The With methods parse a text such as "error=503", check its number and return a
 * changed copy, leaving the receiver as it was. Split separates mode from number, ParseMode finds
 * the enum member by its written name, and ConfigText and PromotionText write the same form back.
 * Bad input of any kind ends in an ArgumentException whose message tells the user what was
 * expected.
 */
using System.Globalization;

namespace Lanesplit.DevServer;

/// <summary>
/// Name derives the accepted switch text from these member names, so renaming a member changes what
/// users must type.
/// </summary>
public enum ConfigFailure
{
    None,
    Error,
    Throttle,
    Empty,
    Malformed,
    MalformedValue,
}

/// <summary>
/// Not every mode touches both targets: pictures react to Error, Empty, Oversized and BadPictures,
/// while the document services send an untouched document for BadPictures.
/// </summary>
public enum PromotionFailure
{
    None,
    Error,
    Empty,
    NotJson,
    Missing,
    MissingEntry,
    ErrorCode,
    ErrorCodeEntry,
    Numbers,
    NumberEntry,
    Oversized,
    BadPictures,
}

/// <summary>How the server misbehaves right now; one immutable value, swapped whole.</summary>
public sealed record Failures
{
    /// <summary>
    /// 8,388,608 bytes, used when "oversized" is given without a number.
    /// </summary>
    public const int DefaultOversizeBytes = 8 * 1024 * 1024;

    public ConfigFailure Config { get; init; }

    /// <summary>
    /// Has an effect only while Config is Error. WithConfig limits it to 400 to 599, but a direct
    /// initializer is not checked.
    /// </summary>
    public int ConfigStatus { get; init; } = 500;

    public int RetryAfterSeconds { get; init; } = 60;

    /// <summary>
    /// Independent of the mode: the wait also happens when Config is None.
    /// </summary>
    public int ConfigDelayMs { get; init; }

    public PromotionFailure Promotion { get; init; }

    public int PromotionStatus { get; init; } = 500;

    public int OversizeBytes { get; init; } = DefaultOversizeBytes;

    public int PromotionDelayMs { get; init; }

    public int PictureDelayMs { get; init; }

    /// <summary>The one service the promotion failure hits ("get_free_coins", "pictures", ...); null hits all.</summary>
    public string? PromotionOnly { get; init; }

    /// <summary>
    /// The comparison is exact, so the value must be spelled as in Services.All.
    /// </summary>
    public bool HitsPromotion(string service) => PromotionOnly is null || PromotionOnly == service;

    /// <summary>The configuration switch as it is written: "throttle=60", "none".</summary>
    public string ConfigText => Config switch
    {
        ConfigFailure.Error => "error=" + ConfigStatus.ToString(CultureInfo.InvariantCulture),
        ConfigFailure.Throttle => "throttle=" + RetryAfterSeconds.ToString(CultureInfo.InvariantCulture),
        _ => Name(Config),
    };

    /// <summary>The promotion switch as it is written: "error=503", "oversized=8388608", "numbers".</summary>
    public string PromotionText => Promotion switch
    {
        PromotionFailure.Error => "error=" + PromotionStatus.ToString(CultureInfo.InvariantCulture),
        PromotionFailure.Oversized => "oversized=" + OversizeBytes.ToString(CultureInfo.InvariantCulture),
        _ => Name(Promotion),
    };

    /// <summary>Reads "mode" or "mode=NUMBER" for the configuration document.</summary>
    public Failures WithConfig(string text)
    {
        var (mode, number) = Split(text);
        var failure = ParseMode<ConfigFailure>(mode, "configuration failure");
        // "throttle=5" gives Throttle with 5 seconds and plain "throttle" gives 60. "empty=3"
        // reaches the guarded arm and throws, which is why that arm must stand before the last
        // one.
        return failure switch
        {
            ConfigFailure.Error => this with { Config = failure, ConfigStatus = Status(number ?? 500) },
            ConfigFailure.Throttle => this with { Config = failure, RetryAfterSeconds = Positive(number ?? 60, "Retry-After seconds") },
            _ when number is not null => throw new ArgumentException("\"" + mode + "\" takes no number"),
            _ => this with { Config = failure },
        };
    }

    /// <summary>Reads "mode" or "mode=NUMBER" for the promotion services and pictures.</summary>
    public Failures WithPromotion(string text)
    {
        var (mode, number) = Split(text);
        var failure = ParseMode<PromotionFailure>(mode, "promotion failure");
        return failure switch
        {
            PromotionFailure.Error => this with { Promotion = failure, PromotionStatus = Status(number ?? 500) },
            PromotionFailure.Oversized => this with { Promotion = failure, OversizeBytes = Positive(number ?? DefaultOversizeBytes, "size") },
            _ when number is not null => throw new ArgumentException("\"" + mode + "\" takes no number"),
            _ => this with { Promotion = failure },
        };
    }

    public Failures WithPromotionOnly(string? service)
    {
        // Null, empty text and "all" each lift the filter, so the failure hits every service
        // again.
        if (service is null or "" or "all") return this with { PromotionOnly = null };
        if (!Array.Exists(Services.All, name => name == service))
        {
            throw new ArgumentException("unknown service \"" + service + "\" (one of all, " + string.Join(", ", Services.All) + ")");
        }
        return this with { PromotionOnly = service };
    }

    /// <summary>
    /// Zero is allowed here and means no wait; "-5" is already refused by ParseNumber, which takes
    /// no sign.
    /// </summary>
    public static int Delay(string text) => Positive(ParseNumber(text), "delay", allowZero: true);

    /// <summary>The switch's name as the command line and the admin endpoint write it: "not-json", "error-code-entry".</summary>
    public static string Name<T>(T mode) where T : struct, Enum
    {
        var text = mode.ToString();
        var name = new System.Text.StringBuilder();
        foreach (var c in text)
        {
            // A hyphen goes before each capital except the first: ErrorCodeEntry becomes
            // "error-code-entry" and None becomes "none".
            if (char.IsUpper(c) && name.Length > 0) name.Append('-');
            name.Append(char.ToLowerInvariant(c));
        }
        return name.ToString();
    }

    public static string Names<T>() where T : struct, Enum => string.Join(", ", Array.ConvertAll(Enum.GetValues<T>(), Name));

    private static T ParseMode<T>(string mode, string what) where T : struct, Enum
    {
        foreach (var value in Enum.GetValues<T>())
        {
            // Comparing written names keeps out what Enum.Parse would let through, such as "1" for
            // Error. Case counts, so "Error" is refused.
            if (Name(value) == mode) return value;
        }
        throw new ArgumentException("unknown " + what + " \"" + mode + "\" (one of " + Names<T>() + ")");
    }

    private static (string Mode, int? Number) Split(string text)
    {
        // Cuts at the first equals sign: "error=503" gives ("error", 503) and "error" gives
        // ("error", null). "error=" throws, because the empty rest is not a number.
        var at = text.IndexOf('=', StringComparison.Ordinal);
        if (at < 0) return (text.Trim(), null);
        return (text[..at].Trim(), ParseNumber(text[(at + 1)..]));
    }

    private static int ParseNumber(string text)
    {
        // NumberStyles.None accepts digits only, so signs and separators fail, as does a number
        // above 2,147,483,647.
        if (!int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            throw new ArgumentException("\"" + text + "\" is not a whole number");
        }
        return number;
    }

    /// <summary>
    /// 400 and 599 are the outermost values that pass; 200 throws, so an "error" switch cannot
    /// produce a success status.
    /// </summary>
    private static int Status(int status) =>
        status is >= 400 and <= 599 ? status : throw new ArgumentException("an error status is 400 to 599, not " + status);

    private static int Positive(int number, string what, bool allowZero = false) =>
        number > 0 || (allowZero && number == 0) ? number : throw new ArgumentException(what + " must be above 0");
}
