/*
 * Gives the engine tests a seeded engine, a headless host to step it, and a component that writes
 * down the callbacks it receives. The fixture registers and loads the builder's scene but runs no
 * frame itself, so a test steps Host before it expects the scene's components to have been called.
 */
using Lanesplit.Platform;

namespace Lanesplit.Tests.Engine;

/// <summary>An engine with one scene built by the test, stepped headless.</summary>
internal sealed class EngineFixture
{
    public EngineFixture(Action<Scene>? build = null, string name = "Test")
    {
        Engine = new Platform.Engine(new EngineOptions { Seed = 1, Log = LogWatch.Create() });
        Host = new HeadlessHost(Engine);
        if (build is null) return;
        Engine.Scenes.Register(name, build);
        Engine.Scenes.Load(name);
    }

    public Platform.Engine Engine { get; }

    public HeadlessHost Host { get; }

    public Scene Scene => Engine.ActiveScene!;
}

/// <summary>Writes every lifecycle call into a shared journal.</summary>
internal sealed class Recorder : Component
{
    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "";

    public int Frames { get; private set; }

    public List<string> Entered { get; } = new();

    /// <summary>
    /// The label goes in front so that recorders sharing one list show their order across objects,
    /// as in "a:created" followed by "b:created".
    /// </summary>
    private void Note(string what) => Journal.Add($"{Label}:{what}");

    protected override void OnCreated() => Note("created");

    protected override void OnEnabled() => Note("enabled");

    protected override void OnFirstRun() => Note("first");

    protected override void OnFrame()
    {
        Frames++;
        Note("frame");
    }

    protected override void OnLateFrame() => Note("late");

    protected override void OnDisabled() => Note("disabled");

    protected override void OnDestroyed() => Note("destroyed");

    protected override void OnFocus(bool focused) => Note(focused ? "focus" : "blur");

    /// <summary>
    /// Kept out of Journal, so a trigger test can compare the names met without lifecycle entries
    /// between them.
    /// </summary>
    protected override void OnTriggerEntered(BoxCollider other) => Entered.Add(other.Owner.Name);
}
