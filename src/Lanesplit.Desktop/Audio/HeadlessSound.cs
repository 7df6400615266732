/*
 * Records sound without a device: Frame gathers the live sources of the active scene and the
 * survivors, then has AudioHost render one step, 735 samples at 44100 Hz. Call Dispose at the end,
 * since the WAV header gets its sizes only then.
 */
using Lanesplit.Platform;

namespace Lanesplit.Desktop;

/// <summary>Headless, the mix is only recorded: one game step of samples after every frame, from the sources alive then.</summary>
internal sealed class HeadlessSound : IDisposable
{
    private readonly Engine engine;
    private readonly AudioHost audio;
    private readonly List<AudioSource> sources = new();

    public HeadlessSound(Engine engine, Log log, string file)
    {
        this.engine = engine;
        audio = new AudioHost(log, file, false);
    }

    public void Frame()
    {
        sources.Clear();
        if (engine.ActiveScene is { } active) Collect(active);
        Collect(engine.Survivors);
        audio.Update(sources, engine.Audio, 1);
    }

    private void Collect(Scene scene)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i]);
    }

    private void Visit(SceneObject obj)
    {
        // Returning here skips the whole subtree, so a source under an inactive parent is left out
        // and AudioMirror silences it.
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is AudioSource { IsAlive: true } source) sources.Add(source);
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).Owner);
    }

    public void Dispose() => audio.Dispose();
}
