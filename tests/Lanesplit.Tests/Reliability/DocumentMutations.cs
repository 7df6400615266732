using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lanesplit.Tests.Reliability;

/// <summary>What one mutation did to a document, so a test can tell what the parser owes it.</summary>
internal enum MutationKind
{
    /// <summary>Text cut, spliced or sprinkled with bytes: may or may not still be JSON.</summary>
    Text,

    /// <summary>Still JSON: a member removed.</summary>
    RemovedMember,

    /// <summary>Still JSON: a value replaced by one of another kind.</summary>
    OtherKind,

    /// <summary>Still JSON: an "ErrorCode" member added to an object.</summary>
    ErrorCode,

    /// <summary>Still JSON: a text replaced by another text (a coin that is no number, an odd address).</summary>
    OtherText,

    /// <summary>Still JSON, but nested far deeper than any document needs.</summary>
    Deep,
}

/// <summary>One mutated document: the text and what was done, with the path of the value it touched and the kind put there.</summary>
internal sealed record Mutation(string Text, MutationKind Kind, string Path, JsonValueKind NewKind = JsonValueKind.Undefined)
{
    /// <summary>The path with list indexes left out: "$.install_apps[].coin".</summary>
    public string Shape => System.Text.RegularExpressions.Regex.Replace(Path, @"\[\d+\]", "[]");
}

/// <summary>Random damage to a sample document, one change at a time, seeded so a failure can be replayed.</summary>
internal static class DocumentMutations
{
    private static readonly string[] OddTexts = ["", " ", "abc", " 12 ", "-5", "+7", "99999999999", "1e3", "0x10", "١٢", "\u0000", "{server}", "javascript:alert(1)", "file:///etc/passwd", new string('9', 400)];

    private static readonly string[] Splinters = ["{", "}", "[", "]", "\"", ",", ":", "\\", "\\u", "\\ud800", "\u0000", "null", "1e999", "-", "\ufeff", "\r\n", "🙂", "\"ErrorCode\":"];

    public static Mutation Mutate(string document, Random random)
    {
        var roll = random.Next(0, 10);
        if (roll < 4) return TextMutation(document, random);
        var root = JsonNode.Parse(document)!;
        var values = new List<(JsonNode? Node, JsonNode Parent, string Path, object Key)>();
        Collect(root, "$", values);
        if (values.Count == 0) return TextMutation(document, random);
        var (node, parent, path, key) = values[random.Next(0, values.Count)];
        switch (roll)
        {
            case 4 when parent is JsonObject section:
                section.Remove((string)key);
                return new Mutation(root.ToJsonString(), MutationKind.RemovedMember, path);
            case 5 or 6:
                var other = OtherKindThan(node, random);
                Set(parent, key, other);
                return new Mutation(root.ToJsonString(), MutationKind.OtherKind, path, KindOf(other));
            case 7 when node is JsonObject target:
                target["ErrorCode"] = random.Next(0, 2) == 0 ? "1" : JsonValue.Create(404);
                return new Mutation(root.ToJsonString(), MutationKind.ErrorCode, path);
            case 8 when node is JsonValue value && value.GetValueKind() == JsonValueKind.String:
                Set(parent, key, JsonValue.Create(OddTexts[random.Next(0, OddTexts.Length)]));
                return new Mutation(root.ToJsonString(), MutationKind.OtherText, path);
            case 9:
                var deep = (JsonNode)new JsonArray();
                for (var i = 0; i < 70 + random.Next(0, 2000); i++) deep = new JsonArray(deep);
                Set(parent, key, deep);
                return new Mutation(root.ToJsonString(new JsonSerializerOptions { MaxDepth = 4096 }), MutationKind.Deep, path);
            default:
                return TextMutation(document, random);
        }
    }

    private static Mutation TextMutation(string document, Random random)
    {
        var text = new StringBuilder(document);
        var changes = 1 + random.Next(0, 3);
        for (var i = 0; i < changes && text.Length > 0; i++)
        {
            var at = random.Next(0, text.Length);
            switch (random.Next(0, 5))
            {
                case 0: text.Length = at; break;
                case 1: text.Remove(at, Math.Min(text.Length - at, 1 + random.Next(0, 40))); break;
                case 2: text.Insert(at, Splinters[random.Next(0, Splinters.Length)]); break;
                case 3: text[at] = (char)random.Next(1, 0x80); break;
                default:
                    var length = Math.Min(text.Length - at, 1 + random.Next(0, 60));
                    text.Insert(at, text.ToString(at, length));
                    break;
            }
        }
        return new Mutation(text.ToString(), MutationKind.Text, "");
    }

    private static JsonNode? OtherKindThan(JsonNode? node, Random random)
    {
        JsonNode?[] kinds =
        [
            null, JsonValue.Create(3), JsonValue.Create(2.5), JsonValue.Create(true), JsonValue.Create("text"),
            new JsonObject(), new JsonArray(), new JsonObject { ["url"] = "http://127.0.0.1/x" }, new JsonArray(JsonValue.Create("a")),
        ];
        while (true)
        {
            var pick = kinds[random.Next(0, kinds.Length)];
            if (KindOf(pick) != KindOf(node)) return pick;
        }
    }

    /// <summary>The kind of a value, true and false as one.</summary>
    public static JsonValueKind KindOf(JsonNode? node) => node switch
    {
        null => JsonValueKind.Null,
        JsonValue value => value.GetValueKind() is JsonValueKind.True or JsonValueKind.False ? JsonValueKind.True : value.GetValueKind(),
        _ => node.GetValueKind(),
    };

    private static void Set(JsonNode parent, object key, JsonNode? value)
    {
        if (parent is JsonObject section) section[(string)key] = value;
        else ((JsonArray)parent)[(int)key] = value;
    }

    private static void Collect(JsonNode? node, string path, List<(JsonNode?, JsonNode, string, object)> into)
    {
        switch (node)
        {
            case JsonObject section:
                foreach (var (key, member) in section)
                {
                    into.Add((member, section, path + "." + key, key));
                    Collect(member, path + "." + key, into);
                }
                break;
            case JsonArray list:
                for (var i = 0; i < list.Count; i++)
                {
                    into.Add((list[i], list, $"{path}[{i}]", i));
                    Collect(list[i], $"{path}[{i}]", into);
                }
                break;
        }
    }
}
