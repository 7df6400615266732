using System.Globalization;
using System.Text.Json.Nodes;

namespace Lanesplit.DevServer;

/// <summary>Reshapes a sample document into the faulty kinds a client must survive; each switch changes one thing.</summary>
internal static class DocumentFaults
{
    private const string FreeCoinOffers = "install_apps";

    public static bool Reshapes(PromotionFailure failure) => failure is PromotionFailure.Missing or PromotionFailure.MissingEntry
        or PromotionFailure.ErrorCode or PromotionFailure.ErrorCodeEntry or PromotionFailure.Numbers or PromotionFailure.NumberEntry;

    public static JsonNode? Apply(string service, JsonNode? document, PromotionFailure failure) => failure switch
    {
        PromotionFailure.Missing => Missing(service, document),
        PromotionFailure.MissingEntry => MissingEntry(service, document),
        PromotionFailure.ErrorCode => ErrorCode(service, document),
        PromotionFailure.ErrorCodeEntry => ErrorCodeEntry(service, document),
        PromotionFailure.Numbers => Numbers(document),
        PromotionFailure.NumberEntry => NumberEntry(service, document),
        _ => document,
    };

    /// <summary>Drops the document's one required member: "level_ad", "watch_video", "url"; more-apps rows lose "title".</summary>
    private static JsonNode? Missing(string service, JsonNode? document)
    {
        switch (service)
        {
            case Services.PromotionDocument: Remove(document, "level_ad"); break;
            case Services.FreeCoins: Remove(document, "watch_video"); break;
            case Services.VoteUrl: Remove(document, "url"); break;
            case Services.MoreApps: ForEach(document, row => Remove(row, "title")); break;
        }
        return document;
    }

    /// <summary>One entry loses a member: the last offer its "description", the level ad its "image".</summary>
    private static JsonNode? MissingEntry(string service, JsonNode? document)
    {
        if (service == Services.FreeCoins && document?[FreeCoinOffers] is JsonArray { Count: > 0 } offers) Remove(offers[^1], "description");
        if (service == Services.PromotionDocument) Remove(document?["level_ad"], "image");
        return document;
    }

    /// <summary>A whole section says "ErrorCode": the more-apps section, the free-coin top level, the vote and list answers.</summary>
    private static JsonNode? ErrorCode(string service, JsonNode? document)
    {
        switch (service)
        {
            case Services.PromotionDocument:
                if (document is JsonObject promotion) promotion["smart_more_app"] = ErrorSection();
                return document;
            case Services.FreeCoins:
                if (document is JsonObject coins) coins["ErrorCode"] = "1";
                return document;
            default:
                return ErrorSection();
        }
    }

    /// <summary>One entry says "ErrorCode": the second more-app, the video reward, the second list row.</summary>
    private static JsonNode? ErrorCodeEntry(string service, JsonNode? document)
    {
        switch (service)
        {
            case Services.PromotionDocument: Replace(document?["smart_more_app"]?["more_app"], 1, ErrorSection()); break;
            case Services.FreeCoins: if (document is JsonObject coins) coins["watch_video"] = ErrorSection(); break;
            case Services.MoreApps: Replace(document, 1, ErrorSection()); break;
        }
        return document;
    }

    /// <summary>Every text that holds a whole number is sent as a JSON number instead ("20" becomes 20).</summary>
    private static JsonNode? Numbers(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject section:
                var copy = new JsonObject();
                foreach (var (key, member) in section) copy[key] = Numbers(member);
                return copy;
            case JsonArray list:
                var items = new JsonArray();
                foreach (var item in list) items.Add(Numbers(item));
                return items;
            case JsonValue value when value.TryGetValue<string>(out var text)
                && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number):
                return JsonValue.Create(number);
            default:
                return node?.DeepClone();
        }
    }

    /// <summary>A number where an entry or text belongs: the third more-app, offer or list row; the vote's "url".</summary>
    private static JsonNode? NumberEntry(string service, JsonNode? document)
    {
        switch (service)
        {
            case Services.PromotionDocument: Replace(document?["smart_more_app"]?["more_app"], 2, JsonValue.Create(3)); break;
            case Services.FreeCoins: Replace(document?[FreeCoinOffers], 2, JsonValue.Create(3)); break;
            case Services.VoteUrl: if (document is JsonObject vote) vote["url"] = 3; break;
            case Services.MoreApps: Replace(document, 2, JsonValue.Create(3)); break;
        }
        return document;
    }

    private static JsonObject ErrorSection() => new() { ["ErrorCode"] = "1", ["message"] = "nothing to show" };

    private static void Remove(JsonNode? node, string key)
    {
        if (node is JsonObject section) section.Remove(key);
    }

    private static void ForEach(JsonNode? node, Action<JsonNode?> act)
    {
        if (node is not JsonArray list) return;
        foreach (var item in list) act(item);
    }

    /// <summary>Replaces the element at the index, or appends when the list is shorter.</summary>
    private static void Replace(JsonNode? node, int index, JsonNode value)
    {
        if (node is not JsonArray list) return;
        if (index < list.Count) list[index] = value;
        else list.Add(value);
    }
}
