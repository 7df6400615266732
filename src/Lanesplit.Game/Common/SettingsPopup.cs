/*
 * Builds the settings popup, hidden at first, and wires it to a SettingsPanel. The buttons call
 * the panel's methods, and the panel writes the stored values back into the labels that the row
 * builders return. The panel therefore has to exist before the rows, which take its methods as
 * handlers.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Common;

/// <summary>The settings popup on a canvas: one row per setting, its value between its buttons, and close.</summary>
internal static class SettingsPopup
{
    private const float RowGap = 92;
    private static readonly Vector2 Small = new(64, 56);

    public static SettingsPanel Build(MenuUi ui, Transform canvas)
    {
        var (popup, _, card) = ui.Popup(canvas, "PopupSettings", 600, "SETTINGS");
        // On the canvas, which is always active, so the back key finds it while the popup is hidden too.
        var settings = canvas.Owner.AddComponent<SettingsPanel>();
        settings.popup = popup;
        settings.fullscreenText = Switch(ui, card, 0, "FULLSCREEN", "F11", nameof(SettingsPanel.ToggleFullscreen), settings.ToggleFullscreen);
        settings.musicText = Volume(ui, card, 1, "MUSIC", nameof(SettingsPanel.MusicVolumeDown), settings.MusicVolumeDown, nameof(SettingsPanel.MusicVolumeUp), settings.MusicVolumeUp);
        settings.effectsText = Volume(ui, card, 2, "EFFECTS", nameof(SettingsPanel.EffectsVolumeDown), settings.EffectsVolumeDown, nameof(SettingsPanel.EffectsVolumeUp), settings.EffectsVolumeUp);
        settings.frameTimeText = Switch(ui, card, 3, "FRAME TIME", "", nameof(SettingsPanel.ToggleFrameTime), settings.ToggleFrameTime);
        // Built without the extra click sound, since CloseSettings plays one itself; the same
        // holds for the handlers of the rows.
        MenuUi.Default(ui.Button(card, nameof(SettingsPanel.CloseSettings), "Close", new Vector2(0, -236), new Vector2(240, 60), MenuUi.Quiet, settings.CloseSettings));
        return settings;
    }

    /// <summary>
    /// Rows 0 to 3 sit at 150, 58, -34 and -126. A row 4 would land at -218 and overlap the Close
    /// button, which spans -206 to -266.
    /// </summary>
    private static float RowY(int row) => 150 - row * RowGap;

    /// <summary>
    /// A hint lifts the caption by 8 to make room below it: row 0 has its caption at 158 and its
    /// hint at 132.
    /// </summary>
    private static void Caption(MenuUi ui, Transform card, int row, string text, string hint)
    {
        ui.Text(card, "caption" + row, new Vector2(-100, RowY(row) + (hint.Length > 0 ? 8 : 0)), new Vector2(200, 30), text, 22, Color.White, TextAlign.Left).Bold = true;
        if (hint.Length > 0) ui.Text(card, "hint" + row, new Vector2(-100, RowY(row) - 18), new Vector2(200, 20), hint, 15, MenuUi.Caption, TextAlign.Left);
    }

    private static Label Switch(MenuUi ui, Transform card, int row, string caption, string hint, string operation, Action onClick)
    {
        Caption(ui, card, row, caption, hint);
        var button = ui.Button(card, operation, "Off", new Vector2(120, RowY(row)), new Vector2(140, 56), MenuUi.Neutral, onClick);
        // Relies on MenuUi.Button naming its text child "label". The "Off" it starts with lasts
        // until the panel shows the stored value.
        return button.Find("label")!.GetComponent<Label>()!;
    }

    private static Label Volume(MenuUi ui, Transform card, int row, string caption, string down, Action onDown, string up, Action onUp)
    {
        Caption(ui, card, row, caption, "");
        ui.Button(card, down, "\u2212", new Vector2(40, RowY(row)), Small, MenuUi.Neutral, onDown);
        ui.Button(card, up, "+", new Vector2(180, RowY(row)), Small, MenuUi.Neutral, onUp);
        // The value spans 75 to 145, between buttons that end at 72 and begin at 148, so a long
        // number shrinks, down to 11.2, instead of growing wider.
        return ui.Text(card, caption.ToLowerInvariant() + "Value", new Vector2(110, RowY(row)), new Vector2(70, 40), "10", 28, MenuUi.Gold).FitTo(TextFit.Shrink, MenuUi.NumberFloor(28));
    }
}
