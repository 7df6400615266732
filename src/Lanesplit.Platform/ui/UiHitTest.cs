using System.Numerics;

namespace Lanesplit.Platform;

/// <summary>
/// The canvases' elements in draw order (canvases by sort order, then hierarchy order), so the topmost one under a
/// point can be found: an image or a button takes the point, so a popup's backdrop shields what lies below it.
/// </summary>
public sealed class UiHitTest
{
    private readonly record struct Range(int SortOrder, int Start, int End);

    private readonly List<Range> canvases = new();
    private readonly List<RectTransform> collected = new();
    private readonly List<RectTransform> items = new();

    /// <summary>Takes the elements as they are now, in the active scene and the survivors.</summary>
    public void Collect(Engine engine)
    {
        canvases.Clear();
        collected.Clear();
        items.Clear();
        if (engine.ActiveScene is { } active) CollectRoots(active);
        CollectRoots(engine.Survivors);
        SortCanvases();
    }

    /// <summary>Elements topmost last.</summary>
    public IReadOnlyList<RectTransform> Items => items;

    /// <summary>The topmost element under the point, or null over bare screen.</summary>
    public RectTransform? TopAt(Vector2 canvasPoint)
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            if (items[i].Contains(canvasPoint)) return items[i];
        }
        return null;
    }

    /// <summary>A point in screen pixels (y up from the bottom) on the reference canvas, whose height fills the screen.</summary>
    public static Vector2 ToCanvas(Vector2 screen, ScreenSize size)
    {
        var unitsPerPixel = Canvas.ReferenceHeight / Math.Max(1, size.Height);
        return new Vector2((screen.X - size.Width / 2f) * unitsPerPixel, (screen.Y - size.Height / 2f) * unitsPerPixel);
    }

    /// <summary>The button that a press at <paramref name="canvasPoint"/> reaches, or null when something else is on top.</summary>
    public Button? ButtonAt(Vector2 canvasPoint) => TopAt(canvasPoint) is { } top ? ClickableOf(top.Owner) : null;

    /// <summary>On screen and not shielded: a press at its centre reaches it.</summary>
    public bool Reaches(Button button)
    {
        if (button.Owner.GetComponent<RectTransform>() is not { } rect) return false;
        var c = rect.CanvasCenter;
        if (MathF.Abs(c.X) > Canvas.ReferenceWidth / 2 || MathF.Abs(c.Y) > Canvas.ReferenceHeight / 2) return false;
        return ButtonAt(c) == button;
    }

    /// <summary>The nearest button at or above the element, when it can be clicked.</summary>
    public static Button? ClickableOf(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.Owner.GetComponent<Button>() is { } b) return b.IsActiveAndEnabled && b.Interactable ? b : null;
        }
        return null;
    }

    private void CollectRoots(Scene scene)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.ActiveSelf || root.IsDestroyed || root.GetComponent<Canvas>() is not { IsActiveAndEnabled: true } canvas) continue;
            var start = collected.Count;
            Visit(root);
            canvases.Add(new Range(canvas.SortOrder, start, collected.Count));
        }
    }

    private void Visit(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        if (obj.GetComponent<RectTransform>() is { } rect && TakesPoint(obj)) collected.Add(rect);
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).Owner);
    }

    private static bool TakesPoint(SceneObject obj) =>
        obj.GetComponent<Image>() is { IsActiveAndEnabled: true } || obj.GetComponent<Button>() is not null;

    /// <summary>Stable by sort order: a handful of canvases, so an insertion pass.</summary>
    private void SortCanvases()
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
            for (var k = canvases[i].Start; k < canvases[i].End; k++) items.Add(collected[k]);
        }
    }
}
