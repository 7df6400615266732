using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>
/// Close passes: the rider going by a car, truck or enemy rider with at most <see cref="Gap"/> between the two hit
/// boxes, at <see cref="MinSpeed"/> or more on the read-out. Each shows "CLOSE!" over the bike with a chime; passes
/// within <see cref="ComboWindow"/> of each other chain into a combo. The count is the run's own: it adds nothing to
/// the distance or the coins. The most in one run is kept in the store.
/// </summary>
public sealed class NearMisses : Component
{
    public const float Gap = 0.8f;
    public const float MinSpeed = 60;
    public const float ComboWindow = 3;
    public const string KEY_NEAR_MISS_BEST = "near_miss_best";

    /// <summary>Half the width of the bike's hit box.</summary>
    private const float BikeHalfWidth = 0.3f;

    public SceneObject? close;
    public Label? comboText;
    public float closeShown = 0.9f;

    private float[] ahead = [];
    private float[] halfWidths = [];
    private float clock;
    private float lastAt = float.NegativeInfinity;
    private bool wasLost;

    public int Count { get; private set; }

    public int Combo { get; private set; }

    public int BestCombo { get; private set; }

    public int Best => Store.GetInt(KEY_NEAR_MISS_BEST, 0);

    protected override void OnFirstRun()
    {
        close?.SetActive(false);
        comboText?.Owner.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (GameController.controller is not { thisTransform: { } rider } ride) return;
        clock += Time.DeltaTime;
        Measure(ride);
        var riding = ride.gameState == GameState.PLAYING;
        var lost = ride.gameState == GameState.LOSE;
        if (lost && !wasLost) EndChain();
        wasLost = lost;
        var rz = rider.Position.Z;
        var rx = rider.Position.X;
        for (var i = 0; i < ride.cars.Count; i++)
        {
            var car = ride.cars[i];
            var p = car.Transform.Position;
            var was = ahead[i];
            ahead[i] = p.Z - rz;
            if (!riding || was <= 0 || ahead[i] > 0 || car.isDeathingOrIdleRacer || !car.Owner.ActiveInHierarchy) continue;
            if (ride.currentSpeed >= MinSpeed && MathF.Abs(p.X - rx) - halfWidths[i] - BikeHalfWidth <= Gap) Passed();
        }
        Fade();
    }

    /// <summary>The hit boxes' half widths, taken once the traffic is placed.</summary>
    private void Measure(GameController ride)
    {
        if (ahead.Length == ride.cars.Count) return;
        ahead = new float[ride.cars.Count];
        halfWidths = new float[ride.cars.Count];
        for (var i = 0; i < halfWidths.Length; i++) halfWidths[i] = (ride.cars[i].Owner.GetComponent<BoxCollider>()?.Size.X ?? 1.8f) / 2;
    }

    private void Passed()
    {
        Count++;
        Combo = clock - lastAt <= ComboWindow ? Combo + 1 : 1;
        BestCombo = Math.Max(BestCombo, Combo);
        lastAt = clock;
        SoundManager.instance?.PlayCue(SoundClips.Chime);
        close?.SetActive(true);
        if (Combo < 2) return;
        comboText?.Content.SetNumber("COMBO x", Combo, "");
        comboText?.Owner.SetActive(true);
    }

    private void Fade()
    {
        var since = clock - lastAt;
        if (since > closeShown && close is { ActiveSelf: true }) close.SetActive(false);
        if (since > ComboWindow && comboText is { Owner.ActiveSelf: true }) comboText.Owner.SetActive(false);
    }

    /// <summary>A crash ends the chain; the run's count is kept as the best when it beats it.</summary>
    private void EndChain()
    {
        Combo = 0;
        lastAt = float.NegativeInfinity;
        close?.SetActive(false);
        comboText?.Owner.SetActive(false);
        if (Count <= Best) return;
        Store.SetInt(KEY_NEAR_MISS_BEST, Count);
    }
}
