using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Desktop;

/// <summary>
/// Clicks buttons the way a touch screen does: press and release over the same button. The topmost image under
/// the pointer takes the press, so a popup's panel shields the buttons drawn below it.
/// </summary>
internal sealed class ButtonPointer
{
    private readonly SceneWalk walk;
    private readonly Log? log;
    private Button? pressed;
    private Button? hovered;

    public ButtonPointer(SceneWalk walk, Log? log = null)
    {
        this.walk = walk;
        this.log = log;
    }

    public void Update(Vector2 canvasPoint, bool held, bool down, bool up)
    {
        var hit = HitTest(canvasPoint);
        if (down) pressed = hit;
        if (up)
        {
            var target = pressed;
            pressed = null;
            if (target is not null && target == hit && target.IsAlive && target.Click()) log?.Info("click " + target.Owner.Name);
        }
        Hover(hit, held);
    }

    /// <summary>Focus went away: nothing stays pressed or hovered.</summary>
    public void Cancel()
    {
        pressed = null;
        Hover(null, false);
    }

    private void Hover(Button? hit, bool held)
    {
        if (hovered is not null && hovered != hit) hovered.SetHover(false, false);
        hovered = hit;
        hit?.SetHover(true, held && pressed == hit);
    }

    /// <summary>The last-drawn frame's items, topmost first: the first image or button under the point decides.</summary>
    private Button? HitTest(Vector2 point)
    {
        var items = walk.Ui.AsSpan();
        for (var i = items.Length - 1; i >= 0; i--)
        {
            ref readonly var item = ref items[i];
            if (item.Rect is null || (item.Image is null && item.Button is null) || !item.Contains(point)) continue;
            if (item.Owner.IsDestroyed || !item.Owner.ActiveInHierarchy) continue;
            return ButtonOf(item.Owner);
        }
        return null;
    }

    private static Button? ButtonOf(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.Owner.GetComponent<Button>() is { } b) return b.IsActiveAndEnabled && b.Interactable ? b : null;
        }
        return null;
    }
}
