using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game;

/// <summary>
/// The play scene's popups over the ride, in the popup controller's order after the ride panel: pause, continue,
/// game over, help, rating, video offer and lost connection. Each is a dimmed backdrop with a card on it; buttons are
/// named after the operation they call.
/// </summary>
internal sealed partial class PlayPopups
{
    private static readonly Color Backdrop = new(6, 10, 18, 180);
    private static readonly Color Card = new(24, 30, 46, 244);
    private static readonly Color CardEdge = new(255, 196, 48);
    private static readonly Color Title = new(255, 255, 255);
    private static readonly Color Caption = new(176, 188, 206);
    private static readonly Color Gold = new(250, 200, 40);
    private static readonly Color Go = new(44, 168, 88);
    private static readonly Color Neutral = new(58, 108, 196);
    private static readonly Color Quiet = new(70, 78, 96);
    private static readonly Color Stop = new(196, 56, 52);

    private readonly Scene scene;
    private readonly ButtonAction popups;
    private readonly Transform canvas;
    private readonly Dictionary<string, int> buttonNames = new(StringComparer.Ordinal);

    private PlayPopups(Scene scene, ButtonAction popups)
    {
        this.scene = scene;
        this.popups = popups;
        canvas = popups.Transform;
    }

    /// <summary>The popups go on the HUD's canvas, beside the ride panel that is the first of them.</summary>
    public static void Build(Scene scene, GameController ride, ButtonAction popups, SceneObject ridePanel) =>
        new PlayPopups(scene, popups).BuildAll(ride, ridePanel);

    private void BuildAll(GameController ride, SceneObject ridePanel)
    {
        AddPauseButton(ridePanel.Transform);
        popups.lstPopUp =
        [
            ridePanel,
            BuildPause(),
            BuildContinue(ride),
            BuildGameOver(),
            BuildHelp(),
            BuildRate(),
            BuildVideoOffer(),
            BuildLostConnect(ride),
        ];
    }

    private void AddPauseButton(Transform ridePanel)
    {
        var pause = Button(ridePanel, nameof(ButtonAction.Pause), "II", new Vector2(0, 440), new Vector2(64, 56), Quiet, popups.Pause);
        pause.Require<Image>().Color = new Color(255, 255, 255, 40);
        Keys(pause, Key.P);
    }

    /// <summary>A popup: a full-screen dimmed backdrop and, in a window that can be shaken, a rounded card with a rim.</summary>
    private (SceneObject Popup, Transform Card) Popup(string name, float height, string title)
    {
        var root = Panel(canvas, name, Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight), Backdrop, 0).Owner;
        root.SetActive(false);
        var window = Primitives.Empty(scene, "window", root.Transform, Vector3.Zero).Transform;
        Panel(window, "cardEdge", Vector2.Zero, new Vector2(448, height + 8), CardEdge, 32);
        var card = Panel(window, "card", Vector2.Zero, new Vector2(440, height), Card, 28).Transform;
        var top = height / 2;
        Text(card, "title", new Vector2(0, top - 52), new Vector2(400, 56), title, 44, Title).Bold = true;
        return (root, card);
    }

    private SceneObject Button(Transform parent, string operation, string text, Vector2 at, Vector2 size, Color color, Action onClick)
    {
        var button = Panel(parent, UniqueName(operation), at, size, color, size.Y / 2).Owner;
        button.AddComponent<Button>().AddListener(onClick);
        Text(button.Transform, "label", Vector2.Zero, size, text, size.Y * 0.42f, Color.White).Bold = true;
        return button;
    }

    /// <summary>Keys that press the button on a desktop keyboard.</summary>
    private static void Keys(SceneObject button, params Key[] keys) => button.AddComponent<KeyShortcut>().Keys = keys;

    /// <summary>A second button of the scene calling the same operation is named "Operation#2", and so on.</summary>
    private string UniqueName(string operation)
    {
        var count = buttonNames.GetValueOrDefault(operation) + 1;
        buttonNames[operation] = count;
        return count == 1 ? operation : operation + "#" + count;
    }

    private Image Panel(Transform parent, string name, Vector2 at, Vector2 size, Color color, float radius) =>
        Primitives.Panel(scene, name, parent, at, size, color, radius);

    private Label Text(Transform parent, string name, Vector2 at, Vector2 size, string text, float fontSize, Color color, TextAlign align = TextAlign.Center) =>
        Primitives.Text(scene, name, parent, at, size, text, fontSize, color, align);

    /// <summary>An optional caption, a coin and its number (shrunk to fit <paramref name="width"/>), read left to right around <paramref name="at"/>.</summary>
    private Label CoinRow(Transform parent, string name, Vector2 at, string caption, float fontSize, float width = 160)
    {
        var row = Primitives.Empty(scene, name + "Row", parent, new Vector3(at, 0)).Transform;
        var size = fontSize * 0.8f;
        var iconX = caption.Length > 0 ? 14f : -40f;
        if (caption.Length > 0) Text(row, name + "Caption", new Vector2(-90, 0), new Vector2(160, fontSize + 8), caption, fontSize * 0.55f, Caption, TextAlign.Right);
        Panel(row, name + "Icon", new Vector2(iconX, 0), new Vector2(size, size), Gold, size / 2);
        var start = iconX + size / 2 + 8;
        return Text(row, name, new Vector2(start + width / 2, 0), new Vector2(width, fontSize + 8), "0", fontSize, Color.White, TextAlign.Left)
            .FitTo(TextFit.Shrink, MenuUi.NumberFloor(fontSize));
    }
}
