using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>
/// The hours a ride passes through, by its distance: day, dusk, night and dawn, then day again; and the roadside,
/// fields and a city edge in turn. Colours blend between fixed points so an hour never switches at once.
/// </summary>
public static class TimeOfDay
{
    /// <summary>Distance of one whole day, and where dusk, night and dawn begin in it.</summary>
    public const int Cycle = 180;
    public const int DuskFrom = 60;
    public const int NightFrom = 90;
    public const int DawnFrom = 150;

    /// <summary>Distance the roadside keeps one kind before the other comes.</summary>
    public const int SceneryLength = 50;

    public const string Fields = "fields";
    public const string City = "city";

    public static string HourAt(int distance)
    {
        var d = distance % Cycle;
        if (d < DuskFrom) return "day";
        if (d < NightFrom) return "dusk";
        return d < DawnFrom ? "night" : "dawn";
    }

    public static bool CityAt(int distance) => distance / SceneryLength % 2 == 1;

    /// <summary>The look at a distance (fractions allowed), between the two fixed points around it.</summary>
    public static Look LookAt(float distance)
    {
        var d = distance % Cycle;
        var i = 1;
        while (i < Points.Length - 1 && Points[i].At <= d) i++;
        var a = Points[i - 1];
        var b = Points[i];
        return Look.Mix(a.Look, b.Look, (d - a.At) / (b.At - a.At));
    }

    private static readonly Look Day = new(new Color(128, 176, 222), new Color(188, 206, 224), new Color(255, 255, 255), 0);
    private static readonly Look Dusk = new(new Color(92, 80, 140), new Color(226, 146, 112), new Color(236, 190, 160), 0.55f);
    private static readonly Look Night = new(new Color(8, 12, 30), new Color(26, 32, 56), new Color(96, 108, 146), 1);
    private static readonly Look Dawn = new(new Color(150, 156, 206), new Color(232, 190, 172), new Color(240, 220, 214), 0.3f);

    private static readonly (float At, Look Look)[] Points =
    [
        (0, Day), (52, Day), (62, Dusk), (84, Dusk), (96, Night), (144, Night), (154, Dawn), (172, Dawn), (Cycle, Day),
    ];

    /// <summary>Sky above, haze at the horizon, daylight on lit surfaces, and 0 to 1 how far the lights are on.</summary>
    public readonly record struct Look(Color Sky, Color Fog, Color Light, float Lamps)
    {
        public static Look Mix(Look a, Look b, float t) => new(Blend(a.Sky, b.Sky, t), Blend(a.Fog, b.Fog, t), Blend(a.Light, b.Light, t), a.Lamps + (b.Lamps - a.Lamps) * t);

        public static Color Blend(Color a, Color b, float t) => new(Channel(a.R, b.R, t), Channel(a.G, b.G, t), Channel(a.B, b.B, t), Channel(a.A, b.A, t));

        private static byte Channel(byte a, byte b, float t) => (byte)MathF.Round(a + (b - a) * Math.Clamp(t, 0, 1));
    }
}
