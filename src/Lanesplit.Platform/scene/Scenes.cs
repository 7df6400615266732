namespace Lanesplit.Platform;

/// <summary>A background scene load: built at once, swapped in at a frame start once activation is allowed.</summary>
public sealed class SceneLoad : IWaitable
{
    internal SceneLoad(Scene scene)
    {
        Scene = scene;
    }

    public Scene Scene { get; }

    /// <summary>While false the built scene waits; set true to let the next frame swap it in.</summary>
    public bool AllowActivation { get; set; } = true;

    /// <summary>0.9 once built and waiting, 1 once swapped in.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    internal bool IsCancelled { get; set; }
}

/// <summary>Scenes loaded by name, from builders the game registers.</summary>
public sealed class Scenes
{
    private readonly Engine engine;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    internal readonly List<SceneLoad> pending = new();

    internal Scenes(Engine engine)
    {
        this.engine = engine;
    }

    public Scene? Active { get; internal set; }

    public string ActiveSceneName => Active?.Name ?? "";

    public void Register(string name, Action<Scene> build) => builders[name] = build;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Loads a scene now: the swap happens at the start of the next frame, before anything else runs.</summary>
    public SceneLoad Load(string name) => LoadInBackground(name, true);

    public SceneLoad LoadInBackground(string name, bool allowActivation = false)
    {
        if (!builders.TryGetValue(name, out var build)) throw new ArgumentException($"no scene named \"{name}\"", nameof(name));
        foreach (var waiting in pending) waiting.IsCancelled = true;
        pending.Clear();
        var scene = new Scene(engine, name);
        build(scene);
        var load = new SceneLoad(scene) { AllowActivation = allowActivation, Progress = 0.9f };
        pending.Add(load);
        return load;
    }

    /// <summary>Swaps in the newest pending load whose activation is allowed.</summary>
    internal void SwapInAllowed()
    {
        if (pending.Count == 0) return;
        var load = pending[^1];
        if (!load.AllowActivation || load.IsCancelled) return;
        pending.Clear();
        engine.SwapIn(load.Scene, Active);
        Active = load.Scene;
        load.Progress = 1f;
        load.IsDone = true;
    }
}
