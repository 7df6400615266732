/*
 * Drives one run from loading the chosen bike to the read-out dying down after a crash. OnCreated
 * fills the road, OnFirstRun takes the bike's tuning and parts, and 1.5 s later StartGame either
 * shows the help or sets off. SetOff switches gameState to PLAYING, after which OnFrame turns
 * touches into speed and speed into the read-out. Two repeating timers raise the cruising speed
 * and the distance, and both do nothing outside PLAYING. After a crash OnFrame runs the read-out
 * down and moves the wreck until bike and rider come to rest.
 */
using System.Globalization;
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>The ride controller: owns one run of the play scene, its state, speed model, distance and read-outs.</summary>
public sealed partial class GameController : Component
{
    public enum POSITION
    {
        Left = 0,
        Right = 1,
        Center = 2,
    }

    public static GameController? controller;
    /// <summary>
    /// Zero-based index into both the bike records and motoModels, so the two arrays must keep the
    /// same order; OnFirstRun needs it to be in range for both.
    /// </summary>
    public static int motoId = ClassWide.Starting(0, static () => motoId = 0);

    /// <summary>The chosen bike's record, or null while the records are not loaded or the choice is out of their range.</summary>
    public static MotoObject? ChosenMoto()
    {
        var motos = JXLib.jxLib?.motos;
        return motos is not null && motoId >= 0 && motoId < motos.Length ? motos[motoId] : null;
    }

    public GameState gameState;
    public SceneObject[] motoModels = [];
    public SpeedState speedState;
    public float currentSpeed;
    public Label? textKm;
    public int speedUpRank = 10;
    public SceneObject? speedUpImage;
    /// <summary>
    /// Timer ticks needed for the next automatic step; it grows by 20 each time, so 10, 30, 50. It
    /// is compared for equality with a counter that goes up by 1, so it must stay a whole number.
    /// </summary>
    public float timeSpeedUpAuto = 10;
    public SceneObject[] roads = [];
    public Racer? racer;
    private Transform? racerModel;
    private Transform? motoModel;
    public Animator? motoAmimator;
    public Animator? racerAnimator;
    public SceneObject? effectRacer;
    private BoxCollider? boxCollider;
    private float timeRemainingSpeedUp;
    public SceneObject? warning;
    public List<SceneObject> items = new();
    public float maxSpawnItem = 20;
    public SceneObject[] itemsPrefabs = [];
    public List<Car> carsEmemy = new();
    public Transform? itemParent;
    public int coin;
    /// <summary>
    /// The cruising speed a released throttle falls back to; StartTimeAutoSpeed raises it during
    /// the run.
    /// </summary>
    private float normalSpeed;
    private float maxSpeed;
    /// <summary>
    /// A rate, despite its name: speed gained per second, so 15 adds 0.25 in a frame of 1/60 s.
    /// timeSpeedDown works the same way for losing speed.
    /// </summary>
    private float timeSpeedUp;
    private float timeSpeedDown;
    public Transform? thisTransform;
    public SceneObject[] attackItems = [];
    public Transform? attackItemsTransform;
    public Label? scoreText;
    public int subCoinResurrection = 10;
    public Label? textCoinResurrection;
    public List<Car> carsPrefabs = new();
    private int maxSpawnCar;
    public List<Car> cars = new();
    private Car? lastCar;
    private readonly List<Vector3> lstPositionCar = new();
    public SceneObject? blood;
    public ImpactEffect? impact;
    private POSITION position;
    /// <summary>
    /// Matters only when position is Center: 1 lays the bike on its left side, 2 on its right, and
    /// BikeHasTurned reads it to know where the slide stops.
    /// </summary>
    private int moveToLeft;
    private float timeDeath;
    public Label? distanceText;
    public int distance;
    public float intervalDistance = 1.3f;
    public CartController? Cart;
    private float lastPositionItem;
    private float currentPositionCar;
    public float duration = 0.5f;
    public float magnitude = 0.1f;
    public float turnSpeed = 70;
    public float moveSpeed = 7;
    private bool isMotoRotation;
    public bool isRacerMover;
    private int lastRandomItem;
    /// <summary>
    /// The speed HoldTopSpeed pins the bike to: maxSpeed at first, then 10 more for each step
    /// earned.
    /// </summary>
    private float tempMaxSpeed;
    public float timeAutoIncreateSpeed = 10;
    private float currentTimeAutoIncreateSpeed;
    public SceneObject? PopupLostConnect;

    private Action? startGameAction;
    private Action? autoSpeedTick;
    private Action? distanceTick;

    /// <summary>What the read-out shows now, so it follows the speed again after an overspeed value.</summary>
    private int shownKm = -1;

    /// <summary>The falling read-out after a crash, from the last shown value.</summary>
    private float wreckKm = float.MaxValue;

    /// <summary>
    /// At this rate a crash at 120 reads 0 after 0.8 s.
    /// </summary>
    private const float ReadOutFallPerSecond = 150;

    /// <summary>The speed the read-out shows, km/h.</summary>
    public int ReadOutKm => Math.Max(0, shownKm);

    /// <summary>The throttle is held (the exhaust flame shows).</summary>
    public bool Accelerating => effectRacer is { ActiveSelf: true };

    protected override void OnCreated()
    {
        controller = ClassWide.Claimed(this, static () => controller = null);
        ListenToVideos();
        InitItemWeapon();
        InitCar();
    }

    protected override void OnFirstRun()
    {
        TakeTuning(JXLib.jxLib!.motos[motoId]);
        TakeBike(motoModels[motoId]);
        // Static, so without this the index of an earlier run would carry over and ResetRoad would
        // start from the wrong piece.
        Constants.INDEX_ROAD = 0;
        distance = 0;
        currentTimeAutoIncreateSpeed = 0;
        // Comes after TakeBike, which is what finds the two animators.
        if (motoAmimator is not null) motoAmimator.Enabled = true;
        if (racerAnimator is not null) racerAnimator.Enabled = true;
        if (JxAdmob.instance is { IsAlive: true } admob) admob.IsRewardedGift = false;
        Invoke(startGameAction ??= StartGame, 1.5f);
        distanceTick ??= IncreamentDistance;
        IncreamentDistance();
        InvokeRepeating(distanceTick, intervalDistance, intervalDistance);
        CountRun();
    }

    private void TakeTuning(MotoObject moto)
    {
        maxSpeed = moto.maxSpeed;
        normalSpeed = moto.normalSpeed;
        timeSpeedUp = moto.timeSpeedUp;
        timeSpeedDown = moto.timeSpeedDown;
        // Needed before the first throttle: HoldTopSpeed copies this value into currentSpeed, and
        // a leftover 0 would stop the bike at top speed.
        tempMaxSpeed = maxSpeed;
        currentSpeed = normalSpeed;
        Constants.KM = (int)normalSpeed;
        // The bike stands until the start; the read-out takes the speed in the first frame of the ride.
        ShowKm(0);
    }

    /// <summary>
    /// Finds the parts by child name. A missing child leaves its field null, and the code that uses
    /// it then skips that part.
    /// </summary>
    private void TakeBike(SceneObject bike)
    {
        racer = bike.GetComponent<Racer>();
        bike.SetActive(true);
        racer?.shadowRacer?.SetActive(true);
        motoModel = bike.Transform.Find(Constants.MOTO_TAG);
        motoAmimator = motoModel?.Owner.GetComponent<Animator>();
        racerModel = bike.Transform.Find("racer");
        racerAnimator = racerModel?.Owner.GetComponent<Animator>();
        effectRacer = bike.Transform.Find("effect")?.Owner;
        boxCollider = motoModel?.Owner.GetComponentInChildren<BoxCollider>(true);
        if (boxCollider is not null) boxCollider.Enabled = true;
    }

    private static void CountRun()
    {
        var lib = JXLib.jxLib!;
        lib.total_play += 1;
        // Sent after the count goes up, so the event includes this run; the bike is reported from
        // 1, not 0.
        FireBaseController.instance?.SendFirebaseEventWithMoreParam(
            Constants.PLAY_GAME,
            [Constants.PARAM_TOTAL_PLAY, Constants.PARAM_MOTO_CHOOSE],
            [lib.total_play.ToString(CultureInfo.InvariantCulture), (motoId + 1).ToString(CultureInfo.InvariantCulture)]);
    }

    public void StartGame()
    {
        // While the stored flag is 0 or absent the ride does not set off here; it waits for a call
        // to IgnoreAutoHelp.
        if (Store.GetInt(Constants.IS_HELP, 0) == 0)
        {
            ButtonAction.buttonaction?.AutoShowHelp();
            return;
        }
        IgnoreAutoHelp();
    }

    public void IgnoreAutoHelp() => SetOff();

    /// <summary>The ride sets off, at the start and after a continue: the read-out, the engine and the speed-up timer.</summary>
    private void SetOff()
    {
        gameState = GameState.PLAYING;
        ShowKm((int)currentSpeed);
        SoundManager.instance?.MusicOnEngie();
        timeRemainingSpeedUp = 0;
        autoSpeedTick ??= StartTimeAutoSpeed;
        InvokeRepeating(autoSpeedTick, 1, 1);
        // Counts the first tick at once, so a threshold of 10 is met about 9 s after the start.
        // gameState must already be PLAYING, or the call returns without counting.
        StartTimeAutoSpeed();
        ButtonAction.buttonaction?.RideStarted();
    }

    public void StartTimeAutoSpeed()
    {
        if (gameState != GameState.PLAYING) return;
        timeRemainingSpeedUp += 1;
        if (timeRemainingSpeedUp != timeSpeedUpAuto) return;
        // Stops the timer when a full step would pass the top speed: with a step of 10 and a
        // maximum of 90, cruising at 80 may still rise to 90, but 85 may not.
        if (maxSpeed < normalSpeed + speedUpRank)
        {
            CancelInvoke(autoSpeedTick ??= StartTimeAutoSpeed);
            return;
        }
        speedUpImage?.SetActive(true);
        timeSpeedUpAuto += 20;
        normalSpeed += speedUpRank;
        currentSpeed += speedUpRank;
        timeRemainingSpeedUp = 0;
    }

    /// <summary>
    /// Distance measures riding time, not speed: at an interval of 1.3 s, 13 s of riding add 10 at
    /// any speed.
    /// </summary>
    public void IncreamentDistance()
    {
        if (gameState != GameState.PLAYING) return;
        distance += 1;
        distanceText?.Content.SetNumber(distance);
    }

    protected override void OnFrame()
    {
        if (gameState == GameState.PLAYING)
        {
            SpeedProcess();
            UpdateReadOut();
        }
        else if (gameState == GameState.LOSE)
        {
            RunDownReadOut();
        }
        // Tested apart from gameState, because the fall ends by its own two flags, which
        // RacerDeath sets and CrashFall clears.
        if (isMotoRotation || isRacerMover) CrashFall();
        if (Input.KeyDown(Key.Escape)) ButtonAction.buttonaction?.BackButtonOnPhone();
    }

    private void UpdateReadOut()
    {
        var km = (int)currentSpeed;
        // Above maxSpeed HoldTopSpeed writes the read-out itself. Comparing with shownKm too
        // matters on the way down: with KM still 90 and 100 on show, a speed back at 90 must be
        // drawn again.
        if (currentSpeed > maxSpeed || (km == Constants.KM && km == shownKm)) return;
        Constants.KM = km;
        ShowKm(km);
    }

    /// <summary>The read-out falls to 0 over the wreck's slide, as a speedometer would; the ride's speed is already 0.</summary>
    private void RunDownReadOut()
    {
        if (shownKm <= 0) return;
        // The first frame takes wreckKm from its huge start value down to the shown number; later
        // frames keep the fraction that rounding up hides. From 90 at 1/60 s per frame it goes
        // 87.5 (shown as 88), then 85.
        wreckKm = MathF.Max(0, MathF.Min(wreckKm, shownKm) - Time.DeltaTime * ReadOutFallPerSecond);
        ShowKm((int)MathF.Ceiling(wreckKm));
    }

    private void ShowKm(int value)
    {
        if (value == shownKm) return;
        shownKm = value;
        textKm?.Content.SetNumber(value);
    }

    public void SpeedProcess()
    {
        ReadThrottle();
        // NONE has no case and simply holds the speed.
        switch (speedState)
        {
            case SpeedState.INC when currentSpeed < maxSpeed:
                currentSpeed += Time.DeltaTime * timeSpeedUp;
                break;
            case SpeedState.INC:
                HoldTopSpeed();
                break;
            case SpeedState.DEC when currentSpeed > normalSpeed:
                currentSpeed -= Time.DeltaTime * timeSpeedDown;
                break;
            case SpeedState.DEC:
                // The last slowing step can land below normalSpeed, so the exact value is put
                // back.
                currentSpeed = normalSpeed;
                speedState = SpeedState.NONE;
                break;
        }
    }

    private void ReadThrottle()
    {
        // With several fingers down, the last touch in the list that has one of these phases
        // decides.
        for (var i = 0; i < Input.TouchCount; i++)
        {
            switch (Input.GetTouch(i).Phase)
            {
                case TouchPhase.Began:
                    speedState = SpeedState.INC;
                    SoundManager.instance?.MusicOnRun();
                    effectRacer?.SetActive(true);
                    break;
                case TouchPhase.Stationary:
                    speedState = SpeedState.INC;
                    // The dark flame tells that the throttle is not yet running, so the sound
                    // starts once and not on every frame of a resting finger.
                    if (effectRacer is { ActiveSelf: false })
                    {
                        effectRacer.SetActive(true);
                        SoundManager.instance?.MusicOnRun();
                    }
                    break;
                case TouchPhase.Ended:
                    ReleaseThrottle();
                    break;
            }
        }
    }

    private void ReleaseThrottle()
    {
        if (SoundManager.instance is { isEnginePlay: false } sound) sound.MusicOnEngie();
        speedState = SpeedState.DEC;
        effectRacer?.SetActive(false);
        currentTimeAutoIncreateSpeed = 0;
        // Gives up the steps gained at top speed, so the next hold starts from maxSpeed again.
        tempMaxSpeed = maxSpeed;
    }

    /// <summary>At top speed a resting finger gathers time; every step raises the held speed by 10, four steps at most.</summary>
    private void HoldTopSpeed()
    {
        currentTimeAutoIncreateSpeed += Time.DeltaTime;
        if (currentTimeAutoIncreateSpeed > timeAutoIncreateSpeed)
        {
            currentTimeAutoIncreateSpeed = 0;
            // With maxSpeed 90 the held speed goes 100, 110, 120, 130; at 130 the test fails and
            // it stays there.
            if (currentSpeed < maxSpeed + 40)
            {
                tempMaxSpeed = currentSpeed + 10;
                ShowKm((int)tempMaxSpeed);
            }
        }
        // Only a resting finger sets INC again in the next frame, so time gathers just while one
        // is held.
        speedState = SpeedState.NONE;
        // Also trims the overshoot of the last speed-up frame, such as 90.2 back to 90.
        currentSpeed = tempMaxSpeed;
    }

    public void ShowWarning()
    {
        if (warning is { ActiveSelf: false }) warning.SetActive(true);
    }

    public void HiddenWarning()
    {
        if (warning is { ActiveSelf: true }) warning.SetActive(false);
    }
}
