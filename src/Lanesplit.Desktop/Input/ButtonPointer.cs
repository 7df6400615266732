using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Desktop;

/// <summary>
/// Clicks buttons the way a touch screen does: press and release over the same button. What the pointer is over
/// comes from the hit-test the console's press uses too, so a popup's panel shields the buttons drawn below it.
/// </summary>
internal sealed class ButtonPointer
{
    private readonly Engine engine;
    private readonly UiHitTest hits = new();
    private readonly Log? log;
    private Button? pressed;
    private Button? hovered;

    public ButtonPointer(Engine engine, Log? log = null)
    {
        this.engine = engine;
        this.log = log;
    }

    public void Update(Vector2 canvasPoint, bool held, bool down, bool up)
    {
        hits.Collect(engine);
        var hit = hits.ButtonAt(canvasPoint);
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
}
