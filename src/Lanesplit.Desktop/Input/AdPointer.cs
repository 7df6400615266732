using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Desktop;

/// <summary>
/// The pointer inside the test ads, as on a phone where an ad is a view of its own: a full-screen ad takes every
/// press (its close button, its "visit advertiser" link), and a press on the banner follows the banner's link.
/// Like a button, a press acts when it is released over the control it went down on.
/// </summary>
internal sealed class AdPointer
{
    private enum Control
    {
        None,
        Elsewhere,
        Close,
        Visit,
        Banner,
    }

    private readonly Engine engine;
    private Control pressed;

    public AdPointer(Engine engine)
    {
        this.engine = engine;
    }

    /// <summary>True while a full-screen ad or the advertiser's page has the screen: the game gets no input then.</summary>
    public bool Covers => engine.AdsIfStarted is { } ads && ads.HasScreen;

    /// <summary>Follows one frame of the pointer; true when the ads take it, so the game must not see it.</summary>
    public bool Update(Vector2 canvasPoint, bool down, bool up)
    {
        if (engine.AdsIfStarted is not { } ads) return false;
        var hit = HitTest(ads, AdLayout.FromCanvas(canvasPoint));
        if (down) pressed = hit;
        var taken = pressed != Control.None || Covers;
        if (up)
        {
            if (pressed == hit) Act(ads, hit);
            pressed = Control.None;
        }
        return taken;
    }

    /// <summary>The back key closes a full-screen ad whose close button shows; true when an ad had the screen.</summary>
    public bool Back()
    {
        if (!Covers) return false;
        engine.AdsIfStarted!.Close(out _);
        return true;
    }

    public void Cancel() => pressed = Control.None;

    private Control HitTest(AdNetworks ads, Vector2 point)
    {
        if (ads.IsAway) return Control.Elsewhere;
        if (ads.OnScreen is not null)
        {
            if (AdLayout.Contains(AdLayout.Close, point)) return Control.Close;
            return AdLayout.Contains(AdLayout.Visit, point) ? Control.Visit : Control.Elsewhere;
        }
        return AdLayout.Banner(ads, engine.Screen) is { } strip && AdLayout.Contains(strip, point) ? Control.Banner : Control.None;
    }

    private static void Act(AdNetworks ads, Control control)
    {
        switch (control)
        {
            case Control.Close: ads.Close(out _); break;
            case Control.Visit or Control.Banner: ads.Visit(out _); break;
        }
    }
}
