using System.Diagnostics;
using Lanesplit.Platform;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>
/// What the window adds over the game (never in screenshots): the ride's controls hint at the first ride (the menus
/// show their own focus), the forced-offline mark, the frame time when the player asks for it, and a notice when
/// progress is not being saved.
/// </summary>
internal sealed class HostOverlay
{
    private const float HintSeconds = 8f;
    private const float FadeSeconds = 1f;
    private const float NoticeSeconds = 12f;

    private static readonly string[] TenthsOfMs = [".0 ms", ".1 ms", ".2 ms", ".3 ms", ".4 ms", ".5 ms", ".6 ms", ".7 ms", ".8 ms", ".9 ms"];

    private readonly TextPainter text;
    private readonly Engine engine;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly Stopwatch frameClock = Stopwatch.StartNew();
    private readonly TextBuffer hintTop = new() { Text = "Hold Space/click: throttle · ←/→ or A/D: tilt" };
    private readonly TextBuffer hintBottom = new() { Text = "P: pause · Esc: back · F11: fullscreen · O: offline" };
    private readonly TextBuffer frameTime = new() { Text = "" };
    private double hintStart = -1;
    private double frameSeconds;
    private double frameTimeShownAt;
    private long shownTenths = -1;
    private readonly TextBuffer offline = new() { Text = "offline (O)" };
    private readonly SettingsStore store;
    private readonly TextBuffer unsaved = new();
    private string? unsavedReason;
    private double unsavedSince;

    public HostOverlay(TextPainter text, Engine engine)
    {
        this.text = text;
        this.engine = engine;
        store = engine.Store;
    }

    public bool ShowHint { get; set; } = true;

    public void Draw(Letterbox box)
    {
        var scale = UiRenderer.PixelsPerUnit(box.Height);
        TimeFrame();
        if (ShowHint) DrawHint(box, scale);
        if (engine.Reachability.Override == false) DrawOffline(box, scale);
        if (PlayerSettings.IsOn(store, PlayerSettings.ShowFrameTime)) DrawFrameTime(box, scale);
        DrawUnsaved(box, scale);
    }

    /// <summary>Shown at start when the store cannot be written, and again each time a flush starts failing.</summary>
    private void DrawUnsaved(Letterbox box, float scale)
    {
        var reason = store.Unsaved;
        if (!ReferenceEquals(reason, unsavedReason))
        {
            unsavedReason = reason;
            if (reason is not null) unsaved.Text = "Progress is not being saved: " + reason;
            unsavedSince = unsavedReason is null ? 0 : clock.Elapsed.TotalSeconds;
        }
        if (unsavedReason is null) return;
        var alpha = Fading(unsavedSince + NoticeSeconds);
        if (alpha <= 0) return;
        var notice = unsaved;
        var strip = new Rectangle(box.X, box.Y + 152 * scale, box.Width, 36 * scale);
        Raylib.DrawRectangleRec(strip, new Raylib_cs.Color(170, 30, 30, (int)(220 * alpha)));
        text.Draw(notice, true, 16, 0, strip, scale, TextAlign.Center, new Raylib_cs.Color(255, 255, 255, (int)(255 * alpha)));
    }

    private void DrawHint(Letterbox box, float scale)
    {
        if (hintStart < 0 && engine.Scenes.ActiveSceneName == Constants.PLAY_SCENE) hintStart = clock.Elapsed.TotalSeconds;
        if (hintStart < 0) return;
        var alpha = Fading(hintStart + HintSeconds);
        if (alpha <= 0) return;
        // Just under the game's top bar, where it covers only sky: the speed read-out stays readable from the start.
        var strip = new Rectangle(box.X, box.Y + 84 * scale, box.Width, 62 * scale);
        Raylib.DrawRectangleRec(strip, new Raylib_cs.Color(0, 0, 0, (int)(150 * alpha)));
        var white = new Raylib_cs.Color(255, 255, 255, (int)(235 * alpha));
        var top = strip with { Height = strip.Height / 2 + 4 * scale };
        var bottom = top with { Y = strip.Y + strip.Height / 2 - 4 * scale };
        text.Draw(hintTop, false, 17, 0, top, scale, TextAlign.Center, white);
        text.Draw(hintBottom, false, 17, 0, bottom, scale, TextAlign.Center, white);
    }

    /// <summary>Full strength for a while after start, fading out over its last second; 0 once gone.</summary>
    private float Fading(double shownUntil) => (float)Math.Clamp((shownUntil - clock.Elapsed.TotalSeconds) / FadeSeconds, 0, 1);

    /// <summary>Smoothed time between drawn frames; its text changes four times a second at most.</summary>
    private void TimeFrame()
    {
        var seconds = frameClock.Elapsed.TotalSeconds;
        frameClock.Restart();
        frameSeconds = frameSeconds <= 0 ? seconds : frameSeconds * 0.9 + seconds * 0.1;
        if (clock.Elapsed.TotalSeconds - frameTimeShownAt < 0.25) return;
        frameTimeShownAt = clock.Elapsed.TotalSeconds;
        var tenths = (long)Math.Round(frameSeconds * 10000);
        if (tenths == shownTenths) return;
        shownTenths = tenths;
        frameTime.SetNumber("", tenths / 10, TenthsOfMs[tenths % 10]);
    }

    private void DrawFrameTime(Letterbox box, float scale)
    {
        var pill = new Rectangle(box.X + 8 * scale, box.Y + box.Height - 40 * scale, 110 * scale, 30 * scale);
        Raylib.DrawRectangleRounded(pill, 1f, 8, new Raylib_cs.Color(0, 0, 0, 170));
        text.Draw(frameTime, true, 16, 0, pill, scale, TextAlign.Center, new Raylib_cs.Color(255, 255, 255, 255));
    }

    private void DrawOffline(Letterbox box, float scale)
    {
        var width = text.Width(offline, true, 18) + 24;
        var pill = new Rectangle(box.X + box.Width - (width + 10) * scale, box.Y + 96 * scale, width * scale, 32 * scale);
        Raylib.DrawRectangleRounded(pill, 1f, 8, new Raylib_cs.Color(200, 40, 40, 230));
        text.Draw(offline, true, 18, 0, pill, scale, TextAlign.Center, new Raylib_cs.Color(255, 255, 255, 255));
    }
}
