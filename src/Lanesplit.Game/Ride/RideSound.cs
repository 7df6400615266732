using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>
/// The ride's sound of speed: the engine loop's pitch and loudness follow the read-out, wind rises with it, and a
/// vehicle passing close by the rider goes by with a whoosh. It only listens to the ride; it changes nothing in it.
/// </summary>
public sealed class RideSound : Component
{
    /// <summary>Centre to centre, across the road: a vehicle in the next lane passes a rider between the lanes this close.</summary>
    public const float PassGap = 2.6f;

    /// <summary>The read-out a pass needs to whoosh.</summary>
    public const int PassKm = 40;

    public AudioSource? wind;

    private AudioClip? windClip;
    private bool windOn;

    public static void Build(GameController ride)
    {
        var sound = ride.Owner.AddComponent<RideSound>();
        sound.wind = ride.Owner.AddComponent<AudioSource>();
        sound.wind.Loop = true;
        sound.wind.Volume = 0f;
    }

    protected override void OnFirstRun() => windClip = SoundClips.Create(SoundClips.Wind);

    protected override void OnFrame()
    {
        if (GameController.controller is not { } ride || SoundManager.instance is not { } sound) return;
        var riding = ride.gameState == GameState.PLAYING && Constants.IS_SOUND_PLAY;
        var top = MathF.Max(1f, GameController.ChosenMoto()?.maxSpeed ?? 100f);
        var speed = ride.ReadOutKm / top;
        if (riding) sound.TuneEngine(EngineHertz(ride.ReadOutKm, ride.Accelerating), EngineLevel(speed, ride.Accelerating));
        Wind(riding, speed);
        Passes(ride, sound, riding && ride.ReadOutKm >= PassKm);
    }

    /// <summary>The firing pitch rises with the read-out; opening the throttle revs it a little more.</summary>
    public static float EngineHertz(int km, bool throttle) => 25f + 0.5f * km + (throttle ? 8f : 0f);

    /// <summary>Louder the faster, up to full at the bike's top speed; the throttle adds a little.</summary>
    public static float EngineLevel(float speed, bool throttle) => 0.5f + 0.4f * MathF.Min(speed, 1.2f) + (throttle ? 0.08f : 0f);

    private void Wind(bool riding, float speed)
    {
        if (wind is null || windClip is null) return;
        if (!riding)
        {
            if (windOn) wind.Pause();
            windOn = false;
            return;
        }
        wind.Volume = MathF.Min(1f, 0.9f * speed * speed);
        wind.Pitch = 0.85f + 0.3f * MathF.Min(speed, 1.3f);
        if (windOn) return;
        windOn = true;
        if (wind.Clip == windClip && wind.IsPaused) wind.UnPause();
        else
        {
            wind.Clip = windClip;
            wind.Play();
        }
    }

    /// <summary>
    /// A vehicle whose front goes from ahead of the rider to beside or behind it this frame, close across the road.
    /// The traffic list holds the enemy riders too, so one walk over it hears every vehicle.
    /// </summary>
    private static void Passes(GameController ride, SoundManager sound, bool fast)
    {
        if (ride.thisTransform is not { } rig) return;
        if (PassedClose(ride.cars, rig.Position, fast)) sound.PlayCue(SoundClips.PassBy);
    }

    private static bool PassedClose(List<Car> vehicles, Vector3 rider, bool fast)
    {
        var passed = false;
        for (var i = 0; i < vehicles.Count; i++)
        {
            var car = vehicles[i];
            if (car is not { IsAlive: true } || !car.Owner.ActiveInHierarchy) continue;
            var at = car.Transform.Position;
            var ahead = at.Z - rider.Z;
            var was = float.IsNaN(car.heardAhead) ? ahead : car.heardAhead;
            car.heardAhead = ahead;
            passed |= fast && was > 0 && ahead <= 0 && MathF.Abs(at.X - rider.X) < PassGap;
        }
        return passed;
    }
}
