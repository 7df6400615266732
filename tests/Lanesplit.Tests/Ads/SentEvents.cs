using System.Text.Json;

namespace Lanesplit.Tests.Ads;

/// <summary>The names of the analytics events a game sent, oldest first, read from the lines the service wrote.</summary>
internal static class SentEvents
{
    public static List<string> Names(Platform.Engine engine)
    {
        var names = new List<string>();
        foreach (var line in engine.Analytics.Recent) names.Add(JsonDocument.Parse(line).RootElement.GetProperty("name").GetString()!);
        return names;
    }

    public static int Count(Platform.Engine engine, string name)
    {
        var count = 0;
        foreach (var sent in Names(engine)) count += sent == name ? 1 : 0;
        return count;
    }
}
