/*
 * Drives the demo scene from one number: OnFrame adds to travelled, then places the rider and
 * camera from it, and Wrap, Pose and ShowNumbers read the updated value. DemoScene creates the
 * component and fills its public fields; rig must be set before OnFirstRun, which looks up the
 * racer only once. Road pieces and cars are recycled by moving them ahead, so nothing is created
 * or destroyed during the ride.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Desktop;

/// <summary>Keeps the demo moving: rider and camera ride forward, the road and cars wrap ahead, the numbers change.</summary>
internal sealed class DemoMotion : Component
{
    private const float RiderSpeed = 24f;
    private const float CarSpeed = 15f;

    public Transform? rig;
    public Transform? camera;
    public readonly List<Transform> roads = new();
    public readonly List<Transform> cars = new();
    public readonly List<Label> numbers = new();
    public Label? distance;
    public Label? coins;
    public Label? speed;
    public Image? bar;
    public Image? dial;
    private Animator? racer;
    private AudioSource? sound;
    private AudioClip? click;
    private float nextClick = 2f;
    private float travelled;
    /// <summary>
    /// Starts at -1 so that the first frame, at 0 metres, still counts as a change and writes the
    /// numbers.
    /// </summary>
    private long shownDistance = -1;

    protected override void OnFirstRun()
    {
        racer = rig?.Find("racer")?.Owner.GetComponent<Animator>();
        sound = Owner.AddComponent<AudioSource>();
        sound.Clip = SoundClips.Create(SoundClips.Engine);
        sound.Loop = true;
        sound.Volume = 0.4f;
        sound.Play();
        click = SoundClips.Create(SoundClips.Click);
    }

    protected override void OnFrame()
    {
        if (rig is null || camera is null) return;
        var dt = Time.DeltaTime;
        travelled += RiderSpeed * dt;
        // Both curves share the phase travelled * 0.05, so one sway takes about 126 units, or 5.2
        // seconds at 24 a second. The cosine makes the lean greatest while crossing the middle and
        // zero at the 2.2 extremes.
        var sway = MathF.Sin(travelled * 0.05f) * 2.2f;
        rig.Position = new Vector3(sway, 0, travelled);
        rig.LocalEulerAngles = new Vector3(0, 0, -MathF.Cos(travelled * 0.05f) * 9f);
        camera.Position = new Vector3(sway * 0.6f, 3.1f, travelled - 6.2f);
        Wrap();
        Pose();
        ShowNumbers();
        Click();
    }

    private void Wrap()
    {
        foreach (var road in roads)
        {
            // The jump is the whole length of the road (3 * 100), so the piece lands at the far
            // end without a gap: the one at -30 moves to 270 once travelled passes 80. The 10
            // units of slack keep road under the camera, which trails by 6.2.
            if (road.Position.Z + DemoScene.PieceLength < travelled - 10) road.Translate(new Vector3(0, 0, DemoScene.PieceLength * DemoScene.Pieces), Space.World);
        }
        foreach (var car in cars)
        {
            car.Translate(new Vector3(0, 0, CarSpeed * Time.DeltaTime), Space.World);
            // Cars start within a span of 95 and share one speed, so a jump of 120 puts the passed
            // car 25 beyond the last one and keeps their order.
            if (car.Position.Z < travelled - 12) car.Translate(new Vector3(0, 0, 120), Space.World);
        }
    }

    /// <summary>Swings every few seconds so the attack pose shows.</summary>
    private void Pose()
    {
        if (racer is null) return;
        // Distance over speed gives the seconds ridden; the remainder runs from 0 up to 3, so the
        // attack takes the first half second of each cycle.
        var cycle = travelled / RiderSpeed % 3f;
        racer.Play(cycle < 0.5f ? "attack" : "idle");
    }

    /// <summary>A one-shot over the engine loop now and then, so both audio paths run.</summary>
    private void Click()
    {
        if (sound is null || click is null || Time.Time < nextClick) return;
        // Counting from the due time, not the current time, keeps a late frame from shifting the
        // beat.
        nextClick += 2f;
        sound.PlayOneShot(click);
    }

    private void ShowNumbers()
    {
        var metres = (long)travelled;
        // Labels and gauges are rewritten only when the whole metre changes, about 24 times a
        // second.
        if (metres == shownDistance) return;
        shownDistance = metres;
        distance?.Content.SetNumber(metres);
        coins?.Content.SetNumber(metres / 7);
        speed?.Content.SetNumber(100 + metres % 40);
        // The multiplier differs by row, so the rows show different values: at 150 metres the
        // first shows 450 m and the second 600.
        for (var i = 0; i < numbers.Count; i++) numbers[i].Content.SetNumber("", (metres * (i + 3)) % 997, i == 0 ? " m" : "");
        // The remainder is taken before the float division: 150 metres gives 50 / 100f = 0.5. The
        // bar drops back to 0 at each hundred.
        if (bar is not null) bar.FillAmount = metres % 100 / 100f;
        if (dial is not null) dial.FillAmount = metres % 50 / 50f;
    }
}
