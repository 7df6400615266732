using System.Numerics;

namespace Lanesplit.Platform;

/// <summary>The world the game runs in: live scenes, their components and every engine service.</summary>
public sealed partial class Engine
{
    internal readonly LiveComponents live = new();
    private readonly List<SceneObject> pendingDestroy = new();
    private readonly List<Component> pendingComponentDestroy = new();
    private readonly Stack<List<SceneObject>> objectListPool = new();
    private bool liveDirty;
    private int syncSuppressed;

    public Engine(EngineOptions options)
    {
        ClassWide.ResetAll();
        Options = options;
        Log = options.Log ?? new Log();
        Time = new GameTime();
        Random = new GameRandom(options.Seed);
        Input = new InputState();
        Store = options.Store ?? SettingsStore.InMemory(Log);
        Scenes = new Scenes(this);
        Scheduler = new Scheduler(this);
        Routines = new Routines(this);
        Tweens = new Tweens(this);
        Physics = new Physics();
        App = new AppState(this);
        Reachability = options.Reachability ?? new Reachability();
        RegisteredSettings = options.Settings;
        Links = options.Links ?? new SystemLinks();
        Web = options.Web ?? WebSession.Shared;
        Clock = options.Clock ?? new Clock();
        Screen = new ScreenSize(540, 960);
        Survivors = new Scene(this, "DontDestroyOnLoad") { IsLive = true };
        Loop = new GameLoop(this);
        Focus = new UiFocus(this);
        Recorder = new InputRecorder(this);
        Reachability.OverrideChanged += Recorder.OnlineForced;
    }

    public EngineOptions Options { get; }

    public Log Log { get; }

    /// <summary>The wall clock; the game reads dates only through it.</summary>
    public Clock Clock { get; }

    public GameTime Time { get; }

    public GameRandom Random { get; }

    public InputState Input { get; }

    public SettingsStore Store { get; }

    public Scenes Scenes { get; }

    public Scheduler Scheduler { get; }

    public Routines Routines { get; }

    public Tweens Tweens { get; }

    public Physics Physics { get; }

    public AppState App { get; }

    public Reachability Reachability { get; }

    /// <summary>The music and effect volumes the host mixes with.</summary>
    public AudioMix Audio { get; } = new();

    /// <summary>The settings section the game registered, read from its settings file; null when none was given.</summary>
    public object? RegisteredSettings { get; }

    /// <summary>Opens web addresses in the system browser, safely.</summary>
    public SystemLinks Links { get; }

    /// <summary>The HTTP client the game's requests go through, with its time-out and body size cap.</summary>
    public WebSession Web { get; }

    /// <summary>Size in pixels of the screen the game draws on (the reference canvas when headless).</summary>
    public ScreenSize Screen { get; set; }

    public Camera? MainCamera { get; internal set; }

    /// <summary>Objects kept across scene loads.</summary>
    public Scene Survivors { get; }

    public GameLoop Loop { get; }

    /// <summary>Which button the keys and the gamepad act on.</summary>
    public UiFocus Focus { get; }

    /// <summary>Records the input and outside actions of the stretch of play the game asks it to.</summary>
    public InputRecorder Recorder { get; }

    /// <summary>The recording this engine plays instead of its host's input, or null.</summary>
    public ReplayPlayback? Playback { get; internal set; }

    /// <summary>Where the host's input comes from; sampled at the start of every frame.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Raised when a scene's objects are gone, so the host can release what it uploaded for them.</summary>
    public event Action<Scene>? SceneUnloaded;

    public Scene? ActiveScene => Scenes.Active;

    /// <summary>
    /// Moves on whenever an object is made, removed, switched on or off or moved under another parent, a component is
    /// added or removed, or a scene swapped in: what the renderer keeps from a walk of the scenes holds while it stands.
    /// </summary>
    internal int HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    /// <summary>A new object in the active scene (or the survivors before any scene), created and enabled at once.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var scene = parent?.Owner.Scene ?? Scenes.Active ?? Survivors;
        return scene.Create(name, parent);
    }

    /// <summary>Marks an object and everything under it for removal at the end of this frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroying) return;
        MarkDestroying(obj);
        pendingDestroy.Add(obj);
    }

    /// <summary>Objects marked for removal and not removed yet: while there are none, no one need ask an object whether it is leaving.</summary>
    internal int Leaving { get; private set; }

    /// <summary>From now on nothing under the object gets a callback but its last disabled and destroyed ones.</summary>
    private void MarkDestroying(SceneObject obj)
    {
        if (!obj.IsDestroying) Leaving++;
        obj.IsDestroying = true;
        for (var i = 0; i < obj.Transform.ChildCount; i++) MarkDestroying(obj.Transform.GetChild(i).Owner);
    }

    /// <summary>Removes one component from its object at the end of this frame.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed || pendingComponentDestroy.Contains(component)) return;
        pendingComponentDestroy.Add(component);
    }

    internal void ComponentAdded(Component component)
    {
        if (syncSuppressed > 0) return;
        Sync(component);
    }

    /// <summary>Brings a component's callbacks in line with its object's state.</summary>
    internal void Sync(Component c)
    {
        if (c.IsDestroyed || !c.Owner.Scene.IsLive || c.Owner.IsDestroyed) return;
        var activeInHierarchy = c.Owner.ActiveInHierarchy;
        if (c.Stage == LifeStage.Attached)
        {
            if (!activeInHierarchy) return;
            live.Add(c);
            c.RunCreated();
            if (c.IsDestroyed) return;
        }
        if (c.WantsEnabled) c.RunEnabled();
        else
        {
            c.RunDisabled();
            if (!activeInHierarchy) Routines.StopAll(c);
        }
    }

    internal void RefreshSubtree(SceneObject root)
    {
        if (!root.Scene.IsLive || syncSuppressed > 0) return;
        var objects = RentObjectList();
        CollectSubtree(root, objects);
        CreateThenSync(objects);
        ReturnObjectList(objects);
    }

    /// <summary>
    /// Every newly active component is created before any is enabled, so class-wide references are in place by then.
    /// Index loops, because a callback may add components to the object being walked.
    /// </summary>
    private void CreateThenSync(List<SceneObject> objects)
    {
        foreach (var obj in objects)
        {
            if (!obj.ActiveInHierarchy || obj.IsDestroyed) continue;
            for (var i = 0; i < obj.componentList.Count; i++)
            {
                var c = obj.componentList[i];
                if (c.Stage != LifeStage.Attached) continue;
                live.Add(c);
                c.RunCreated();
            }
        }
        foreach (var obj in objects)
        {
            for (var i = 0; i < obj.componentList.Count; i++) Sync(obj.componentList[i]);
        }
    }

    internal void MoveToSurvivors(SceneObject root)
    {
        if (root.Scene == Survivors) return;
        HierarchyChanged();
        root.Scene.rootList.Remove(root);
        SetScene(root, Survivors);
        Survivors.rootList.Add(root);
    }

    /// <summary>
    /// Keeps scene membership in step with the hierarchy after a parent change: a root is listed in its scene,
    /// and a child lives in its parent's scene, so it is walked, found and unloaded with it.
    /// </summary>
    internal static void Reroot(SceneObject obj, bool wasRoot)
    {
        var parent = obj.Transform.Parent;
        if (wasRoot) obj.Scene.rootList.Remove(obj);
        if (parent is null) obj.Scene.rootList.Add(obj);
        else if (parent.Owner.Scene != obj.Scene) SetScene(obj, parent.Owner.Scene);
    }

    private static void SetScene(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        for (var i = 0; i < obj.Transform.ChildCount; i++) SetScene(obj.Transform.GetChild(i).Owner, scene);
    }

    internal void SwapIn(Scene scene, Scene? previous)
    {
        if (previous is not null) Unload(previous);
        HierarchyChanged();
        Scenes.Active = scene;
        scene.IsLive = true;
        var objects = RentObjectList();
        foreach (var root in scene.rootList.ToArray()) CollectSubtree(root, objects);
        CreateThenSync(objects);
        ReturnObjectList(objects);
        Store.Flush();
    }

    private void Unload(Scene scene)
    {
        foreach (var root in scene.rootList.ToArray()) DestroyNow(root);
        StopDestroyedWork();
        scene.rootList.Clear();
        scene.IsLive = false;
        scene.IsUnloaded = true;
        Store.Flush();
        SceneUnloaded?.Invoke(scene);
    }

    internal void ProcessDestroys()
    {
        for (var i = 0; i < pendingComponentDestroy.Count; i++)
        {
            var c = pendingComponentDestroy[i];
            if (c.IsDestroyed) continue;
            c.RunDestroyed();
            Routines.StopAll(c);
            Scheduler.Cancel(c);
            Tweens.Cancel(c);
            c.Owner.componentList.Remove(c);
            HierarchyChanged();
            liveDirty = true;
        }
        pendingComponentDestroy.Clear();
        for (var i = 0; i < pendingDestroy.Count; i++) DestroyNow(pendingDestroy[i]);
        if (pendingDestroy.Count > 0) StopDestroyedWork();
        pendingDestroy.Clear();
        if (liveDirty)
        {
            live.RemoveDestroyed();
            liveDirty = false;
        }
    }

    private void DestroyNow(SceneObject root)
    {
        if (root.IsDestroyed) return;
        HierarchyChanged();
        var objects = RentObjectList();
        CollectSubtree(root, objects);
        foreach (var obj in objects)
        {
            foreach (var c in obj.componentList) c.RunDestroyed();
        }
        foreach (var obj in objects)
        {
            if (obj.IsDestroying) Leaving--;
            obj.IsDestroyed = true;
        }
        var parent = root.Transform.Parent;
        if (parent is null) root.Scene.rootList.Remove(root);
        else root.Transform.DetachFrom(parent);
        ReturnObjectList(objects);
        liveDirty = true;
    }

    /// <summary>
    /// The routines, calls and tweens of the components destroyed since: nothing runs them before the next frame's
    /// ticks, so one pass after a batch of destroys stops the same ones as a pass per component would.
    /// </summary>
    private void StopDestroyedWork()
    {
        Routines.StopDestroyed();
        Scheduler.CancelDestroyed();
        Tweens.CancelDestroyed();
    }

    internal static void CollectSubtree(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        for (var i = 0; i < obj.Transform.ChildCount; i++) CollectSubtree(obj.Transform.GetChild(i).Owner, into);
    }

    private List<SceneObject> RentObjectList() => objectListPool.Count > 0 ? objectListPool.Pop() : new List<SceneObject>(64);

    private void ReturnObjectList(List<SceneObject> list)
    {
        list.Clear();
        objectListPool.Push(list);
    }

    internal void SuppressSync() => syncSuppressed++;

    internal void ResumeSync() => syncSuppressed--;

    /// <summary>Delivers a focus change to every enabled component; losing focus flushes the store.</summary>
    internal void DeliverFocus(bool focused)
    {
        App.Focused = focused;
        if (!focused) Store.Flush();
        var snapshot = Loop.Snapshot();
        for (var i = 0; i < snapshot.Length; i++) snapshot[i].RunFocus(focused);
    }

    /// <summary>World point for a screen point (pixels, y up from the bottom) at a distance in front of the main camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => MainCamera?.ScreenToWorldPoint(screen, Screen) ?? new Vector3(screen.X, screen.Y, screen.Z);
}

public readonly record struct ScreenSize(int Width, int Height);

public sealed record EngineOptions
{
    public int Seed { get; init; } = Environment.TickCount;

    public Log? Log { get; init; }

    public SettingsStore? Store { get; init; }

    public Reachability? Reachability { get; init; }

    /// <summary>The game's settings, as its <see cref="GameRegistration"/> read them.</summary>
    public object? Settings { get; init; }

    /// <summary>The settings file they were read from, kept with a recording so a replay reads the same; null for none.</summary>
    public byte[]? SettingsDocument { get; init; }

    public SystemLinks? Links { get; init; }

    public WebSession? Web { get; init; }

    public Clock? Clock { get; init; }

    /// <summary>Where the game keeps its files (settings store, log, analytics); null keeps them in memory.</summary>
    public string? DataDirectory { get; init; }

    public bool IsDevelopmentBuild { get; init; }
}
