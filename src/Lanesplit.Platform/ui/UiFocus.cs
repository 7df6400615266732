using System.Numerics;

namespace Lanesplit.Platform;

/// <summary>
/// The keyboard and gamepad focus: one button a player can reach (on screen, not shielded by a popup) holds it.
/// Arrows move it to the nearest button that way, Tab and back-Tab walk the reading order, Enter or Space press it.
/// The button the player moved it to holds it whenever that button can be reached; otherwise (at first, under a popup,
/// once it is gone) the focus sits on the screen's default button, else the first one in reading order. A key that a reachable button has as its own
/// shortcut is left to that button. The screen is looked at when a key asks or the focus is read, at most once a
/// frame and again after a click, so a ride with no key pressed walks no canvas.
/// </summary>
public sealed class UiFocus
{
    private readonly Engine engine;
    private static readonly Key[] Keys = [Key.Up, Key.Down, Key.Left, Key.Right, Key.Tab, Key.BackTab, Key.Enter, Key.Space];

    private readonly List<Button> reachable = new();
    private Button? focused;
    private long lookedAtFrame = -1;

    /// <summary>Where the player moved the focus; it holds the focus whenever it can be reached, so a popup over it hands the focus back when it closes.</summary>
    private Button? chosen;

    internal UiFocus(Engine engine)
    {
        this.engine = engine;
        engine.SceneUnloaded += ForgetScene;
    }

    private readonly UiHitTest hits = new();

    /// <summary>The screen's touchable elements as they stand this frame, for what a press at a point reaches.</summary>
    public UiHitTest Hits
    {
        get
        {
            LookAtScreen();
            return hits;
        }
    }

    public Button? Focused
    {
        get
        {
            LookAtScreen();
            return focused;
        }
    }

    /// <summary>The buttons keys can focus now.</summary>
    public IReadOnlyList<Button> Reachable
    {
        get
        {
            LookAtScreen();
            return reachable;
        }
    }

    /// <summary>On screen and not shielded: a tap at the button's visible centre reaches it.</summary>
    public bool Reaches(Button button)
    {
        LookAtScreen();
        return ReachesNow(button);
    }

    /// <summary>What was seen may be out of date: a click can open or close a popup.</summary>
    internal void Invalidate() => lookedAtFrame = -1;

    /// <summary>Once a frame, after input is sampled and before the components run.</summary>
    internal void Update()
    {
        var input = engine.Input;
        if (!AnyKeyDown(input)) return;
        LookAtScreen();
        if (focused is null) return;
        if (Take(input, Key.Up)) MoveTo(Nearest(new Vector2(0, 1)));
        if (Take(input, Key.Down)) MoveTo(Nearest(new Vector2(0, -1)));
        if (Take(input, Key.Left)) MoveTo(Nearest(new Vector2(-1, 0)));
        if (Take(input, Key.Right)) MoveTo(Nearest(new Vector2(1, 0)));
        if (Take(input, Key.Tab)) MoveTo(InReadingOrder(1));
        if (Take(input, Key.BackTab)) MoveTo(InReadingOrder(-1));
        if (Take(input, Key.Enter) | Take(input, Key.Space)) Press();
    }

    private static bool AnyKeyDown(InputState input)
    {
        for (var i = 0; i < Keys.Length; i++)
        {
            if (input.KeyDown(Keys[i])) return true;
        }
        return false;
    }

    private void LookAtScreen()
    {
        var frame = engine.Time.FrameCount;
        if (lookedAtFrame == frame) return;
        lookedAtFrame = frame;
        hits.Collect(engine);
        CollectReachable();
        focused = chosen is not null && reachable.Contains(chosen) ? chosen : DefaultButton();
    }

    /// <summary>Nothing of a scene that is gone stays referenced here.</summary>
    private void ForgetScene(Scene scene)
    {
        focused = chosen = null;
        hits.Collect(engine);
        reachable.Clear();
        Invalidate();
    }

    private bool ReachesNow(Button button) => UiHitTest.TapPoint(button) is { } point && hits.ButtonAt(point) == button;

    private void Press()
    {
        if (focused is not { } button || !button.Click()) return;
        engine.Log.Info("click " + button.Owner.Name);
    }

    private void MoveTo(Button? button)
    {
        if (button is null) return;
        focused = chosen = button;
    }

    private bool Take(InputState input, Key key) => input.KeyDown(key) && !Claimed(key) && input.TakeKeyDown(key);

    private bool Claimed(Key key)
    {
        var items = hits.Stack;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].Owner.GetComponent<KeyShortcut>() is not { } shortcut || Array.IndexOf(shortcut.Keys, key) < 0) continue;
            if (shortcut.Owner.GetComponent<Button>() is { } b && ReachesNow(b)) return true;
        }
        return false;
    }

    private void CollectReachable()
    {
        reachable.Clear();
        var items = hits.Stack;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].Owner.GetComponent<Button>() is not { Navigable: true } b || reachable.Contains(b)) continue;
            if (ReachesNow(b)) reachable.Add(b);
        }
    }

    private Button? DefaultButton()
    {
        Button? first = null;
        Button? firstDefault = null;
        foreach (var b in reachable)
        {
            if (first is null || ReadsBefore(b, first)) first = b;
            if (b.IsDefault && (firstDefault is null || ReadsBefore(b, firstDefault))) firstDefault = b;
        }
        return firstDefault ?? first;
    }

    /// <summary>The closest button within about 60 degrees of the direction; nothing when none lies that way.</summary>
    private Button? Nearest(Vector2 direction)
    {
        var from = Centre(focused!);
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in reachable)
        {
            if (b == focused) continue;
            var d = Centre(b) - from;
            var along = Vector2.Dot(d, direction);
            var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            if (along <= 0.5f || across > 2 * along) continue;
            var score = along + 2 * across;
            if (score >= bestScore) continue;
            bestScore = score;
            best = b;
        }
        return best;
    }

    /// <summary>The next (or previous) button top to bottom, left to right, wrapping round.</summary>
    private Button? InReadingOrder(int step)
    {
        var current = focused!;
        Button? next = null;
        Button? wrap = null;
        foreach (var b in reachable)
        {
            if (b == current) continue;
            var after = step > 0 ? ReadsBefore(current, b) : ReadsBefore(b, current);
            if (after && (next is null || (step > 0 ? ReadsBefore(b, next) : ReadsBefore(next, b)))) next = b;
            if (wrap is null || (step > 0 ? ReadsBefore(b, wrap) : ReadsBefore(wrap, b))) wrap = b;
        }
        return next ?? wrap;
    }

    private static bool ReadsBefore(Button a, Button b)
    {
        var ca = Centre(a);
        var cb = Centre(b);
        if (MathF.Abs(ca.Y - cb.Y) > 1f) return ca.Y > cb.Y;
        return ca.X < cb.X;
    }

    private static Vector2 Centre(Button b) => b.Owner.GetComponent<RectTransform>()?.CanvasCenter ?? Vector2.Zero;
}
