using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Common;

/// <summary>
/// The menu screens' UI pieces, in the look of the ride's popups: rounded cards with a gold rim over a dimmed
/// backdrop, pill buttons named after the operation they call, coin rows. One per scene being built.
/// </summary>
internal sealed class MenuUi
{
    public static readonly Color Backdrop = Palette.Backdrop;
    public static readonly Color Card = Palette.Card;
    public static readonly Color CardEdge = Palette.CardEdge;
    public static readonly Color Caption = Palette.CardCaption;
    public static readonly Color Gold = Palette.CoinGold;
    public static readonly Color Go = Palette.Go;
    public static readonly Color Neutral = Palette.Neutral;
    public static readonly Color Quiet = Palette.Quiet;
    public static readonly Color Stop = Palette.Stop;
    public static readonly Color Bar = Palette.HudBack;
    public static readonly Color Dim = Palette.Dim;
    public static readonly Color SoundOff = new(110, 52, 56);

    private readonly Dictionary<string, int> buttonNames = new(StringComparer.Ordinal);

    public MenuUi(Scene scene)
    {
        Scene = scene;
    }

    public Scene Scene { get; }

    /// <summary>A canvas root; higher sort orders draw on top.</summary>
    public Transform Canvas(string name, int sortOrder = 0)
    {
        var obj = Scene.Create(name);
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        return obj.Transform;
    }

    public Image Panel(Transform parent, string name, Vector2 at, Vector2 size, Color color, float radius = 0) =>
        Primitives.Panel(Scene, name, parent, at, size, color, radius);

    public Label Text(Transform parent, string name, Vector2 at, Vector2 size, string text, float fontSize, Color color, TextAlign align = TextAlign.Center) =>
        Primitives.Text(Scene, name, parent, at, size, text, fontSize, color, align);

    public Transform Group(Transform parent, string name, Vector2 at) => Primitives.Empty(Scene, name, parent, new Vector3(at, 0)).Transform;

    /// <summary>A pill button; <paramref name="click"/> adds the click sound for operations that play none themselves.</summary>
    public SceneObject Button(Transform parent, string operation, string text, Vector2 at, Vector2 size, Color color, Action onClick, bool click = false)
    {
        var button = Panel(parent, UniqueName(operation), at, size, color, size.Y / 2).Owner;
        var b = button.AddComponent<Button>();
        if (click) b.AddListener(ClickSound);
        b.AddListener(onClick);
        Text(button.Transform, "label", Vector2.Zero, size, text, size.Y * 0.42f, Color.White).Bold = true;
        return button;
    }

    /// <summary>The main button of its screen or card, focused when that comes up, so Enter or Space presses it.</summary>
    public static SceneObject Default(SceneObject button)
    {
        button.Require<Button>().IsDefault = true;
        return button;
    }

    public static void ClickSound() => SoundManager.instance?.Click();

    /// <summary>A second button of the scene calling the same operation is named "Operation#2", and so on.</summary>
    public string UniqueName(string operation)
    {
        var count = buttonNames.GetValueOrDefault(operation) + 1;
        buttonNames[operation] = count;
        return count == 1 ? operation : operation + "#" + count;
    }

    /// <summary>A popup: a full-screen dimmed backdrop and a window (the part that shakes) with a rimmed card.</summary>
    public (SceneObject Popup, Transform Window, Transform Card) Popup(Transform canvas, string name, float height, string title, bool active = false)
    {
        var root = Panel(canvas, name, Vector2.Zero, new Vector2(Lanesplit.Platform.Canvas.ReferenceWidth, Lanesplit.Platform.Canvas.ReferenceHeight), Backdrop).Owner;
        root.SetActive(active);
        var window = Group(root.Transform, "window", Vector2.Zero);
        var card = CardOn(window, height);
        Text(card, "title", new Vector2(0, height / 2 - 52), new Vector2(400, 56), title, 44, Color.White).Bold = true;
        return (root, window, card);
    }

    /// <summary>The lost-connection popup of a menu screen; <paramref name="retryClicks"/> for a retry handler that plays no click itself.</summary>
    public SceneObject LostConnectPopup(Transform canvas, Action retry, Action cancel, bool retryClicks)
    {
        var (popup, _, card) = Popup(canvas, "PopupLostConnect", 360, "NO CONNECTION");
        Text(card, "hint", new Vector2(0, 66), new Vector2(400, 30), "Connect to the internet to ride", 21, Caption);
        Default(Button(card, "ButtonRetryLostConnect", "Retry", new Vector2(0, -20), new Vector2(320, 64), Go, retry, retryClicks));
        Button(card, "ButtonCancelLostConnect", "Quit", new Vector2(0, -104), new Vector2(240, 56), Stop, cancel, click: true);
        return popup;
    }

    public Transform CardOn(Transform parent, float height, float width = 440)
    {
        Panel(parent, "cardEdge", Vector2.Zero, new Vector2(width + 8, height + 8), CardEdge, 32);
        return Panel(parent, "card", Vector2.Zero, new Vector2(width, height), Card, 28).Transform;
    }

    /// <summary>A coin and its number, the number left-aligned after the coin in <paramref name="width"/>, shrunk to fit it.</summary>
    public Label CoinRow(Transform parent, string name, Vector2 at, float fontSize, string text = "0", float width = 160)
    {
        var row = Group(parent, name + "Row", at);
        var size = fontSize * 0.8f;
        Coin(row, name + "Icon", new Vector2(-40, 0), size);
        var start = -40 + size / 2 + 8;
        return Text(row, name, new Vector2(start + width / 2, 0), new Vector2(width, fontSize + 8), text, fontSize, Color.White, TextAlign.Left)
            .FitTo(TextFit.Shrink, NumberFloor(fontSize));
    }

    /// <summary>Numbers shrink further than words before they are cut: a cut balance says nothing.</summary>
    public static float NumberFloor(float fontSize) => fontSize * 0.4f;

    /// <summary>A gold coin with a darker rim and a stamped centre.</summary>
    public void Coin(Transform parent, string name, Vector2 at, float size)
    {
        var coin = Panel(parent, name, at, new Vector2(size, size), new Color(206, 150, 20), size / 2).Transform;
        Panel(coin, "face", Vector2.Zero, new Vector2(size * 0.8f, size * 0.8f), Gold, size * 0.4f);
        Panel(coin, "stamp", Vector2.Zero, new Vector2(size * 0.22f, size * 0.44f), new Color(226, 170, 30), size * 0.1f);
    }

    /// <summary>The round sound switch: a note on a button that shows red while the sound is off.</summary>
    public SceneObject SoundButton(Transform parent, Vector2 at, float size)
    {
        var sound = Panel(parent, UniqueName(nameof(SoundController.SoundClick)), at, new Vector2(size, size), Quiet, size / 2).Owner;
        var toggle = sound.AddComponent<SoundController>();
        toggle.onColor = Quiet;
        toggle.offColor = SoundOff;
        sound.AddComponent<Button>().AddListener(toggle.SoundClick);
        Text(sound.Transform, "label", Vector2.Zero, new Vector2(size, size), "\u266A", size * 0.53f, Color.White).Bold = true;
        toggle.strike = Strike(sound.Transform, size);
        return sound;
    }

    /// <summary>A white bar across a round sound switch, shown while the sound is off.</summary>
    public SceneObject Strike(Transform button, float size)
    {
        var strike = Panel(button, "strike", Vector2.Zero, new Vector2(size * 0.72f, size * 0.1f), Color.White, size * 0.05f).Owner;
        strike.SetActive(false);
        return strike;
    }

    /// <summary>A padlock drawn from panels: shackle over a body with a keyhole.</summary>
    public Transform Padlock(Transform parent, string name, Vector2 at, float size, Color color)
    {
        var lockGroup = Group(parent, name, at);
        Panel(lockGroup, "shackle", new Vector2(0, size * 0.32f), new Vector2(size * 0.62f, size * 0.6f), color, size * 0.3f);
        Panel(lockGroup, "shackleHole", new Vector2(0, size * 0.3f), new Vector2(size * 0.36f, size * 0.42f), Card, size * 0.18f);
        Panel(lockGroup, "body", new Vector2(0, -size * 0.12f), new Vector2(size * 0.86f, size * 0.62f), color, size * 0.1f);
        Panel(lockGroup, "keyhole", new Vector2(0, -size * 0.1f), new Vector2(size * 0.12f, size * 0.24f), Card, size * 0.06f);
        return lockGroup;
    }
}
