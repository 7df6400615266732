/*
 * Pins down which .NET types JsonReader produces and which input it refuses. Parse throws on
 * failure, while TryParse returns false with an error text; the tests feed both with strings, and
 * TryParse also with raw UTF-8 bytes. The last tests stand at the edges of the reader's own
 * limits, MaxDepth and MaxBytes.
 */
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Json;

[Collection(nameof(JsonReaderTests))]
public sealed class JsonReaderTests
{
    [Fact]
    public void Values_keep_their_json_kind()
    {
        // Whole numbers become long, but "huge" is beyond long's maximum of about 9.2e18 and falls
        // back to double. An exponent also gives a double, even where the value is whole, as in
        // 1e2.
        var document = JsonReader.Parse("""
            {"text":"12","whole":12,"negative":-3,"real":1.5,"exp":1e2,"huge":12345678901234567890,
             "yes":true,"no":false,"none":null,"list":[1,"a",null,[]],"inner":{"coin":"20"}}
            """);

        var members = Assert.IsType<Dictionary<string, object?>>(document);
        Assert.Equal("12", Assert.IsType<string>(members["text"]));
        Assert.Equal(12L, Assert.IsType<long>(members["whole"]));
        Assert.Equal(-3L, Assert.IsType<long>(members["negative"]));
        Assert.Equal(1.5, Assert.IsType<double>(members["real"]));
        Assert.Equal(100.0, Assert.IsType<double>(members["exp"]));
        Assert.Equal(12345678901234567890.0, Assert.IsType<double>(members["huge"]));
        Assert.True(Assert.IsType<bool>(members["yes"]));
        Assert.False(Assert.IsType<bool>(members["no"]));
        // A JSON null stays in the dictionary as a member with a null value; it is not dropped.
        Assert.True(members.ContainsKey("none"));
        Assert.Null(members["none"]);
        Assert.Equal(new object?[] { 1L, "a", null, new List<object?>() }, Assert.IsType<List<object?>>(members["list"]));
        Assert.Equal("20", Assert.IsType<Dictionary<string, object?>>(members["inner"])["coin"]);
    }

    /// <summary>
    /// Beyond cut-off text, these cover a trailing comma, an unquoted name, a second root value,
    /// lone surrogate escapes in a value and in a name, a number beyond double's range of about
    /// 1.8e308, and a comment.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{\"a\":1")]
    [InlineData("{\"a\":")]
    [InlineData("[1,2")]
    [InlineData("{\"a\":\"open}")]
    [InlineData("{\"a\":1,}")]
    [InlineData("{a:1}")]
    [InlineData("{} {}")]
    [InlineData("\"\\ud800\"")]
    [InlineData("{\"\\udc00x\":1}")]
    [InlineData("1e999")]
    [InlineData("// note\n{}")]
    public void Broken_documents_fail_with_an_error(string text)
    {
        Assert.False(JsonReader.TryParse(text, out var value, out var error));
        Assert.Null(value);
        Assert.NotEmpty(error);
        // Both entry points must agree on what counts as broken.
        Assert.Throws<JsonParseException>(() => JsonReader.Parse(text));
    }

    /// <summary>
    /// In turn: a two-byte lead without its continuation byte, two bytes that never occur in UTF-8,
    /// and an encoded surrogate, this time in a member name.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { (byte)'"', 0xC3, (byte)'"' })]
    [InlineData(new byte[] { (byte)'"', 0xFF, 0xFE, (byte)'"' })]
    [InlineData(new byte[] { (byte)'{', (byte)'"', 0xED, 0xA0, 0x80, (byte)'"', (byte)':', (byte)'1', (byte)'}' })]
    public void Invalid_utf8_in_a_string_is_a_parse_failure(byte[] utf8)
    {
        Assert.False(JsonReader.TryParse(utf8, out _, out var error));
        Assert.Contains("Unicode", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_lone_surrogate_in_the_text_itself_is_a_parse_failure()
    {
        Assert.False(JsonReader.TryParse("\"a\ud800b\"", out _, out _));
    }

    [Fact]
    public void Depth_is_capped()
    {
        // Nests exactly MaxDepth arrays, the deepest text still accepted; the next string adds one
        // level.
        var fits = new string('[', JsonReader.MaxDepth) + new string(']', JsonReader.MaxDepth);
        var tooDeep = new string('[', JsonReader.MaxDepth + 1) + new string(']', JsonReader.MaxDepth + 1);

        Assert.True(JsonReader.TryParse(fits, out _, out _));
        Assert.False(JsonReader.TryParse(tooDeep, out _, out var error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void Size_is_capped()
    {
        // The two quotes bring the text to MaxBytes + 2. It is otherwise valid JSON, so only the
        // size can make it fail.
        var big = "\"" + new string('a', JsonReader.MaxBytes) + "\"";

        Assert.False(JsonReader.TryParse(big, out _, out var error));
        Assert.Contains("larger", error, StringComparison.Ordinal);
    }
}
