using System.Numerics;

namespace Lanesplit.Platform;

/// <summary>
/// The keyboard and gamepad focus: one button a player can reach (on screen, not shielded by a popup) holds it.
/// Arrows move it to the nearest button that way, Tab and back-Tab walk the reading order, Enter or Space press it.
/// Until the player moves it, and again when the focused button goes away or a popup covers it, the focus sits on
/// the screen's default button, else the first one in reading order. A key that a reachable button has as its own shortcut is left to that button.
/// </summary>
public sealed class UiFocus
{
    private readonly Engine engine;
    private readonly List<Button> reachable = new();

    /// <summary>The player moved the focus here; until then it follows the screen's default as buttons come and go.</summary>
    private bool moved;

    internal UiFocus(Engine engine)
    {
        this.engine = engine;
    }

    /// <summary>This frame's elements in draw order, for what a press at a point reaches.</summary>
    public UiHitTest Hits { get; } = new();

    public Button? Focused { get; private set; }

    /// <summary>On screen and not shielded: a tap at the button's visible centre reaches it.</summary>
    public bool Reaches(Button button) => UiHitTest.TapPoint(button) is { } point && Hits.ButtonAt(point) == button;

    /// <summary>The buttons keys can focus this frame.</summary>
    public IReadOnlyList<Button> Reachable => reachable;

    /// <summary>Once a frame, after input is sampled and before the components run.</summary>
    internal void Update()
    {
        Hits.Collect(engine);
        CollectReachable();
        if (Focused is null || !reachable.Contains(Focused)) moved = false;
        if (!moved) Focused = DefaultButton();
        if (Focused is null) return;
        var input = engine.Input;
        if (Take(input, Key.Up)) MoveTo(Nearest(new Vector2(0, 1)));
        if (Take(input, Key.Down)) MoveTo(Nearest(new Vector2(0, -1)));
        if (Take(input, Key.Left)) MoveTo(Nearest(new Vector2(-1, 0)));
        if (Take(input, Key.Right)) MoveTo(Nearest(new Vector2(1, 0)));
        if (Take(input, Key.Tab)) MoveTo(InReadingOrder(1));
        if (Take(input, Key.BackTab)) MoveTo(InReadingOrder(-1));
        if (Take(input, Key.Enter) | Take(input, Key.Space)) Press();
    }

    private void Press()
    {
        if (Focused is not { } button || !button.Click()) return;
        engine.Log.Info("click " + button.Owner.Name);
    }

    private void MoveTo(Button? button)
    {
        if (button is null) return;
        Focused = button;
        moved = true;
    }

    private bool Take(InputState input, Key key) => input.KeyDown(key) && !Claimed(key) && input.TakeKeyDown(key);

    private bool Claimed(Key key)
    {
        var items = Hits.Stack;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].Owner.GetComponent<KeyShortcut>() is not { } shortcut || Array.IndexOf(shortcut.Keys, key) < 0) continue;
            if (shortcut.Owner.GetComponent<Button>() is { } b && Reaches(b)) return true;
        }
        return false;
    }

    private void CollectReachable()
    {
        reachable.Clear();
        var items = Hits.Stack;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].Owner.GetComponent<Button>() is not { Navigable: true } b || reachable.Contains(b)) continue;
            if (Reaches(b)) reachable.Add(b);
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
        var from = Centre(Focused!);
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in reachable)
        {
            if (b == Focused) continue;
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
        var current = Focused!;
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
