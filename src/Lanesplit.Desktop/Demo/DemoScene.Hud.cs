/*
 * Builds the demo's canvas: a top bar, a table of numbers, gauges, a pause button and a title.
 * BuildHud creates the canvas and passes its transform to BuildTable and BuildGauges; the labels
 * and images that change are stored in DemoMotion, which updates them as the ride goes on, while
 * the rest stay as built. Positions are centres measured from the middle of the canvas with y
 * upwards, so the top bar at 440, 80 high, spans 400 to 480.
 */
using System.Numerics;
using Lanesplit.Platform;
using static Lanesplit.Platform.Primitives;

namespace Lanesplit.Desktop;

internal static partial class DemoScene
{
    private static readonly Color Panel = Palette.HudBack;
    private static readonly Color Caption = Palette.Caption;

    /// <summary>
    /// The order matters: each row's index is its index in motion.numbers, where DemoMotion gives
    /// entry 0 the " m" suffix and picks the multiplier by index.
    /// </summary>
    private static readonly string[] Rows = ["Lane left", "Lane middle", "Lane right", "Cars passed", "Riders down", "Coins", "Best run", "Top speed"];

    private static void BuildHud(Scene scene, DemoMotion motion)
    {
        var canvas = scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var c = canvas.Transform;
        Box(scene, "topBar", c, new Vector2(0, 440), new Vector2(540, 80), Panel, 0);
        Text(scene, c, new Vector2(-170, 462), new Vector2(180, 24), "DISTANCE", 16, Caption);
        motion.distance = Text(scene, c, new Vector2(-170, 430), new Vector2(180, 40), "0", 34, Color.White);
        // A radius of half the side turns the square into a disc; the pause button does the same
        // with 64 and 32.
        Box(scene, "coinIcon", c, new Vector2(140, 440), new Vector2(30, 30), Palette.CoinGold, 15);
        motion.coins = Text(scene, c, new Vector2(210, 440), new Vector2(110, 40), "0", 34, Color.White, TextAlign.Left);
        BuildTable(scene, c, motion);
        BuildGauges(scene, c, motion);
        var pause = Box(scene, "Pause", c, new Vector2(222, 360), new Vector2(64, 64), new Color(255, 255, 255, 210), 32);
        pause.Owner.AddComponent<Button>();
        Text(scene, pause.Transform, new Vector2(222, 360), new Vector2(64, 64), "II", 30, new Color(30, 34, 44)).Bold = true;
        // The counts in this title are fixed text, so they need changing by hand when the scene
        // grows or shrinks.
        var title = Text(scene, c, new Vector2(0, 300), new Vector2(500, 60), "Window demo: 170 primitives, 20+ labels", 22, Color.White);
        title.Bold = true;
    }

    private static void BuildTable(Scene scene, Transform canvas, DemoMotion motion)
    {
        Box(scene, "table", canvas, new Vector2(-150, 120), new Vector2(220, 290), Panel, 16);
        for (var i = 0; i < Rows.Length; i++)
        {
            // Eight rows run from y 240 down to 16, inside the panel's 265 to -25. A ninth would
            // sit at -16 and reach -31, below the panel's edge, so a longer table needs a taller
            // box.
            var y = 240 - i * 32;
            Text(scene, canvas, new Vector2(-190, y), new Vector2(130, 30), Rows[i], 17, Caption, TextAlign.Left);
            // The number's box overlaps the caption's by 15 units (-140 to -125); the captions
            // align left and the numbers right to keep their text apart.
            motion.numbers.Add(Text(scene, canvas, new Vector2(-95, y), new Vector2(90, 30), "0", 19, Color.White, TextAlign.Right));
        }
    }

    private static void BuildGauges(Scene scene, Transform canvas, DemoMotion motion)
    {
        Box(scene, "speedBack", canvas, new Vector2(0, -400), new Vector2(190, 120), Panel, 24);
        var speed = Text(scene, canvas, new Vector2(0, -388), new Vector2(180, 70), "0", 64, Color.White);
        speed.Bold = true;
        motion.speed = speed;
        Text(scene, canvas, new Vector2(0, -440), new Vector2(180, 24), "km/h", 18, Caption);
        Box(scene, "barBack", canvas, new Vector2(0, -318), new Vector2(300, 16), Panel, 8);
        // Same place and size as barBack: the bar is built at full width and FillAmount decides
        // how much of it shows, so the two boxes must be changed together.
        motion.bar = Box(scene, "bar", canvas, new Vector2(0, -318), new Vector2(300, 16), new Color(80, 200, 120), 8);
        motion.bar.Fill = FillMethod.Horizontal;
        Box(scene, "dialBack", canvas, new Vector2(190, -400), new Vector2(90, 90), Panel, 14);
        // Smaller than its 90-unit back, which leaves a 7-unit rim around the dial.
        motion.dial = Box(scene, "dial", canvas, new Vector2(190, -400), new Vector2(76, 76), new Color(255, 170, 30), 0);
        motion.dial.Fill = FillMethod.Radial;
        Text(scene, canvas, new Vector2(190, -400), new Vector2(80, 30), "GAS", 18, Color.White).Bold = true;
        Text(scene, canvas, new Vector2(-190, -400), new Vector2(120, 80), "hold to\nspeed up", 18, Caption);
    }

    /// <summary>
    /// Panel with arguments is the method imported from Primitives. The Color field of the same
    /// name cannot be called, so the compiler passes over it.
    /// </summary>
    private static Image Box(Scene scene, string name, Transform parent, Vector2 position, Vector2 size, Color color, float radius) =>
        Panel(scene, name, parent, position, size, color, radius);

    private static Label Text(Scene scene, Transform parent, Vector2 position, Vector2 size, string text, float fontSize, Color color, TextAlign align = TextAlign.Center)
    {
        // The class name is needed: a plain Text here would mean this method, which hides the
        // imported one.
        var label = Primitives.Text(scene, "label", parent, position, size, text, fontSize, color, align);
        // Callers give canvas coordinates even for a label inside another box: "II" passes 222,
        // 360, the same as its parent Pause, where an offset from the parent would be 0, 0.
        // Setting Position again places such a label by those coordinates.
        if (parent.Owner.GetComponent<RectTransform>() is not null) label.Transform.Position = new Vector3(position, 0);
        return label;
    }
}
