using Lanesplit.Desktop;
using Raylib_cs;
using Xunit;

namespace Lanesplit.Tests.Desktop;

/// <summary>Plain shapes drawn ahead of the canvas leave the picture as drawn in order: none jumps over a draw it overlaps.</summary>
public sealed class ShapesFirstTests
{
    /// <summary>Items in draw order, "S" a plain shape offered, "D" anything else drawn: kind x y width height.</summary>
    private static string Plan(ShapesFirst first, string items)
    {
        var list = items.Split('|');
        first.Start(list.Length);
        for (var i = 0; i < list.Length; i++)
        {
            var f = list[i].Split(' ');
            var box = new Rectangle(float.Parse(f[1]), float.Parse(f[2]), float.Parse(f[3]), float.Parse(f[4]));
            if (f[0] == "S") first.Offer(i, box);
            else first.Add(box);
        }
        var early = new List<int>();
        for (var i = 0; i < list.Length; i++)
        {
            if (first.IsEarly(i)) early.Add(i);
        }
        Assert.Equal(early.Count, first.Count);
        return string.Join(",", early);
    }

    [Theory]
    [InlineData("S 0 0 540 80|D 10 10 100 20|S 175 820 190 120|D 180 830 180 70", "0,2")]
    [InlineData("D 0 0 50 10|S 0 5 100 20", "")]
    [InlineData("D 0 0 50 10|S 0 5 100 20|S 50 20 10 10|S 300 300 10 10", "3")]
    [InlineData("S 0 0 100 100|S 10 10 20 20|D 12 12 4 4", "0,1")]
    [InlineData("D 0 0 10 10|S 10 0 10 10", "")]
    [InlineData("D 20 0 -10 10|S 5 0 10 10|S 25 0 10 10", "2")]
    public void A_shape_goes_first_only_when_nothing_drawn_before_it_touches_it(string items, string early) =>
        Assert.Equal(early, Plan(new ShapesFirst(), items));

    [Fact]
    public void A_new_plan_forgets_the_last_and_grows_with_the_canvas()
    {
        var first = new ShapesFirst();
        var many = string.Join("|", Enumerable.Range(0, 100).Select(i => $"S {i * 20} 0 10 10"));
        Assert.Equal(string.Join(",", Enumerable.Range(0, 100)), Plan(first, many));
        Assert.Equal("1", Plan(first, "D 0 0 10 10|S 50 0 10 10|S 5 5 10 10"));
    }
}
