/*
 * Builds the riding HUD and wires it to the ride. Build makes the canvas and the ride panel,
 * stores the labels, signs and near-miss counter that change during play in the GameController's
 * fields, and returns the popup controller and the panel. The helpers each make one piece, with
 * the signs hidden and the gauge empty. Positions are offsets from the panel's centre with y
 * upward: the top bar at 440, 80 high, reaches 480, half of a 960-high screen.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>The canvas with the popup controller and the ride panel: distance, coins, speed with its gauge, the weapon held, and the two signs.</summary>
internal static partial class PlayHud
{
    private static readonly Color HudBack = Palette.HudBack;
    private static readonly Color Caption = Palette.Caption;

    public static (ButtonAction Popups, SceneObject RidePanel) Build(Scene scene, GameController ride)
    {
        var canvasObject = scene.Create("Canvas");
        canvasObject.AddComponent<Canvas>();
        var popups = canvasObject.AddComponent<ButtonAction>();
        var panel = scene.Create("RidePanel", canvasObject.Transform);
        var p = panel.Transform;
        // Opaque, so balloons and birds pass behind it rather than through it.
        Primitives.Panel(scene, "topBar", p, new Vector2(0, 440), new Vector2(540, 80), Palette.HudBar);
        Primitives.Text(scene, "distanceCaption", p, new Vector2(-170, 460), new Vector2(180, 24), "DISTANCE", 16, Caption);
        // The distance grows through a run, so the label may shrink to stay within its 180 width,
        // with NumberFloor as the limit. FitTo hands the label back, which lets it be stored in
        // the same statement.
        ride.distanceText = Primitives.Text(scene, "distance", p, new Vector2(-170, 428), new Vector2(180, 40), "0", 34, Color.White).FitTo(TextFit.Shrink, MenuUi.NumberFloor(34));
        Primitives.Panel(scene, "coinIcon", p, new Vector2(140, 440), new Vector2(30, 30), Palette.CoinGold, 15);
        ride.scoreText = Primitives.Text(scene, "coins", p, new Vector2(210, 440), new Vector2(110, 40), "0", 34, Color.White, TextAlign.Left).FitTo(TextFit.Shrink, MenuUi.NumberFloor(34));
        Primitives.Panel(scene, "speedBack", p, new Vector2(0, -400), new Vector2(190, 120), HudBack, 24);
        var speed = Primitives.Text(scene, "speed", p, new Vector2(0, -388), new Vector2(180, 70), "0", 64, Color.White);
        speed.Bold = true;
        ride.textKm = speed;
        Primitives.Text(scene, "speedUnit", p, new Vector2(0, -440), new Vector2(180, 24), "km/h", 18, Caption);
        BuildGauge(scene, p);
        BuildWeaponIcon(scene, p, new Vector2(-186, -412));
        ride.warning = BuildWarning(scene, p);
        ride.speedUpImage = BuildSpeedUpSign(scene, p);
        // PlayFeelFields reads the counter back from this field and writes null when it is not
        // set.
        ride.nearMisses = BuildNearMisses(scene, p);
        return (popups, panel);
    }

    /// <summary>
    /// The title and hint are children of the sign, placed from its centre, so activating the
    /// returned object shows them all.
    /// </summary>
    private static SceneObject BuildWarning(Scene scene, Transform parent)
    {
        var sign = Primitives.Panel(scene, "Warning", parent, new Vector2(0, 170), new Vector2(380, 96), new Color(206, 36, 36, 225), 18).Owner;
        Primitives.Text(scene, "warningTitle", sign.Transform, new Vector2(0, 14), new Vector2(360, 44), "OFF ROAD!", 38, Color.White).Bold = true;
        Primitives.Text(scene, "warningHint", sign.Transform, new Vector2(0, -24), new Vector2(360, 24), "steer back between the barriers", 18, new Color(255, 226, 226));
        sign.SetActive(false);
        return sign;
    }

    private static SceneObject BuildSpeedUpSign(Scene scene, Transform parent)
    {
        // High under the top bar, clear of the coin count that rises over the rider.
        var sign = Primitives.Text(scene, "SpeedUp", parent, new Vector2(0, 334), new Vector2(400, 60), "SPEED UP!", 50, new Color(255, 170, 30));
        sign.Bold = true;
        sign.Owner.SetActive(false);
        // It starts small, so the first speed-up shows it growing.
        sign.Transform.LocalScale = new Vector3(0.3f);
        var grow = sign.Owner.AddComponent<SpeedUp>();
        // OutBack runs a little past its end value and then settles, which gives the growth a pop.
        grow.type = Ease.OutBack;
        grow.timeScale = 0.35f;
        grow.timeWait = 1.2f;
        return sign.Owner;
    }

    /// <summary>"CLOSE!" just over the rider's helmet, the combo under it; both hidden until a close pass.</summary>
    private static NearMisses BuildNearMisses(Scene scene, Transform parent)
    {
        // The counter has its own object outside the ride panel, so its frame-by-frame tracking of
        // the cars does not hang on the panel being active. Only its two labels sit in the panel.
        var counter = scene.Create("NearMisses").AddComponent<NearMisses>();
        var close = Primitives.Text(scene, "Close", parent, new Vector2(0, 118), new Vector2(300, 54), "CLOSE!", 46, new Color(120, 236, 255));
        close.Bold = true;
        // Both labels are left active here; the counter's first run turns them off. This one is
        // kept as an object because its text is fixed, while the combo is kept as a label because
        // its number is rewritten. A lone pass shows no combo, so the number starts at 2.
        counter.close = close.Owner;
        var combo = Primitives.Text(scene, "Combo", parent, new Vector2(0, 76), new Vector2(300, 34), "COMBO x2", 28, Palette.CoinGold);
        combo.Bold = true;
        counter.comboText = combo;
        return counter;
    }

    /// <summary>A bar over the speed read-out, filled by the gauge.</summary>
    private static void BuildGauge(Scene scene, Transform panel)
    {
        Primitives.Panel(scene, "speedGaugeBack", panel, new Vector2(0, -326), new Vector2(176, 14), new Color(16, 20, 30, 200), 7);
        // 6 less than the back each way (176 - 170 and 14 - 8), which leaves an edge of 3 all
        // round.
        var gauge = Primitives.Panel(scene, "speedGauge", panel, new Vector2(0, -326), new Vector2(170, 8), new Color(255, 150, 30), 4);
        gauge.Fill = FillMethod.Horizontal;
        // The fill is a share of the bar's width: 0 shows nothing, and 0.5 would show 85 of the
        // 170.
        gauge.FillAmount = 0;
        gauge.Owner.AddComponent<KMController>();
    }
}
