/*
 * Calls the parser directly, with no server and no frames, to pin down how coin text becomes a
 * number and how the plain more-apps array is read or rejected.
 */
using Xunit;

namespace Lanesplit.Tests.Promotion;

/// <summary>The parser's rules that no start-up exchange reaches: coin text and the plain more-apps list.</summary>
[Collection(nameof(ParseTests))]
public sealed class ParseTests
{
    /// <summary>
    /// Surrounding blanks and a sign are accepted. Letters, a fraction, null and 99999999999, which
    /// is beyond an int, give 0 instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("20", 20)]
    [InlineData(" 20 ", 20)]
    [InlineData("+5", 5)]
    [InlineData("-3", -3)]
    [InlineData("abc", 0)]
    [InlineData("1.5", 0)]
    [InlineData("99999999999", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void Coin_text_converts_to_a_whole_number_or_0(string? text, int coins) => Assert.Equal(coins, Parse.CoinOf(text));

    [Fact]
    public void The_more_apps_list_keeps_document_order_and_missing_members_are_absent()
    {
        var list = new Parse(new JXLib()).GetMoreApp("""
            [ { "appUrl": "https://store.example/a", "title": "Alpha", "description": "First", "thumbnailUrl": "https://img.example/a.png", "star": "4" },
              { "title": "Beta", "star": null } ]
            """);

        Assert.Equal(["Alpha", "Beta"], list.Select(v => v.title));
        Assert.Equal(("https://store.example/a", "4"), (list[0].appUrl, list[0].star));
        Assert.Null(list[1].appUrl);
        // An explicit null reads the same as a missing member.
        Assert.Null(list[1].star);
        Assert.Empty(new Parse(new JXLib()).GetMoreApp(""));
    }

    /// <summary>
    /// The cases are an object in place of the array, an entry that is no object, a star given as a
    /// number, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{ \"title\": \"x\" }")]
    [InlineData("[ 1 ]")]
    [InlineData("[ { \"star\": 4 } ]")]
    [InlineData("nope")]
    public void A_more_apps_list_of_the_wrong_kind_fails(string document) =>
        Assert.Throws<PromotionParseException>(() => new Parse(new JXLib()).GetMoreApp(document));
}
