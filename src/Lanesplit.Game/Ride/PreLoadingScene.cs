/*
 * Builds a fixed card and a progress bar, and leaves the timing to the PreLoadingController on the
 * canvas. That component starts loading the play scene in the background and lets it take over
 * once the wait has passed.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>The "get ready" card shown for the 2 s before every ride, with a riding tip and a filling bar.</summary>
internal static class PreLoadingScene
{
    public static void Build(Scene scene)
    {
        MenuLook.Camera(scene, MenuLook.Night);
        scene.Create("ShowAds").AddComponent<ShowAds>();
        var ui = new MenuUi(scene);
        var canvas = ui.Canvas("Canvas");
        MenuLook.Backdrop(ui, canvas);
        var pre = canvas.Owner.AddComponent<PreLoadingController>();
        var card = ui.CardOn(ui.Group(canvas, "getReady", new Vector2(0, 60)), 300);
        ui.Text(card, "title", new Vector2(0, 84), new Vector2(400, 70), "GET READY", 58, Color.White).Bold = true;
        ui.Panel(card, "underline", new Vector2(0, 40), new Vector2(200, 6), MenuUi.Gold, 3);
        ui.Text(card, "tipCaption", new Vector2(0, -10), new Vector2(400, 28), "TIP", 20, MenuUi.Gold).Bold = true;
        ui.Text(card, "tip", new Vector2(0, -48), new Vector2(410, 30), "Hold the throttle to pass the traffic", 21, Color.White);
        ui.Text(card, "tip2", new Vector2(0, -82), new Vector2(410, 30), "and tilt to split the lanes", 21, Color.White);
        // The controller leaves the bar alone while this field is null, so it must be set here.
        // The fill is elapsed time over 2 s: 0.5 after one second.
        pre.progressBar = MenuLook.ProgressBar(ui, canvas, new Vector2(0, -260), "STARTING THE ENGINE");
    }
}
