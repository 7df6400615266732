using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>
/// The hour and the roadside as the ride goes on: the sky, fog and daylight follow the distance, lights and lit
/// windows come on toward night, and each road piece the ring lays ahead takes the roadside of the distance it is
/// laid at, so a new kind of roadside comes in at the horizon. Only the picture changes.
/// </summary>
public sealed class Surroundings : Component
{
    public Camera? lens;
    public Roadside[] pieces = [];
    public List<MeshRenderer> beams = new();
    public List<MeshRenderer> tails = new();
    public Transform? farRoad;

    /// <summary>Glass of the city's windows by day, and their light at night.</summary>
    public Color windowsDark = new(58, 66, 82);
    public Color windowsLit = new(255, 212, 120);
    public byte beamAlpha = 70;

    private float progress;
    private float lastLamps = -1;
    private bool beamsOn;

    public string Hour { get; private set; } = TimeOfDay.HourAt(0);

    /// <summary>The roadside of the piece the rider is on.</summary>
    public string Scenery
    {
        get
        {
            var z = GameController.controller?.thisTransform?.Position.Z ?? 0;
            for (var i = 0; i < pieces.Length; i++)
            {
                if (pieces[i].Holds(z)) return pieces[i].IsCity ? TimeOfDay.City : TimeOfDay.Fields;
            }
            return TimeOfDay.Fields;
        }
    }

    protected override void OnFirstRun()
    {
        for (var i = 0; i < pieces.Length; i++) pieces[i].Show(false);
        Apply(TimeOfDay.LookAt(0));
    }

    protected override void OnLateFrame()
    {
        if (GameController.controller is not { } ride) return;
        // Between two ticks of the distance the colours move on evenly, so the sky never jumps.
        progress = MathF.Min(ride.distance, progress + Time.DeltaTime / MathF.Max(ride.intervalDistance, 0.01f));
        if (progress < ride.distance - 1) progress = ride.distance - 1;
        Hour = TimeOfDay.HourAt(ride.distance);
        Apply(TimeOfDay.LookAt(progress));
        LayRoadside(ride.distance);
        FollowRing();
    }

    private void Apply(TimeOfDay.Look look)
    {
        if (lens is null) return;
        lens.Background = look.Sky;
        lens.FogColor = look.Fog;
        lens.Light = look.Light;
        if (MathF.Abs(look.Lamps - lastLamps) < 0.004f) return;
        lastLamps = look.Lamps;
        var windows = TimeOfDay.Look.Blend(windowsDark, windowsLit, look.Lamps);
        for (var i = 0; i < pieces.Length; i++) pieces[i].Windows(windows);
        SwitchBeams(look.Lamps);
    }

    private void SwitchBeams(float lamps)
    {
        var on = lamps > 0.05f;
        var color = new Color(255, 244, 214, (byte)(beamAlpha * Math.Clamp(lamps, 0, 1)));
        for (var i = 0; i < beams.Count; i++)
        {
            if (on != beamsOn) beams[i].Enabled = on;
            beams[i].Material.Color = color;
        }
        beamsOn = on;
        for (var i = 0; i < tails.Count; i++) tails[i].Material.Unlit = lamps > 0.3f;
    }

    private void LayRoadside(int distance)
    {
        var city = TimeOfDay.CityAt(distance);
        for (var i = 0; i < pieces.Length; i++)
        {
            if (pieces[i].WasLaid()) pieces[i].Show(city);
        }
    }

    /// <summary>A plain stretch of road past the ring's far end, so the road reaches the haze rather than stopping short.</summary>
    private void FollowRing()
    {
        if (farRoad is null) return;
        var end = float.MinValue;
        for (var i = 0; i < pieces.Length; i++) end = MathF.Max(end, pieces[i].EndZ);
        if (end > float.MinValue) farRoad.Position = new(0, 0, end);
    }
}
