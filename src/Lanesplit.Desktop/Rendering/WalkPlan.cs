using Lanesplit.Platform;

namespace Lanesplit.Desktop;

/// <summary>A component the walk collects from; a group's parts copied out in a row.</summary>
internal readonly record struct PlanComponent(Component Component, int FirstPart, int EndPart);

/// <summary>An object the walk visits, with the components it reads, and where the objects under it end.</summary>
internal struct PlanNode
{
    public Transform Transform;
    public Animator? Animator;
    public Canvas? Canvas;
    public RectTransform? Rect;
    public Image? Image;
    public Label? Label;
    public Button? Button;
    public int FirstComponent;
    public int EndComponent;

    /// <summary>One past the last node under this one: the next sibling's index.</summary>
    public int End;

    public readonly SceneObject Owner => Transform.Owner;
}

/// <summary>
/// The active objects of the active scene and the survivors in the walk's order (depth first, children in order),
/// each with the components the walk looks up and those it collects. Kept while the engine's hierarchy version
/// stands, so a frame reads no object's component or child list; what changes without a structural change (an
/// enabled flag, a transform, a material) is still read each frame.
/// </summary>
internal sealed class WalkPlan
{
    private readonly ItemBuffer<PlanNode> nodes = new();
    private readonly ItemBuffer<PlanComponent> collected = new();
    private readonly ItemBuffer<MeshPart> parts = new();
    private Engine? engine;
    private int version;

    public ReadOnlySpan<PlanNode> Nodes => nodes.AsSpan();

    public ReadOnlySpan<PlanComponent> ComponentsOf(in PlanNode node) => collected.AsSpan()[node.FirstComponent..node.EndComponent];

    /// <summary>Read in one row rather than from each group's own list: a frame places every part.</summary>
    public ReadOnlySpan<MeshPart> PartsOf(in PlanComponent component) => parts.AsSpan()[component.FirstPart..component.EndPart];

    /// <summary>Builds the plan again if the hierarchy changed since it was built (or it was built for another engine).</summary>
    public void Refresh(Engine current)
    {
        if (engine == current && version == current.HierarchyVersion) return;
        engine = current;
        version = current.HierarchyVersion;
        nodes.Clear();
        collected.Clear();
        parts.Clear();
        if (current.ActiveScene is { } active) AddRoots(active);
        AddRoots(current.Survivors);
    }

    private void AddRoots(Scene scene)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Add(roots[i]);
    }

    private void Add(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var index = nodes.Count;
        ref var node = ref nodes.Add();
        node.Transform = obj.Transform;
        node.FirstComponent = collected.Count;
        Sort(obj.ComponentSpan, ref node);
        node.EndComponent = collected.Count;
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) Add(t.GetChild(i).Owner);
        nodes[index].End = nodes.Count;
    }

    private void Keep(MeshGroup group)
    {
        var first = parts.Count;
        foreach (ref readonly var part in group.Parts) parts.Add(part);
        collected.Add(new PlanComponent(group, first, parts.Count));
    }

    /// <summary>Keeps what the walk collects, in order, and the first live one of each kind it looks up.</summary>
    private void Sort(ReadOnlySpan<Component> components, ref PlanNode node)
    {
        foreach (var c in components)
        {
            if (c is MeshGroup group) Keep(group);
            else if (c is MeshRenderer or ParticleEffect or Text3D or AudioSource) collected.Add(new PlanComponent(c, 0, 0));
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case Animator a: node.Animator ??= a; break;
                case Canvas k: node.Canvas ??= k; break;
                case RectTransform r: node.Rect ??= r; break;
                case Image i: node.Image ??= i; break;
                case Label l: node.Label ??= l; break;
                case Button b: node.Button ??= b; break;
            }
        }
    }
}
