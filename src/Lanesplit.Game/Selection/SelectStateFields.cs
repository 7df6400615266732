/*
 * Writes the selected index, the state and each bike's lock flag for the console.
 */
using System.Text.Json;
using Lanesplit.Platform;

namespace Lanesplit.Game.Selection;

/// <summary>The selection scene's fields of the automation console's state line.</summary>
internal static class SelectStateFields
{
    public static void Write(Utf8JsonWriter w, Engine engine)
    {
        var select = SelectController.selector;
        // The selector is static, so it is checked for being alive and belonging to this engine;
        // otherwise no field is written.
        if (engine.Scenes.ActiveSceneName != Constants.MODEL_SCENE || select is null || !select.IsAlive || select.Engine != engine) return;
        w.WriteNumber("selectIndex", select.selectIndex);
        w.WriteString("selectState", select.SelectState.ToString());
        w.WriteStartArray("locked");
        foreach (var moto in JXLib.jxLib?.motos ?? []) w.WriteBooleanValue(moto.locked);
        w.WriteEndArray();
    }
}
