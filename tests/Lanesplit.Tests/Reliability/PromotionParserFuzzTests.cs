using System.Globalization;
using System.Text.Json;
using Lanesplit.Tests.Ride;
using Xunit;
using Xunit.Abstractions;

namespace Lanesplit.Tests.Reliability;

/// <summary>
/// The dev server's four promotion documents, damaged one change at a time, through the promotion parser. Only its
/// parse error comes out, and each result is the one the failure table gives: a required member missing or a value of
/// the wrong kind fails, an optional one missing or an "ErrorCode" section is passed over, text that is no JSON fails
/// (the vote answer gives "" instead), a coin text that is no number counts 0.
/// </summary>
public sealed class PromotionParserFuzzTests(ITestOutputHelper output)
{
    private enum Leaf { Object, List, Text }

    /// <summary>Every member the samples hold, with what it must be and whether it is required.</summary>
    private static readonly Dictionary<string, (Leaf Kind, bool Required)> Shapes = new(StringComparer.Ordinal)
    {
        ["$.appUrl"] = (Leaf.Text, false),
        ["$.thumbnailUrl"] = (Leaf.Text, false),
        ["$.number_level_passed_to_rate"] = (Leaf.Object, true),
        ["$.number_level_passed_to_rate.rate_condition"] = (Leaf.Text, false),
        ["$.level_ad"] = (Leaf.Object, true),
        ["$.level_ad.url"] = (Leaf.Text, false),
        ["$.level_ad.image"] = (Leaf.Text, false),
        ["$.smart_more_app"] = (Leaf.Object, true),
        ["$.smart_more_app.big_ad"] = (Leaf.Object, false),
        ["$.smart_more_app.big_ad.url"] = (Leaf.Text, false),
        ["$.smart_more_app.big_ad.image"] = (Leaf.Text, false),
        ["$.smart_more_app.more_app"] = (Leaf.List, false),
        ["$.smart_more_app.more_app[]"] = (Leaf.Object, true),
        ["$.smart_more_app.more_app[].url"] = (Leaf.Text, false),
        ["$.smart_more_app.more_app[].image"] = (Leaf.Text, false),
        ["$.rating"] = (Leaf.Object, true),
        ["$.rating.coin"] = (Leaf.Text, false),
        ["$.rating.url"] = (Leaf.Text, false),
        ["$.watch_video"] = (Leaf.Object, true),
        ["$.watch_video.coin"] = (Leaf.Text, false),
        ["$.install_apps"] = (Leaf.List, false),
        ["$.install_apps[]"] = (Leaf.Object, true),
        ["$.install_apps[].name"] = (Leaf.Text, true),
        ["$.install_apps[].icon"] = (Leaf.Text, true),
        ["$.install_apps[].url"] = (Leaf.Text, true),
        ["$.install_apps[].coin"] = (Leaf.Text, true),
        ["$.install_apps[].description"] = (Leaf.Text, true),
        ["$.url"] = (Leaf.Text, true),
        ["$[]"] = (Leaf.Object, true),
        ["$[].appUrl"] = (Leaf.Text, false),
        ["$[].title"] = (Leaf.Text, false),
        ["$[].description"] = (Leaf.Text, false),
        ["$[].thumbnailUrl"] = (Leaf.Text, false),
        ["$[].star"] = (Leaf.Text, false),
    };

    private static readonly string[] Documents = ["get_android_ad", "get_free_coins", "get_vote_url", "get_more_app"];

    [Fact]
    public void Mutated_promotion_documents_give_what_the_failure_table_says()
    {
        var count = Soak.Count(2000, 50000);
        var seed = Soak.Seed(16);
        var random = new Random(seed);
        RideFixture.StartPlayScene();
        var lib = JXLib.jxLib!;
        var tally = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var service = Documents[i % Documents.Length];
            var mutation = DocumentMutations.Mutate(ParserFuzzTests.Sample("promotion/" + service + ".json"), random);
            var what = $"document {i} (seed {seed}, {service}, {mutation.Kind} at {mutation.Path}):\n{Clip(mutation.Text)}";
            lib.smartMoreApps.Clear();
            var rewards = new RewardInfo();
            bool read;
            try
            {
                read = Read(lib, service, mutation.Text, rewards);
            }
            catch (PromotionParseException)
            {
                read = false;
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"{what}\nthrew {e}");
            }
            var expected = Expected(service, mutation);
            if (expected is { } owed) Assert.True(read == owed, $"{what}\nread {read}, the failure table says {owed}");
            if (read && service == "get_free_coins" && mutation.Kind == MutationKind.OtherText && mutation.Shape == "$.rating.coin")
            {
                var text = lib.sCoin;
                var coins = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
                Assert.True(rewards.rate_reward.coin == coins, $"{what}\ncoin text \"{text}\" gave {rewards.rate_reward.coin}");
            }
            var key = $"{service} {(read ? "read" : "refused")}";
            tally[key] = tally.GetValueOrDefault(key) + 1;
        }
        output.WriteLine($"{count} mutated promotion documents (seed {seed}): " + string.Join("; ", tally.OrderBy(t => t.Key).Select(t => $"{t.Value} {t.Key}")));
    }

    /// <summary>True when the document was taken (vote: a non-empty address or null), false when parsing failed.</summary>
    private static bool Read(JXLib lib, string service, string text, RewardInfo rewards)
    {
        var parse = new Parse(lib);
        switch (service)
        {
            case "get_android_ad":
                parse.GetFullScreen(text);
                return true;
            case "get_free_coins":
                parse.GetInstallApp(text, rewards);
                return true;
            case "get_vote_url":
                // Text that is no JSON object gives "" rather than a failure.
                return parse.GetRateUrl(text) is not "";
            default:
                parse.GetMoreApp(text);
                return true;
        }
    }

    /// <summary>What the failure table owes the mutated document; null where it allows either.</summary>
    private static bool? Expected(string service, Mutation mutation)
    {
        var vote = service == "get_vote_url";
        switch (mutation.Kind)
        {
            case MutationKind.Text:
                if (mutation.Text.Length == 0) return !vote;
                if (!IsJson(mutation.Text)) return false;
                return null;
            case MutationKind.Deep:
                return false;
            case MutationKind.ErrorCode:
                return true;
            case MutationKind.OtherText:
                // A vote address that is itself "" reads as the answer of nothing.
                return !(vote && mutation.Text.Contains("\"url\":\"\"", StringComparison.Ordinal));
            case MutationKind.RemovedMember:
                return !Shapes[mutation.Shape].Required;
            case MutationKind.OtherKind:
                var (kind, _) = Shapes[mutation.Shape];
                return kind switch
                {
                    Leaf.Text => mutation.NewKind is JsonValueKind.String or JsonValueKind.Null,
                    Leaf.Object => mutation.NewKind == JsonValueKind.Object,
                    _ => mutation.NewKind == JsonValueKind.Array,
                };
            default:
                return null;
        }
    }

    private static bool IsJson(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = Platform.JsonReader.MaxDepth });
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            // A lone surrogate half is no text to encode at all: the game's reader refuses it too.
            return false;
        }
    }

    private static string Clip(string text) => text.Length > 400 ? text[..400] + "…" : text;
}
