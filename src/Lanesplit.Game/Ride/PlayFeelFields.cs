/*
 * Writes three named entries, camera, nearMisses and environment, into a JSON object that the
 * caller must already have opened. Each entry has its own helper, which writes either an object or
 * an explicit null, so a reader finds the three keys whatever the scene holds.
 */
using System.Text.Json;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>The state line's view of what the ride looks and feels like: the camera, the close passes, the hour and roadside.</summary>
internal static class PlayFeelFields
{
    public static void Write(Utf8JsonWriter w, Engine engine, GameController ride)
    {
        WriteCamera(w, engine);
        WriteNearMisses(w, ride.nearMisses);
        WriteEnvironment(w, ride.surroundings);
    }

    private static void WriteCamera(Utf8JsonWriter w, Engine engine)
    {
        // One pattern covers two cases, no main camera and a main camera without a
        // CameraController; both give null.
        if (engine.MainCamera?.Owner.GetComponent<CameraController>() is not { } camera)
        {
            w.WriteNull("camera");
            return;
        }
        w.WriteStartObject("camera");
        w.WriteNumber("fov", Math.Round(camera.FieldOfView, 3));
        w.WriteNumber("lean", Math.Round(camera.Lean, 3));
        // Four decimals where the others keep three, so a shake of 0.0004 still shows instead of
        // rounding to 0.
        w.WriteNumber("shake", Math.Round(camera.Shake, 4));
        w.WriteNumber("streaks", Math.Round(camera.Streaks, 3));
        w.WriteEndObject();
    }

    private static void WriteNearMisses(Utf8JsonWriter w, NearMisses? counter)
    {
        if (counter is null)
        {
            w.WriteNull("nearMisses");
            return;
        }
        w.WriteStartObject("nearMisses");
        w.WriteNumber("count", counter.Count);
        w.WriteNumber("combo", counter.Combo);
        w.WriteNumber("bestCombo", counter.BestCombo);
        // Read from the store, which NearMisses updates only when a run is lost, so count can
        // stand above best during a record run.
        w.WriteNumber("best", counter.Best);
        w.WriteEndObject();
    }

    private static void WriteEnvironment(Utf8JsonWriter w, Surroundings? surroundings)
    {
        if (surroundings is null)
        {
            w.WriteNull("environment");
            return;
        }
        w.WriteStartObject("environment");
        w.WriteString("timeOfDay", surroundings.Hour);
        w.WriteString("scenery", surroundings.Scenery);
        w.WriteEndObject();
    }
}
