/*
 * Moves one traffic vehicle forward each frame and switches it between driving, changing lane,
 * standing still and, for an enemy rider, being knocked off. Triggers around the rider call in:
 * Redirection starts a lane change, IdleCar stops the vehicle, and ResetCar clears its state and
 * can hand it back to the ride's spawner. A lane change runs through delayed calls and tweens
 * owned by this component, so ResetCar cancels them before it straightens the vehicle.
 * OnTriggerEntered acts on the vehicle touched, not on this one.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>One vehicle of the traffic: a car, a container truck or an enemy rider.</summary>
public sealed class Car : Component
{
    /// <summary>
    /// Units per second along the world Z axis; at zero or below the vehicle is not moved.
    /// </summary>
    public int Speed;
    public SceneObject? backLightLeft;
    public SceneObject? backLightRight;
    public Animator? carAnimator;
    public Animator? motoAnimator;
    public Animator? racerAnimator;
    public bool isDirection;
    public bool isIdle;
    public bool isEnemy;
    private bool isturnleft;
    /// <summary>
    /// Lane index, lower being further left; ChangeLane multiplies it by Constants.itemRandomRankx
    /// to get the X it slides to.
    /// </summary>
    public int positionX;
    public SceneObject? target_red;
    public SceneObject? target_green;
    public SceneObject? shadowRacer;
    private Transform? thisTransform;
    private bool isDestroyRacer;
    public bool moveToLeft;
    public SceneObject? startPosition;
    /// <summary>
    /// Set once an enemy is knocked off or stopped, and held until ResetCar; while it is set,
    /// StopEnemy ignores further contacts.
    /// </summary>
    public bool isDeathingOrIdleRacer;
    private float countTime;
    public float turnSpeed = 50;
    public bool isAnimatioRacerDeath;

    /// <summary>How far ahead of the rider the ride's sound last heard this vehicle (NaN: not yet); kept here, as a lookup by vehicle cost the frame more.</summary>
    internal float heardAhead = float.NaN;

    private RigidBody? body;
    private Action? changeLaneAction;
    private Action? resetRotationAction;
    private Action? turnOffLightAction;
    private int newLane;

    /// <summary>Placement may move a vehicle before its own creation has run.</summary>
    private Transform Self => thisTransform ??= Transform;

    /// <summary>
    /// A copy counts as not yet heard, whatever the original had stored.
    /// </summary>
    protected override void OnCloned(Component original) => heardAhead = float.NaN;

    protected override void OnCreated()
    {
        thisTransform = Transform;
        changeLaneAction = ChangeLane;
        resetRotationAction = ResetRotation;
        turnOffLightAction = TurnOffSwitchableLight;
    }

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        if (Speed > 0) Self.Translate(new Vector3(0, 0, dt * Speed), Space.World);
        if (isDestroyRacer) KnockedOff(dt);
    }

    private void KnockedOff(float dt)
    {
        countTime += dt;
        // The fall lasts one second: by then the racer has turned about 50 degrees at the default
        // turnSpeed and, with isAnimatioRacerDeath set, moved nearly 4 units sideways.
        if (countTime >= 1)
        {
            Speed = 0;
            isDestroyRacer = false;
            return;
        }
        if (isAnimatioRacerDeath) Self.Translate(new Vector3(moveToLeft ? -4 * dt : 4 * dt, 0, 0), Space.World);
        Self.Rotate(new Vector3(0, turnSpeed * dt, 0), Space.World);
    }

    public void EnableAnimator(bool isEnableAnimator) => EnableAnimator(isEnableAnimator, this);

    public void EnableAnimator(bool isEnableAnimator, Car car)
    {
        if (car.isEnemy)
        {
            if (car.motoAnimator is not null) car.motoAnimator.Enabled = isEnableAnimator;
            if (car.racerAnimator is not null) car.racerAnimator.Enabled = isEnableAnimator;
            return;
        }
        if (car.carAnimator is not null) car.carAnimator.Enabled = isEnableAnimator;
    }

    public float GetStartPosition() => (startPosition?.Transform ?? Self).Position.Z;

    public void IdleCar()
    {
        Speed = 0;
        Brake(this);
    }

    /// <summary>The physics body a stopped vehicle carries until it is reset: made with the vehicle, off until it stops.</summary>
    public RigidBody Body => body ??= Owner.GetComponent<RigidBody>() ?? AddBody();

    /// <summary>Built once per vehicle, so a vehicle that stops while riding switches it on instead of allocating one.</summary>
    public RigidBody AddBody()
    {
        // Each call adds another component, so callers go through Body, which first tries the
        // cached or existing one.
        var made = Owner.AddComponent<RigidBody>();
        made.UseGravity = false;
        made.Enabled = false;
        return body = made;
    }

    /// <summary>Brake lights on, and the stopped vehicle's body.</summary>
    private static void Brake(Car car)
    {
        car.Body.Enabled = true;
        car.backLightLeft?.SetActive(true);
        car.backLightRight?.SetActive(true);
    }

    public void Redirection()
    {
        var newx = 0;
        if (positionX == 0)
        {
            newx = Random.Range(-1, 0);
            // Lane 0 is the one it is already in, so a draw of 0 becomes 1; from a side lane newx
            // stays 0 and the vehicle returns to the middle.
            if (newx == 0) newx = 1;
        }
        if (newx < positionX)
        {
            backLightLeft?.SetActive(true);
            isturnleft = true;
        }
        else
        {
            backLightRight?.SetActive(true);
            isturnleft = false;
        }
        DirectionExe(newx);
    }

    /// <summary>The turn waits a second on a scheduled call: a lane change is started while riding and must not allocate.</summary>
    private void DirectionExe(int newx)
    {
        // Kept in a field because the delayed call takes no argument.
        newLane = newx;
        Invoke(changeLaneAction ??= ChangeLane, 1);
    }

    private void ChangeLane()
    {
        // The ride may have ended during the one-second wait; the vehicle then keeps its lane.
        if (GameController.controller is not { gameState: GameState.PLAYING }) return;
        var newx = newLane;
        Tweens.RotateY(this, Self, newx < positionX ? -8 : 8, 0.5f);
        Tweens.MoveX(this, Self, newx * Constants.itemRandomRankx, 1.5f);
        // Straightening starts after 1 s and takes 0.5 s, so it ends together with the 1.5 s
        // slide, when the light goes out too.
        Invoke(resetRotationAction ??= ResetRotation, 1);
        positionX = newx;
        Invoke(turnOffLightAction ??= TurnOffSwitchableLight, 1.5f);
    }

    private void ResetRotation()
    {
        if (GameController.controller is { gameState: GameState.PLAYING }) Tweens.RotateY(this, Self, 0, 0.5f);
    }

    /// <summary>
    /// Uses the side Redirection stored, since positionX already holds the new lane by now.
    /// </summary>
    private void TurnOffSwitchableLight() => (isturnleft ? backLightLeft : backLightRight)?.SetActive(false);

    /// <summary>
    /// Reads isAnimatioRacerDeath and moveToLeft, so they must be set beforehand: the first picks
    /// speed 10 or 30 and allows the sideways slide in KnockedOff, the second gives its direction.
    /// </summary>
    public void DestroyRacer()
    {
        Speed = isAnimatioRacerDeath ? 10 : 30;
        var t = Self;
        t.LocalPosition = t.LocalPosition with { Y = 0.4f };
        var q = t.LocalRotation;
        t.Rotation = EulerMath.FromEuler(q.X, q.Y, 90);
        shadowRacer?.SetActive(false);
        backLightLeft?.SetActive(false);
        backLightRight?.SetActive(false);
        if (GameController.controller?.racer is { } racer)
        {
            if (racer.target == this) racer.target = null;
            racer.tmpWeapon = WEAPON.NONE;
            racer.myWeapon = WEAPON.NONE;
        }
        target_green?.SetActive(false);
        target_red?.SetActive(false);
        isDeathingOrIdleRacer = true;
        isDestroyRacer = true;
        countTime = 0;
    }

    public void ResetCar(bool ignoreSpawn)
    {
        Speed = 0;
        isDirection = false;
        isIdle = false;
        isDestroyRacer = false;
        isDeathingOrIdleRacer = false;
        positionX = 0;
        DropLaneChange();
        EnableAnimator(false);
        Self.LocalRotation = Quaternion.Identity;
        if (isEnemy) ClearEnemyMarks();
        // The delayed light-off call was cancelled with the lane change, so both lights are
        // switched off here.
        backLightLeft?.SetActive(false);
        backLightRight?.SetActive(false);
        Body.Enabled = false;
        // Comes last so that nothing the spawner sets on the vehicle is wiped by the resets above.
        if (!ignoreSpawn) GameController.controller?.SpawnCar(this);
    }

    /// <summary>A vehicle moved or reset mid-change must not go on turning and sliding toward its old lane.</summary>
    private void DropLaneChange()
    {
        Tweens.Cancel(this);
        CancelInvoke();
    }

    private void ClearEnemyMarks()
    {
        GameController.controller?.CheckRacerTargetCar(this);
        target_red?.SetActive(false);
        target_green?.SetActive(false);
        shadowRacer?.SetActive(true);
        moveToLeft = false;
    }

    protected override void OnTriggerEntered(BoxCollider other)
    {
        var car = other.Owner.GetComponent<Car>();
        if (car is null) return;
        // The tag decides how the touched vehicle stops: a container only loses speed and
        // animation, a car also gets its body and brake lights.
        switch (other.Tag)
        {
            case Constants.CONTAINER_TAG:
                car.Speed = 0;
                EnableAnimator(false, car);
                break;
            case Constants.CAR_TAG:
                car.Speed = 0;
                EnableAnimator(false, car);
                Brake(car);
                break;
            case Constants.ENEMY_TAG:
                StopEnemy(car);
                break;
        }
    }

    private void StopEnemy(Car car)
    {
        // A racer already knocked off is left alone, so a contact cannot cut its slide short.
        if (car.isDeathingOrIdleRacer) return;
        car.Speed = 0;
        EnableAnimator(false, car);
        Brake(car);
        car.target_green?.SetActive(false);
        car.target_red?.SetActive(false);
        car.isDeathingOrIdleRacer = true;
        GameController.controller?.CheckRacerTargetCar(car);
    }
}
