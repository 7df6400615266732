using System.Text.Json;
using Lanesplit.Platform;

namespace Lanesplit.Game.Replays;

/// <summary>The ride's "ghost" field of the state line: where the best run's rider is drawn, or null.</summary>
internal static class GhostStateFields
{
    public static void Write(Utf8JsonWriter w, Engine engine)
    {
        if (engine.Scenes.ActiveSceneName != Constants.PLAY_SCENE) return;
        if (Ghost.current is not { IsAlive: true } ghost || ghost.Engine != engine || ghost.Shown is not { } at)
        {
            w.WriteNull("ghost");
            return;
        }
        w.WriteStartObject("ghost");
        w.WriteNumber("x", Math.Round(at.X, 3));
        w.WriteNumber("z", Math.Round(at.Z, 3));
        w.WriteEndObject();
    }
}
