using Lanesplit.Platform;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>
/// The mark over a replay in the window: "REPLAY", how it plays (1x, 4x, paused, ended), the time played of the
/// recording's and the keys. Part of the picture, so a screenshot of a replay shows that it is one.
/// </summary>
internal sealed class ReplayHud
{
    public enum Mode
    {
        Playing,
        Fast,
        Paused,
        Ended,
    }

    private readonly TextPainter text;
    private readonly ReplayPlayback playback;
    private readonly TextBuffer title = new() { Text = "REPLAY" };
    private readonly TextBuffer mode = new();
    private readonly TextBuffer time = new();
    private readonly TextBuffer keys = new() { Text = "P: pause · →: step · F: 4x · Esc: quit" };
    private readonly int totalTenths;
    private int shownTenths = -1;
    private Mode shownMode = (Mode)(-1);

    public ReplayHud(TextPainter text, ReplayPlayback playback)
    {
        this.text = text;
        this.playback = playback;
        totalTenths = (int)((playback.Recording.StepCount - playback.Lead) * (double)playback.Recording.Step * 10);
    }

    public Mode Now { get; set; }

    public void Draw(int width, int height)
    {
        Refresh();
        var scale = UiRenderer.PixelsPerUnit(height);
        // Just under the game's top bar, over the sky: the read-outs below stay in view.
        var strip = new Rectangle(0, 84 * scale, width, 64 * scale);
        Raylib.DrawRectangleRec(strip, new Raylib_cs.Color(0, 0, 0, 160));
        var white = new Raylib_cs.Color(255, 255, 255, 240);
        var left = strip with { X = 14 * scale, Width = width * 0.5f, Height = 36 * scale };
        text.Draw(title, true, 26, 0, left, scale, TextAlign.Left, new Raylib_cs.Color(255, 70, 70, 255));
        var right = left with { X = width * 0.5f - 14 * scale };
        text.Draw(time, true, 20, 0, right, scale, TextAlign.Right, white);
        var middle = left with { X = width * 0.3f, Width = width * 0.4f };
        text.Draw(mode, true, 20, 0, middle, scale, TextAlign.Center, white);
        var bottom = strip with { Y = strip.Y + 34 * scale, Height = 28 * scale };
        text.Draw(keys, false, 15, 0, bottom, scale, TextAlign.Center, white);
    }

    /// <summary>The texts change only when what they show does.</summary>
    private void Refresh()
    {
        var tenths = (int)((playback.StepsPlayed - playback.Lead) * (double)playback.Recording.Step * 10);
        if (tenths != shownTenths)
        {
            shownTenths = tenths;
            Span<char> chars = stackalloc char[32];
            chars.Clear();
            var written = Tenths(chars, tenths);
            " / ".AsSpan().CopyTo(chars[written..]);
            written += 3;
            written += Tenths(chars[written..], totalTenths);
            " s".AsSpan().CopyTo(chars[written..]);
            time.Set(chars[..(written + 2)]);
        }
        if (Now == shownMode) return;
        shownMode = Now;
        mode.Text = Now switch
        {
            Mode.Fast => "▶▶ 4x",
            Mode.Paused => "❚❚ paused",
            Mode.Ended => "■ ended",
            _ => "▶ 1x",
        };
    }

    private static int Tenths(Span<char> into, int tenths)
    {
        (tenths / 10).TryFormat(into, out var written, default, System.Globalization.CultureInfo.InvariantCulture);
        into[written++] = '.';
        into[written++] = (char)('0' + tenths % 10);
        return written;
    }
}
