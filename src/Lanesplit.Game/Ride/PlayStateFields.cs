/*
 * Adds the ride's current values to a JSON object the caller has already opened, as named
 * properties. Write checks that the play scene is active and that the ride belongs to the engine
 * asked about, then the helpers add the rider, bike, traffic and items in a fixed order. It only
 * reads the game's state.
 */
using System.Text.Json;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>The play scene's fields of the automation console's state line.</summary>
internal static class PlayStateFields
{
    public static void Write(Utf8JsonWriter w, Engine engine)
    {
        var ride = GameController.controller;
        // The controller is a static reference, so it can be dead or belong to another engine. In
        // those cases nothing is written, and the ride's properties are absent rather than null.
        if (engine.Scenes.ActiveSceneName != Constants.PLAY_SCENE || ride is null || !ride.IsAlive || ride.Engine != engine) return;
        w.WriteString("gameState", ride.gameState.ToString());
        // The JSON writer throws on a floating-point value that is NaN or infinite, so speeds and
        // positions must be finite.
        w.WriteNumber("speed", Math.Round(ride.currentSpeed, 3));
        w.WriteNumber("km", Constants.KM);
        w.WriteNumber("distance", ride.distance);
        w.WriteNumber("runCoins", ride.coin);
        // Without a racer the weapon reads as NONE, so the property is still present.
        w.WriteString("weapon", (ride.racer?.myWeapon ?? WEAPON.NONE).ToString());
        w.WriteNumber("popup", ActivePopup(engine));
        WriteRider(w, ride);
        WriteBike(w);
        WriteTraffic(w, ride);
        WriteItems(w, ride);
        PlayFeelFields.Write(w, engine, ride);
    }

    /// <summary>The popup on top of this engine's popup controller, or -1.</summary>
    private static int ActivePopup(Engine engine) =>
        ButtonAction.buttonaction is { IsAlive: true } controller && controller.Engine == engine ? controller.TopPopup() : -1;

    private static void WriteRider(Utf8JsonWriter w, GameController ride)
    {
        // A missing rig gives an explicit null, so the rider property is there either way.
        if (ride.thisTransform is null)
        {
            w.WriteNull("rider");
            return;
        }
        var p = ride.thisTransform.Position;
        w.WriteStartObject("rider");
        w.WriteNumber("x", Math.Round(p.X, 3));
        w.WriteNumber("z", Math.Round(p.Z, 3));
        w.WriteEndObject();
    }

    private static void WriteBike(Utf8JsonWriter w)
    {
        // The bike comes from a static lookup of the chosen one, not from the ride passed to
        // Write; with none chosen it is null.
        if (GameController.ChosenMoto() is not { } m)
        {
            w.WriteNull("bike");
            return;
        }
        w.WriteStartObject("bike");
        w.WriteString("motoName", m.motoName);
        w.WriteNumber("normalSpeed", m.normalSpeed);
        w.WriteNumber("maxSpeed", m.maxSpeed);
        w.WriteNumber("timeSpeedUp", m.timeSpeedUp);
        w.WriteNumber("timeSpeedDown", m.timeSpeedDown);
        w.WriteBoolean("locked", m.locked);
        w.WriteNumber("cost", m.cost);
        w.WriteEndObject();
    }

    private static void WriteTraffic(Utf8JsonWriter w, GameController ride)
    {
        w.WriteStartArray("traffic");
        foreach (var car in ride.cars)
        {
            var p = car.Transform.Position;
            w.WriteStartObject();
            w.WriteString("tag", car.Owner.Tag);
            // The lane is the car's own positionX, unrounded, while x below is where its transform
            // stands now.
            w.WriteNumber("lane", car.positionX);
            w.WriteNumber("x", Math.Round(p.X, 3));
            w.WriteNumber("z", Math.Round(p.Z, 3));
            w.WriteNumber("speed", car.Speed);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static void WriteItems(Utf8JsonWriter w, GameController ride)
    {
        // With no items this still writes an empty array.
        w.WriteStartArray("items");
        foreach (var item in ride.items)
        {
            var p = item.Transform.Position;
            w.WriteStartObject();
            w.WriteString("name", item.Name);
            w.WriteNumber("x", Math.Round(p.X, 3));
            w.WriteNumber("z", Math.Round(p.Z, 3));
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
