using System.Text.Json;
using Lanesplit.Platform;
using Xunit;
using Xunit.Abstractions;

namespace Lanesplit.Tests.Reliability;

/// <summary>
/// The dev server's sample documents, damaged at random, through the game's readers: nothing but the reader's own
/// parse error comes out, and a document that is still JSON always reads.
/// </summary>
public sealed class ParserFuzzTests(ITestOutputHelper output)
{
    private static readonly string Samples = Path.Combine(AppContext.BaseDirectory, "devserver-data");

    public static string Sample(string name) => File.ReadAllText(Path.Combine(Samples, name));

    public static readonly string[] Documents =
    [
        "promotion/get_android_ad.json", "promotion/get_free_coins.json", "promotion/get_vote_url.json", "promotion/get_more_app.json", "remote-config.json",
    ];

    [Fact]
    public void Mutated_documents_read_or_fail_with_a_parse_error_and_nothing_else()
    {
        var count = Soak.Count(2000, 50000);
        var seed = Soak.Seed(16);
        var random = new Random(seed);
        var kinds = new Dictionary<MutationKind, (int Read, int Refused)>();
        for (var i = 0; i < count; i++)
        {
            var mutation = DocumentMutations.Mutate(Sample(Documents[i % Documents.Length]), random);
            var read = true;
            try
            {
                JsonReader.Parse(mutation.Text);
            }
            catch (JsonParseException)
            {
                read = false;
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"document {i} (seed {seed}, {mutation.Kind} at {mutation.Path}) threw {e.GetType().Name}: {e.Message}");
            }
            var expected = mutation.Kind switch
            {
                MutationKind.Text => IsJson(mutation.Text),
                MutationKind.Deep => false,
                _ => true,
            };
            Assert.True(read == expected, $"document {i} (seed {seed}, {mutation.Kind} at {mutation.Path}): read {read}, expected {expected}");
            var (r, f) = kinds.GetValueOrDefault(mutation.Kind);
            kinds[mutation.Kind] = read ? (r + 1, f) : (r, f + 1);
        }
        output.WriteLine($"{count} mutated documents (seed {seed}): " + string.Join("; ", kinds.Select(k => $"{k.Key} {k.Value.Read} read, {k.Value.Refused} refused")));
    }

    /// <summary>The runtime's own reader at the game reader's depth, as the judge of what is JSON.</summary>
    private static bool IsJson(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = JsonReader.MaxDepth });
            return !HasLoneSurrogate(document.RootElement);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static bool HasLoneSurrogate(JsonElement element)
    {
        try
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.Object:
                    foreach (var member in element.EnumerateObject())
                    {
                        _ = member.Name;
                        if (HasLoneSurrogate(member.Value)) return true;
                    }
                    return false;
                case JsonValueKind.Array:
                    foreach (var item in element.EnumerateArray())
                    {
                        if (HasLoneSurrogate(item)) return true;
                    }
                    return false;
                case JsonValueKind.String:
                    _ = element.GetString();
                    return false;
                default:
                    return false;
            }
        }
        catch (InvalidOperationException)
        {
            return true;
        }
    }
}
