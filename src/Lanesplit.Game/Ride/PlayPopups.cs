using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>
/// The play scene's popups over the ride, in the popup controller's order after the ride panel: pause, continue,
/// game over, help, rating, video offer and lost connection. Each is a dimmed backdrop with a card on it; buttons are
/// named after the operation they call.
/// </summary>
internal sealed partial class PlayPopups
{
    private readonly MenuUi ui;
    private readonly ButtonAction popups;
    private readonly Transform canvas;
    private Transform? pauseCard;

    private PlayPopups(Scene scene, ButtonAction popups)
    {
        ui = new MenuUi(scene);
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
        var settings = SettingsPopup.Build(ui, canvas);
        ui.Button(pauseCard!, nameof(SettingsPanel.OpenSettings), "\u2699", new Vector2(-168, 208), new Vector2(56, 56), MenuUi.Quiet, settings.OpenSettings);
    }

    private void AddPauseButton(Transform ridePanel)
    {
        var pause = ui.Button(ridePanel, nameof(ButtonAction.Pause), "II", new Vector2(0, 440), new Vector2(64, 56), MenuUi.Quiet, popups.Pause);
        pause.Require<Image>().Color = new Color(255, 255, 255, 40);
        // While riding the arrows steer and Space throttles: the keys never focus the ride's own controls.
        pause.Require<Button>().Navigable = false;
        Keys(pause, Key.P);
    }

    /// <summary>Keys that press the button on a desktop keyboard.</summary>
    private static void Keys(SceneObject button, params Key[] keys) => button.AddComponent<KeyShortcut>().Keys = keys;

    /// <summary>An optional caption, a coin and its number (shrunk to fit <paramref name="width"/>), read left to right around <paramref name="at"/>.</summary>
    private Label CoinRow(Transform parent, string name, Vector2 at, string caption, float fontSize, float width = 160)
    {
        var row = ui.Group(parent, name + "Row", at);
        var size = fontSize * 0.8f;
        var iconX = caption.Length > 0 ? 14f : -40f;
        if (caption.Length > 0) ui.Text(row, name + "Caption", new Vector2(-90, 0), new Vector2(160, fontSize + 8), caption, fontSize * 0.55f, MenuUi.Caption, TextAlign.Right);
        ui.Panel(row, name + "Icon", new Vector2(iconX, 0), new Vector2(size, size), MenuUi.Gold, size / 2);
        var start = iconX + size / 2 + 8;
        return ui.Text(row, name, new Vector2(start + width / 2, 0), new Vector2(width, fontSize + 8), "0", fontSize, Color.White, TextAlign.Left)
            .FitTo(TextFit.Shrink, MenuUi.NumberFloor(fontSize));
    }
}
