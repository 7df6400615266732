using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Lanesplit.Platform;

public enum LifeStage
{
    /// <summary>Attached, but its object has not been active in a live scene yet.</summary>
    Attached,
    /// <summary>"Created" has run.</summary>
    Created,
    /// <summary>"First run" has run: it now gets per-frame callbacks while enabled.</summary>
    Running,
    Destroyed,
}

/// <summary>
/// A behaviour on a scene object. The engine calls, in this order:
/// <list type="number">
/// <item>OnCreated — once, the first time the object is active in a live scene (scene swap-in, instantiation, activation);</item>
/// <item>OnEnabled — each time it becomes enabled and active in the hierarchy (right after OnCreated the first time);</item>
/// <item>OnFirstRun — once, at the start of the next frame's update, before its first OnFrame;</item>
/// <item>OnFrame, then OnLateFrame — every frame while enabled and active;</item>
/// <item>OnTriggerEntered — when a collider of another object starts to overlap one of this object;</item>
/// <item>OnFocus — when the application gains or loses focus, while enabled;</item>
/// <item>OnDisabled — each time it stops being enabled and active;</item>
/// <item>OnDestroyed — once, when its object is removed at the end of a frame or with its scene.</item>
/// </list>
/// The engine calls the non-virtual entry points below, so no subclass can forget a base call.
/// Every class of component keeps its fields and hooks in a build compiled ahead and trimmed: instantiation copies
/// the fields and the frame looks the hooks up.
/// </summary>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    private bool enabled = true;
    private SceneObject? owner;
    private Transform? transform;

    /// <summary>A second copy of a single-instance component that removed itself at creation; it hears nothing more.</summary>
    private bool gaveWay;

    public LifeStage Stage { get; private set; }

    /// <summary>OnEnabled has been delivered and OnDisabled has not since.</summary>
    public bool IsLiveEnabled { get; private set; }

    /// <summary>Read all through every frame: the throw sits in its own method so this stays small enough to inline.</summary>
    public SceneObject Owner => owner ?? NotAttached();

    public Transform Transform => transform ?? Owner.Transform;

    public Engine Engine => Owner.Engine;

    public bool IsDestroyed => Stage == LifeStage.Destroyed;

    /// <summary>True while attached to a live object; a service holding a reference to a gone scene's component tests this.</summary>
    public bool IsAlive => owner is not null && !IsDestroyed && !owner.IsDestroyed;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || IsDestroyed) return;
            enabled = value;
            if (this is RigidBody) owner?.Engine.Physics.BodiesChanged();
            owner?.Engine.Sync(this);
        }
    }

    public bool IsActiveAndEnabled => IsLiveEnabled;

    protected GameTime Time => Engine.Time;

    protected InputState Input => Engine.Input;

    protected GameRandom Random => Engine.Random;

    protected SettingsStore Store => Engine.Store;

    protected Scenes Scenes => Engine.Scenes;

    protected Tweens Tweens => Engine.Tweens;

    protected Log Log => Engine.Log;

    protected AppState App => Engine.App;

    protected virtual void OnCreated() { }

    protected virtual void OnEnabled() { }

    protected virtual void OnFirstRun() { }

    protected virtual void OnFrame() { }

    protected virtual void OnLateFrame() { }

    protected virtual void OnTriggerEntered(BoxCollider other) { }

    protected virtual void OnFocus(bool focused) { }

    protected virtual void OnDisabled() { }

    protected virtual void OnDestroyed() { }

    /// <summary>Called on a fresh copy made by instantiation, after its references were moved onto the copy.</summary>
    protected internal virtual void OnCloned(Component original) { }

    /// <summary>
    /// Registers this as the one live instance, or destroys its own object when another one is alive.
    /// <paramref name="release"/> empties the class-wide reference again when a new engine starts.
    /// </summary>
    protected bool ClaimSingleInstance<T>(ref T? instance, Action release) where T : Component
    {
        if (instance is not null && instance != this && instance.IsAlive)
        {
            gaveWay = true;
            Engine.Destroy(Owner);
            return false;
        }
        instance = ClassWide.Claimed((T)this, release);
        return true;
    }

    public Routine StartRoutine(IEnumerator<Wait> steps) => Engine.Routines.Start(this, steps);

    public void StopRoutine(Routine? routine) => Engine.Routines.Stop(routine);

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    public void Invoke(Action action, float delay) => Engine.Scheduler.After(this, delay, action);

    public void InvokeRepeating(Action action, float delay, float interval) => Engine.Scheduler.Every(this, delay, interval, action);

    public void CancelInvoke() => Engine.Scheduler.Cancel(this);

    public void CancelInvoke(Action action) => Engine.Scheduler.Cancel(this, action);

    private SceneObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached");

    internal Component CloneShallow() => (Component)MemberwiseClone();

    internal void Bind(SceneObject target)
    {
        owner = target;
        transform = target.Transform;
        Stage = LifeStage.Attached;
        IsLiveEnabled = false;
    }

    internal bool WantsEnabled => enabled && owner is not null && !owner.IsDestroying && owner.ActiveInHierarchy;

    /// <summary>Its object is marked for removal: it gets no more callbacks but the closing ones.</summary>
    private bool Leaving => owner is { IsDestroying: true };

    internal void RunCreated()
    {
        if (Stage != LifeStage.Attached || Leaving) return;
        Stage = LifeStage.Created;
        OnCreated();
    }

    internal void RunEnabled()
    {
        if (IsLiveEnabled || IsDestroyed || Leaving) return;
        IsLiveEnabled = true;
        Engine.live.Enabled();
        OnEnabled();
    }

    internal void RunDisabled()
    {
        if (!IsLiveEnabled) return;
        IsLiveEnabled = false;
        OnDisabled();
    }

    internal void RunFirstRun()
    {
        if (Stage != LifeStage.Created || !IsLiveEnabled || Leaving) return;
        Stage = LifeStage.Running;
        OnFirstRun();
    }

    /// <summary>Inlined into the frame's walk, which asks it of every component with a frame callback, many of them switched off.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void RunFrame()
    {
        if (Stage == LifeStage.Running && IsLiveEnabled && !Leaving) OnFrame();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void RunLateFrame()
    {
        if (Stage == LifeStage.Running && IsLiveEnabled && !Leaving) OnLateFrame();
    }

    internal void RunTriggerEntered(BoxCollider other)
    {
        if (Stage is LifeStage.Created or LifeStage.Running && IsLiveEnabled && !Leaving) OnTriggerEntered(other);
    }

    internal void RunFocus(bool focused)
    {
        if (IsLiveEnabled && !Leaving) OnFocus(focused);
    }

    internal void RunDestroyed()
    {
        if (IsDestroyed) return;
        RunDisabled();
        var wasCreated = Stage != LifeStage.Attached && !gaveWay;
        Stage = LifeStage.Destroyed;
        Engine.Physics.BodiesChanged();
        if (wasCreated) OnDestroyed();
    }

    internal bool NeedsFirstRun => Stage == LifeStage.Created && IsLiveEnabled && !Leaving;
}
