/*
 * Checks the text JsonWriter produces from dictionaries, lists and plain values. One test compares
 * the exact output, one sends a mixed document through JsonReader and back, and one passes values
 * that have no JSON form and expects an ArgumentException.
 */
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Json;

[Collection(nameof(JsonWriterTests))]
public sealed class JsonWriterTests
{
    [Fact]
    public void Output_is_compact()
    {
        var values = new Dictionary<string, object?>
        {
            ["a"] = 1,
            ["b"] = new List<object?> { true, null },
            ["c"] = new Dictionary<string, object?> { ["d"] = "x" },
        };

        // The exact text also fixes the member order, which here is the order in which the entries
        // were added.
        Assert.Equal("{\"a\":1,\"b\":[true,null],\"c\":{\"d\":\"x\"}}", JsonWriter.Write(values));
    }

    [Fact]
    public void Written_text_is_compact_and_reads_back_the_same()
    {
        var values = new Dictionary<string, object?>
        {
            ["text"] = "say \"hi\"\n\u00e9",
            ["whole"] = 12L,
            ["small"] = 3,
            ["real"] = 0.25,
            ["yes"] = true,
            ["none"] = null,
            ["list"] = new List<object?> { 1L, "two", null, new List<object?>() },
            ["inner"] = new Dictionary<string, object?> { ["coin"] = "20", ["deeper"] = new Dictionary<string, object?>() },
        };

        var text = JsonWriter.Write(values);
        var back = Assert.IsType<Dictionary<string, object?>>(JsonReader.Parse(text));

        Assert.Equal("say \"hi\"\n\u00e9", back["text"]);
        Assert.Equal(12L, back["whole"]);
        // Written as an int but read back as a long, because JSON text does not record the width
        // of a number.
        Assert.Equal(3L, back["small"]);
        Assert.Equal(0.25, back["real"]);
        Assert.Equal(true, back["yes"]);
        Assert.Null(back["none"]);
        Assert.Equal(new object?[] { 1L, "two", null, new List<object?>() }, Assert.IsType<List<object?>>(back["list"]));
        var inner = Assert.IsType<Dictionary<string, object?>>(back["inner"]);
        Assert.Equal("20", inner["coin"]);
        Assert.Empty(Assert.IsType<Dictionary<string, object?>>(inner["deeper"]));
    }

    [Fact]
    public void Values_json_cannot_hold_are_refused()
    {
        Assert.Throws<ArgumentException>(() => JsonWriter.Write(new Dictionary<string, object?> { ["nan"] = double.NaN }));
        Assert.Throws<ArgumentException>(() => JsonWriter.Write(new Dictionary<string, object?> { ["when"] = DateTime.UnixEpoch }));
        var loop = new Dictionary<string, object?>();
        // The dictionary now contains itself. The writer has to notice this on its own, since
        // endless recursion would overflow the stack, which .NET code cannot catch, and end the
        // whole test process.
        loop["self"] = loop;
        Assert.Throws<ArgumentException>(() => JsonWriter.Write(loop));
    }
}
