/*
 * Copies the state of the shared JXLib.jxLib into one nested object, so the caller's writer must
 * already be inside a JSON object.
 */
using System.Text.Json;
using Lanesplit.Platform;

namespace Lanesplit.Game.Promotion;

/// <summary>The promotion records on the automation console's state line, in every scene.</summary>
internal static class PromotionStateFields
{
    public static void Write(Utf8JsonWriter w, Engine engine)
    {
        // With no library, or one that belongs to another engine, the field is left out rather
        // than written as null.
        if (JXLib.jxLib is not { } lib || lib.Engine != engine) return;
        w.WriteStartObject("promotion");
        w.WriteBoolean("dataInfo", lib.dataInfo is not null);
        w.WriteNumber("smartMoreApps", lib.smartMoreApps.Count);
        if (lib.InstallApp is { } offers) w.WriteNumber("installApp", offers.Count);
        else w.WriteNull("installApp");
        if (lib.sCoin is { } coin) w.WriteString("sCoin", coin);
        else w.WriteNull("sCoin");
        w.WriteEndObject();
    }
}
