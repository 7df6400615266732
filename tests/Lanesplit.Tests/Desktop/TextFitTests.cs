/*
 * Checks that laid-out text keeps to its box, first on single labels and then on a whole page of
 * the running game. Lay builds a TextLayout with a fixed-width measure, so the expected sizes and
 * line breaks can be worked out by hand, and Lines reads the result back as strings. The last test
 * feeds overlong offers and a ten-digit balance through a dev server and a store, collects the
 * drawn labels with a SceneWalk, and lays each one out in the frame the renderer would use.
 */
using System.Text;
using Lanesplit.Desktop;
using Lanesplit.Platform;
using Lanesplit.Tests.DevServer;
using Lanesplit.Tests.Promotion;
using Xunit;

namespace Lanesplit.Tests.Desktop;

/// <summary>Text that comes from outside (server offers, stored numbers) stays inside its label's box.</summary>
public sealed class TextFitTests
{
    /// <summary>Every character half as wide as the size is high: about what the bold label font measures.</summary>
    private sealed class EvenWidths : ITextMeasure
    {
        public float Width(byte[] bytes, int length, float size)
        {
            var characters = 0;
            for (var i = 0; i < length; i++)
            {
                // UTF-8 continuation bytes have the top bits 10 and are not counted, so the three
                // bytes of an ellipsis make one character.
                if ((bytes[i] & 0xC0) != 0x80) characters++;
            }
            // Ten characters at size 20 are 10 * 20 * 0.55 = 110 wide, which just fills the box of
            // the second case below.
            return characters * size * 0.55f;
        }
    }

    private static readonly ITextMeasure Even = new EvenWidths();

    private static TextLayout Lay(string text, float size, TextFrame frame)
    {
        var layout = new TextLayout();
        layout.Build(new TextBuffer { Text = text }, Even, false, size, frame);
        return layout;
    }

    private static string[] Lines(TextLayout layout)
    {
        var lines = new string[layout.LineCount];
        for (var i = 0; i < lines.Length; i++)
        {
            var start = layout.LineStarts[i];
            // Each line ends with a zero byte in the shared byte array, so the line runs from its
            // start to the next zero.
            var end = Array.IndexOf(layout.Bytes, (byte)0, start);
            lines[i] = Encoding.UTF8.GetString(layout.Bytes, start, end - start);
        }
        return lines;
    }

    /// <summary>
    /// The columns are text, fit, box width and height, wanted size, floor, expected size and
    /// expected lines split by "|". At the floor of 12 a character is 6.6 wide, so a box of 100
    /// holds 15 of them: "garden between" and its ellipsis come to 99. At 14 a character is 7.7
    /// wide and 12 fit, just enough for "Grow a quiet".
    /// </summary>
    [Theory]
    [InlineData("1234", TextFit.Shrink, 100, 40, 20, 12, 20, "1234")]
    [InlineData("1234567890", TextFit.Shrink, 110, 40, 40, 16, 20, "1234567890")]
    [InlineData("Moss Garden Deluxe Edition", TextFit.Shrink, 110, 40, 20, 12, 12, "Moss Garden Del\u2026|")]
    [InlineData("Grow a quiet garden", TextFit.Wrap, 100, 40, 14, 12, 14, "Grow a quiet|garden")]
    [InlineData("Grow a quiet garden between the stones", TextFit.Wrap, 100, 40, 14, 12, 12, "Grow a quiet|garden between\u2026")]
    [InlineData("Unbreakablewordthatneverends here", TextFit.Wrap, 100, 40, 14, 12, 12, "Unbreakablewor\u2026|here")]
    [InlineData("Grow a quiet garden between the stones", TextFit.None, 100, 20, 14, 0, 14, "Grow a quiet|garden|between the|stones")]
    public void A_fitting_label_shrinks_to_its_floor_then_cuts_with_an_ellipsis(
        string text, TextFit fit, float width, float height, float size, float floor, float fitted, string expected)
    {
        // Without a fit only the width counts. The height and floor columns of that case go
        // unused, and its four lines may run past the box.
        var frame = fit == TextFit.None ? TextFrame.Wrapped(width) : new TextFrame(width, height, fit, floor);

        var layout = Lay(text, size, frame);

        // The tolerance of 0.6 leaves room for a search that stops close to the ideal size.
        Assert.Equal(fitted, layout.FittedSize, 0.6f);
        // A trailing "|" in the expected text is dropped before the split, so it adds no empty
        // line.
        Assert.Equal(expected.TrimEnd('|').Split('|'), Lines(layout));
        if (fit == TextFit.None) return;
        for (var i = 0; i < layout.LineCount; i++) Assert.True(layout.LineWidths[i] <= width, $"line {i} is {layout.LineWidths[i]} wide in {width}");
        // Each line but the last takes a full line height and the last only the font size. A
        // single line is exempt, since no wrapping could make it lower.
        Assert.True(layout.FittedSize * (TextLayout.LineHeight * (layout.LineCount - 1) + 1) <= height || layout.LineCount == 1);
    }

    /// <summary>Layouts are reused from scene to scene: one must not pass for another buffer that happens to share its version.</summary>
    [Fact]
    public void A_forgotten_layout_is_current_for_no_buffer_until_built_again()
    {
        var first = new TextBuffer { Text = "CLOSE!" };
        var next = new TextBuffer { Text = "SPEED UP!" };
        var frame = TextFrame.Wrapped(0);
        var layout = new TextLayout();
        layout.Build(first, Even, false, 20, frame);

        layout.Forget();
        // Asked before the next Build, which would make the layout current for this buffer and
        // hide a stale answer.
        var staleBefore = layout.IsCurrent(next, false, 20, frame);
        layout.Build(next, Even, false, 20, frame);

        // The equal versions are part of the check: if they differed, the layout would be out of
        // date even without Forget. The text shows that a wrap width of 0 leaves "SPEED UP!" on
        // one line.
        Assert.Equal((first.Version, false, "SPEED UP!"), (next.Version, staleBefore, string.Join("|", Lines(layout))));
    }

    [Fact]
    public async Task A_long_offer_and_a_ten_digit_balance_stay_inside_the_free_coin_page_and_the_top_bar()
    {
        await using var server = await RunningDevServer.StartAsync();
        var offers = Path.Combine(server.Folder, "promotion", "get_free_coins.json");
        // The sentence and its space are 41 characters, so four of them make 164 and the cut
        // leaves exactly 150, the length looked for at the end. Replace changes nothing when the
        // text is not found, and the closing assertions would then fail.
        var document = File.ReadAllText(offers)
            .Replace("Build a harbour town one pier at a time.", string.Concat(Enumerable.Repeat("Build a harbour town one pier at a time. ", 4))[..150], StringComparison.Ordinal)
            .Replace("\"Moss Garden\"", "\"Moss Garden Deluxe Edition With Extra Stones\"", StringComparison.Ordinal);
        File.WriteAllText(offers, document);
        var store = SettingsStore.InMemory(LogWatch.Create());
        // Ten digits, and still below the int maximum of 2147483647.
        store.SetInt(JXLib.KEY_COIN, 2147483000);
        using var game = new PromotionFixture(server.Server.BaseAddress, store: store, scene: PromotionScreen.Boot);
        game.UntilAnswered();
        game.Engine.Scenes.Load(Constants.LOADING_SCENE);
        game.RunUntil(() => game.Engine.Scenes.ActiveSceneName == Constants.HOME_SCENE, "the home screen");
        game.Host.RunFrame();

        game.Run("press HideSmartMoreApps");
        game.Run("press GetFreeCoinOpenDirection#2");
        var rows = CartController.cartController!.GetFreeCoinPopup!.Find("card")!.Find("InstallApps")!.Find("ListParent")!.Transform;
        // The rows come from the server's answer, so the test runs frames until all three exist.
        game.RunUntil(() => rows.ChildCount == 3, "the three offer rows", 5);
        game.Host.RunFrame();

        var walk = new SceneWalk();
        walk.Collect(game.Engine);
        var checkedLabels = new List<string>();
        foreach (var item in walk.Ui.AsSpan())
        {
            if (item.Label is not { } label || label.Text.Length == 0 || !FromOutside(item.Owner)) continue;
            // The frame comes from the renderer's own rule and not from the test, so a label that
            // is given no fit there is caught here.
            var frame = UiRenderer.FrameOf(item, label);
            var layout = Lay(label.Text, label.FontSize, frame);
            // The same height rule as in the theory above, but here a single line must fit as
            // well.
            var height = layout.FittedSize * (TextLayout.LineHeight * (layout.LineCount - 1) + 1);
            var size = item.Rect!.Size;
            for (var i = 0; i < layout.LineCount; i++) Assert.True(layout.LineWidths[i] <= size.X, $"\"{label.Text}\" is {layout.LineWidths[i]} wide in {size.X}");
            Assert.True(height <= size.Y, $"\"{label.Text}\" is {height} high in {size.Y}");
            checkedLabels.Add(label.Text);
        }
        // The loop would pass without checking anything if no label were found. These three
        // assertions prove that it met the long title, the 150-character text and both places that
        // show the balance.
        Assert.Contains("Moss Garden Deluxe Edition With Extra Stones", checkedLabels);
        Assert.Contains(checkedLabels, text => text.Length == 150);
        Assert.Equal(2, checkedLabels.Count(text => text == "2147483000"));
    }

    /// <summary>The offer rows' texts and the balances: what the server or the store decides.</summary>
    private static bool FromOutside(SceneObject owner) =>
        owner.Name is "coins" or "coinNumber" || owner.Transform.Parent?.Owner.Name == "InstallAppItem(Clone)"
        || owner.Transform.Parent?.Parent?.Owner.Name == "InstallAppItem(Clone)";
}
