/*
 * Feeds randomly damaged documents to three readers: the JSON parser, the remote configuration
 * reader and the getters over the stored ad configuration. Each test draws its mutations from one
 * seeded Random, works out the right outcome with System.Text.Json at the game reader's depth
 * limit, and compares. Because that Random runs through the whole loop, replaying a failure means
 * starting again from document 0 with the reported seed. IsJson is the common judge, and the
 * helpers that parse again rely on it having accepted the text first.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Lanesplit.Game;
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

    /// <summary>
    /// The loop index picks the document, so index 7 takes entry 2 of these five. Reordering the
    /// list changes what a given seed produces.
    /// </summary>
    public static readonly string[] Documents =
    [
        "promotion/get_android_ad.json", "promotion/get_free_coins.json", "promotion/get_vote_url.json", "promotion/get_more_app.json", "remote-config.json",
    ];

    /// <summary>
    /// A JsonParseException counts as a refusal and is then checked against the expected outcome;
    /// another exception type fails the test at once.
    /// </summary>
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
            // Cut or spliced text may still be JSON, so the judge decides. A Deep mutation nests
            // at least 71 arrays and has to be refused, which holds only while JsonReader.MaxDepth
            // stays under that. The remaining kinds are written out from a node tree and so must
            // read.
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

    /// <summary>
    /// Here refusal is a false return, not an exception, so even a JsonParseException escaping from
    /// TryRead fails the test.
    /// </summary>
    [Fact]
    public void Mutated_configuration_answers_are_taken_only_as_an_object_with_a_parameters_object()
    {
        var count = Soak.Count(2000, 50000);
        var seed = Soak.Seed(16);
        var random = new Random(seed);
        var taken = 0;
        for (var i = 0; i < count; i++)
        {
            var mutation = DocumentMutations.Mutate(Sample("remote-config.json"), random);
            bool read;
            try
            {
                read = RemoteConfigDocument.TryRead(Encoding.UTF8.GetBytes(mutation.Text), out _, out _);
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"answer {i} (seed {seed}, {mutation.Kind} at {mutation.Path}) threw {e.GetType().Name}: {e.Message}");
            }
            // The order matters: HasParameters parses without a catch, so it may run only on text
            // IsJson has accepted.
            var expected = IsJson(mutation.Text) && HasParameters(mutation.Text);
            Assert.True(read == expected, $"answer {i} (seed {seed}, {mutation.Kind} at {mutation.Path}): taken {read}, expected {expected}\n{mutation.Text}");
            taken += read ? 1 : 0;
        }
        output.WriteLine($"{count} mutated configuration answers (seed {seed}): {taken} taken, {count - taken} refused");
    }

    /// <summary>The built-in values of the five getters, in their order: banner, fullscreen, lost_focus, rate_app, lost_connect.</summary>
    private static readonly (string Key, int Default)[] Getters = [("banner", 0), ("fullscreen", 0), ("lost_focus", 1), ("rate_app", 5), ("lost_connect", 1)];

    [Fact]
    public void Mutated_stored_ad_configurations_give_every_getter_a_number_and_the_built_in_one_for_what_is_unusable()
    {
        var count = Soak.Count(2000, 50000);
        var seed = Soak.Seed(16);
        var random = new Random(seed);
        // The getters log each unusable member by design; this log is checked line by line below instead of watched.
        using var log = new Log(false);
        // One engine serves the whole loop; only the stored text changes between documents. The
        // game has to be started before the controller instance is read.
        var engine = new Platform.Engine(new EngineOptions { Seed = 1, Log = log });
        GameApp.RegisterScenes(engine);
        GameApp.Start(engine, new LaunchOptions { Scene = Constants.PLAY_SCENE });
        var config = FireBaseController.instance!;
        var fallbacks = 0;
        for (var i = 0; i < count; i++)
        {
            var mutation = DocumentMutations.Mutate(FireBaseController.ADS_CONFIG_DEFAULT, random);
            engine.Store.SetString(FireBaseController.ADS_CONFIG, mutation.Text);
            // Marks where the log stands, so the check at the end of the pass looks only at lines
            // added by this document's getters.
            var lines = log.Recent.Count;
            int[] got;
            try
            {
                // Same order as Getters, since the answers are compared by index.
                got = [config.getBannerPriority(), config.getInterstitialPriority(), config.getLostFocusPriority(), config.getrateAppPriority(), config.getLostConnectPriority()];
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"document {i} (seed {seed}, {mutation.Kind} at {mutation.Path}) threw {e.GetType().Name}: {e.Message}\n{mutation.Text}");
            }
            for (var g = 0; g < Getters.Length; g++)
            {
                // Null means the member is a JSON number: its value is not compared, though the
                // getter still had to return without throwing.
                if (Expected(mutation.Text, Getters[g].Key, Getters[g].Default) is not { } expected) continue;
                Assert.True(got[g] == expected, $"document {i} (seed {seed}, {mutation.Kind} at {mutation.Path}): {Getters[g].Key} {got[g]}, expected {expected}\n{mutation.Text}");
                // Also counts an intact member whose stored number happens to equal the built-in
                // one.
                fallbacks += expected == Getters[g].Default ? 1 : 0;
            }
            foreach (var line in log.Recent.Skip(Math.Min(lines, log.Recent.Count)))
            {
                // A problem line is accepted only if it mentions the ad configuration or the parse
                // exception; another one fails the test.
                Assert.False(LogWatch.IsProblem(line) && !line.Contains("ad configuration", StringComparison.Ordinal) && !line.Contains("JsonParseException", StringComparison.Ordinal), line);
            }
        }
        output.WriteLine($"{count} mutated stored ad configurations (seed {seed}): {fallbacks} getter answers were the built-in value");
    }

    /// <summary>
    /// What a getter owes a stored document: a whole-number text member as its number, the built-in value for a document
    /// that is no object and for a member that is missing, null, true or false, a list, an object or other text. Null for
    /// a JSON number, whose text form the test does not judge.
    /// </summary>
    private static int? Expected(string text, string key, int fallback)
    {
        // Covers text nested too deeply as well as broken text, and ensures the parse below cannot
        // throw.
        if (!IsJson(text)) return fallback;
        using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = JsonReader.MaxDepth });
        if (document.RootElement.ValueKind != JsonValueKind.Object) return fallback;
        JsonElement member = default;
        var found = false;
        foreach (var m in document.RootElement.EnumerateObject())
        {
            // The last of repeated names wins, as a dictionary keeps it.
            if (m.Name != key) continue;
            member = m.Value;
            found = true;
        }
        if (!found) return fallback;
        // NumberStyles.Integer allows a sign and surrounding spaces, so " 12 " gives 12 and "-5"
        // gives -5. "1e3", "0x10", an empty text and "99999999999", which overflows an int, give
        // the built-in value.
        return member.ValueKind switch
        {
            JsonValueKind.String => int.TryParse(member.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : fallback,
            JsonValueKind.Number => null,
            _ => fallback,
        };
    }

    private static bool HasParameters(string text)
    {
        using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = JsonReader.MaxDepth });
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) return false;
        JsonElement? parameters = null;
        // Runs to the end so that the last of repeated names decides:
        // {"parameters":{},"parameters":3} has no usable parameters object.
        foreach (var m in root.EnumerateObject())
        {
            if (m.Name == "parameters") parameters = m.Value;
        }
        return parameters is { ValueKind: JsonValueKind.Object };
    }

    /// <summary>The runtime's own reader at the game reader's depth, as the judge of what is JSON.</summary>
    private static bool IsJson(string text)
    {
        try
        {
            // The depth is set explicitly so that judge and reader refuse nesting at the same
            // limit.
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = JsonReader.MaxDepth });
            return !HasLoneSurrogate(document.RootElement);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            // A lone surrogate half is no text to encode at all: the game's reader refuses it too.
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
                        // The value is discarded, but reading it decodes the name, which may hold
                        // a lone half too.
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
            // A nested call catches its own exception and returns true, which the callers pass up.
            return true;
        }
    }
}
