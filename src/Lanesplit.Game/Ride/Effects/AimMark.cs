using Lanesplit.Platform;

namespace Lanesplit.Game.Ride.Effects;

/// <summary>Shows the aim's ring over its target while the aim is up; the aim itself flies and lines up unseen.</summary>
public sealed class AimMark : Component
{
    public SceneObject? aim;
    public SceneObject? look;

    protected override void OnLateFrame()
    {
        if (aim is null || look is null) return;
        var on = aim.ActiveInHierarchy;
        if (look.ActiveSelf != on) look.SetActive(on);
    }
}
