/*
 * Turns the embedded JSON list of bikes into MotoObject records. Load opens the resource and hands
 * its text to Parse, which converts each entry through Read and the typed helpers Field and
 * Number. The helpers report a bad value by throwing FormatException, and Parse answers that by
 * dropping the whole list for the three bikes of Fallback. Callers therefore get at least one bike
 * from a missing, empty or malformed list.
 */
using Lanesplit.Platform;

namespace Lanesplit.Game.Common;

/// <summary>Reads the bike records shipped with the game (Data/bikes.json) in selection order.</summary>
public static class BikeRecords
{
    public const string ResourceName = "Lanesplit.Game.Data.bikes.json";

    public static MotoObject[] Load(Log log)
    {
        using var stream = typeof(BikeRecords).Assembly.GetManifestResourceStream(ResourceName);
        if (stream is null)
        {
            log.Error($"bike records: {ResourceName} is missing; riding default bikes");
            return Fallback();
        }
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), log);
    }

    /// <summary>Records from a JSON array of bikes; a broken document or record gives a log line and default bikes.</summary>
    public static MotoObject[] Parse(string json, Log log)
    {
        try
        {
            // An empty array is refused like a wrong document, so the result has at least one
            // record.
            if (JsonReader.Parse(json) is not List<object?> list || list.Count == 0) throw new FormatException("the document is not a list of bikes");
            var records = new MotoObject[list.Count];
            for (var i = 0; i < list.Count; i++)
            {
                // One bad entry discards the good ones too: if the third of five bikes is broken,
                // the caller gets three default bikes, not four real ones.
                records[i] = list[i] is Dictionary<string, object?> fields ? Read(fields) : throw new FormatException($"bike {i} is not an object");
            }
            return records;
        }
        catch (Exception e) when (e is JsonParseException or FormatException)
        {
            log.Error($"bike records unreadable ({e.Message}); riding default bikes");
            return Fallback();
        }
    }

    /// <summary>
    /// Keys not named here are ignored. Speeds and cost must have been parsed as long, so a double
    /// in those fields is an error.
    /// </summary>
    private static MotoObject Read(Dictionary<string, object?> f) => new()
    {
        motoName = Field<string>(f, "motoName"),
        normalSpeed = (int)Field<long>(f, "normalSpeed"),
        maxSpeed = (int)Field<long>(f, "maxSpeed"),
        timeSpeedUp = Number(f, "timeSpeedUp"),
        timeSpeedDown = Number(f, "timeSpeedDown"),
        locked = Field<bool>(f, "locked"),
        cost = (int)Field<long>(f, "cost"),
    };

    /// <summary>
    /// A JSON null fails the type test as well, so it is reported like a missing key.
    /// </summary>
    private static T Field<T>(Dictionary<string, object?> fields, string name) =>
        fields.TryGetValue(name, out var value) && value is T typed ? typed : throw new FormatException($"\"{name}\" is missing or not a {typeof(T).Name}");

    /// <summary>
    /// Accepts both number types the reader may deliver, so 20 and 20.5 are equally valid.
    /// </summary>
    private static float Number(Dictionary<string, object?> fields, string name) => fields.TryGetValue(name, out var value) switch
    {
        true when value is long l => l,
        true when value is double d => (float)d,
        _ => throw new FormatException($"\"{name}\" is missing or not a number"),
    };

    private static MotoObject[] Fallback()
    {
        var bikes = new MotoObject[3];
        for (var i = 0; i < bikes.Length; i++)
        {
            // Gives costs of 0, 500 and 1000, with just the first bike unlocked, so there is one
            // to ride without buying.
            bikes[i] = new MotoObject { motoName = "Bike", normalSpeed = 50, maxSpeed = 100, timeSpeedUp = 20, timeSpeedDown = 20, locked = i > 0, cost = 500 * i };
        }
        return bikes;
    }
}
