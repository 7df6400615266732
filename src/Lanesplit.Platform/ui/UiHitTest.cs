using System.Numerics;

namespace Lanesplit.Platform;

/// <summary>
/// What a touch at a canvas point reaches: the topmost image or button under it decides, so a popup's panel or
/// blocker shields the buttons drawn below it. Canvases stack by sort order, children over their parents, as drawn.
/// The window's pointer and the console's press both ask it; it keeps its buffers between walks.
/// </summary>
public sealed class UiHitTest
{
    private static readonly Vector2 HalfScreen = new(Canvas.ReferenceWidth / 2, Canvas.ReferenceHeight / 2);

    private readonly List<RectTransform> canvasItems = new();
    private readonly List<(int SortOrder, int Start, int End)> canvases = new();
    private readonly List<RectTransform> stack = new();

    /// <summary>The rects that take touches, bottom first; valid until the next walk.</summary>
    public IReadOnlyList<RectTransform> Stack => stack;

    /// <summary>Walks the active scene and the survivors as they stand now.</summary>
    public void Collect(Engine engine)
    {
        canvasItems.Clear();
        canvases.Clear();
        stack.Clear();
        if (engine.ActiveScene is { } active) VisitRoots(active);
        VisitRoots(engine.Survivors);
        Sort();
    }

    /// <summary>The button a touch at the point clicks, or null when the topmost item there is no live button.</summary>
    public Button? ButtonAt(Vector2 canvasPoint) => ButtonOf(TopAt(canvasPoint));

    /// <summary>The topmost touchable item under the point, or null over bare scene.</summary>
    public RectTransform? TopAt(Vector2 canvasPoint)
    {
        for (var i = stack.Count - 1; i >= 0; i--)
        {
            if (stack[i].Contains(canvasPoint)) return stack[i];
        }
        return null;
    }

    /// <summary>Where a finger lands to press the button: the centre of its part on screen; null when none of it is.</summary>
    public static Vector2? TapPoint(Button button)
    {
        if (button.Owner.GetComponent<RectTransform>() is not { } rect) return null;
        var half = rect.Size * Vector2.Abs(rect.CanvasScale) * 0.5f;
        var low = Vector2.Max(rect.CanvasCenter - half, -HalfScreen);
        var high = Vector2.Min(rect.CanvasCenter + half, HalfScreen);
        if (low.X > high.X || low.Y > high.Y) return null;
        return (low + high) * 0.5f;
    }

    /// <summary>Why a tap cannot reach the button, or null when a tap at its <see cref="TapPoint"/> clicks it.</summary>
    public string? Unreachable(Button button)
    {
        if (TapPoint(button) is not { } point) return "is off screen";
        var top = TopAt(point);
        if (ButtonOf(top) == button) return null;
        return top is null ? "is not drawn" : "is covered by " + Describe(top.Transform);
    }

    /// <summary>The covering object and the panel it belongs to (the canvas's child holding it), e.g. "card" of "PopupLostConnect".</summary>
    private static string Describe(Transform t)
    {
        var panel = t;
        while (panel.Parent is { } parent && parent.Owner.GetComponent<Canvas>() is null) panel = parent;
        var name = $"\"{t.Owner.Name}\"";
        return panel == t ? name : $"{name} of \"{panel.Owner.Name}\"";
    }

    private static Button? ButtonOf(RectTransform? rect)
    {
        for (var t = rect?.Transform; t is not null; t = t.Parent)
        {
            if (t.Owner.GetComponent<Button>() is { } b) return b.IsActiveAndEnabled && b.Interactable ? b : null;
        }
        return null;
    }

    private void VisitRoots(Scene scene)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i], false);
    }

    private void Visit(SceneObject obj, bool inCanvas)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var opens = !inCanvas && obj.GetComponent<Canvas>() is { IsActiveAndEnabled: true };
        if (opens) canvases.Add((obj.Require<Canvas>().SortOrder, canvasItems.Count, canvasItems.Count));
        if (inCanvas || opens) AddItem(obj);
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).Owner, inCanvas || opens);
        if (opens) canvases[^1] = canvases[^1] with { End = canvasItems.Count };
    }

    private void AddItem(SceneObject obj)
    {
        if (obj.GetComponent<RectTransform>() is not { } rect) return;
        var touchable = obj.GetComponent<Image>() is { IsActiveAndEnabled: true } || obj.GetComponent<Button>() is not null;
        if (touchable) canvasItems.Add(rect);
    }

    /// <summary>Stable by sort order (a handful of canvases), then the items copied in that order.</summary>
    private void Sort()
    {
        for (var i = 1; i < canvases.Count; i++)
        {
            var current = canvases[i];
            var j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > current.SortOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = current;
        }
        for (var i = 0; i < canvases.Count; i++)
        {
            for (var k = canvases[i].Start; k < canvases[i].End; k++) stack.Add(canvasItems[k]);
        }
    }
}
