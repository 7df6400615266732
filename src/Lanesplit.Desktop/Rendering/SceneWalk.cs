using System.Numerics;
using System.Runtime.Intrinsics;
using Lanesplit.Platform;

namespace Lanesplit.Desktop;

internal struct MeshItem
{
    public Matrix4x4 World;
    public Quaternion Rotation;
    public Vector3 InverseScale;
    public Shape Shape;
    public Color Color;
    public Texture? Texture;
    public bool Unlit;
    public bool Additive;
}

internal readonly record struct ParticleItem(ParticleEffect Effect, Pose Pose);

internal readonly record struct Text3DItem(Text3D Text, Vector3 Position);

/// <summary>One element of a canvas in draw order: what it shows and where, in canvas units.</summary>
internal readonly record struct UiItem(SceneObject Owner, RectTransform? Rect, Image? Image, Label? Label, Button? Button, Vector2 Center, Vector2 Scale)
{
    public Vector2 Size => (Rect?.Size ?? Vector2.Zero) * Vector2.Abs(Scale);

    public bool Contains(Vector2 canvasPoint)
    {
        var half = Size * 0.5f;
        return MathF.Abs(canvasPoint.X - Center.X) <= half.X && MathF.Abs(canvasPoint.Y - Center.Y) <= half.Y;
    }
}

internal readonly record struct CanvasRange(int SortOrder, int Sequence, int Start, int End);

/// <summary>
/// Walks the active scene and the survivors once a frame and collects what the host draws, plays and hit-tests:
/// primitives with their world matrices (animator poses added), effects, 3D text, canvases and audio sources.
/// </summary>
internal sealed class SceneWalk
{
    private readonly ItemBuffer<UiItem> canvasItems = new();
    private readonly WalkPlan plan = new();

    public ItemBuffer<MeshItem> Meshes { get; } = new();

    public ItemBuffer<ParticleItem> Particles { get; } = new();

    public ItemBuffer<Text3DItem> Texts { get; } = new();

    /// <summary>UI elements of every canvas, canvases sorted by sort order: later items draw on top.</summary>
    public ItemBuffer<UiItem> Ui { get; } = new();

    public ItemBuffer<CanvasRange> Canvases { get; } = new();

    public List<AudioSource> Audio { get; } = new();

    public void Collect(Engine engine)
    {
        Meshes.Clear();
        Particles.Clear();
        Texts.Clear();
        Ui.Clear();
        Canvases.Clear();
        canvasItems.Clear();
        Audio.Clear();
        plan.Refresh(engine);
        var nodes = plan.Nodes;
        for (var i = 0; i < nodes.Length; i = nodes[i].End) Visit(nodes, i, Pose.Identity, -1);
        SortCanvases();
    }

    private void Visit(ReadOnlySpan<PlanNode> nodes, int index, in Pose parent, int canvas)
    {
        ref readonly var node = ref nodes[index];
        var pose = PoseOf(node.Transform, node.Animator, parent);
        var opens = canvas < 0 && node.Canvas is { IsActiveAndEnabled: true };
        if (opens) canvas = OpenCanvas(node.Canvas!);
        if (canvas >= 0) CollectUi(node, pose);
        CollectComponents(plan.ComponentsOf(node), pose, canvas < 0);
        for (var i = index + 1; i < node.End; i = nodes[i].End) Visit(nodes, i, pose, canvas);
        if (opens) CloseCanvas();
    }

    private static Pose PoseOf(Transform t, Animator? animator, in Pose parent)
    {
        var position = t.LocalPosition;
        var rotation = t.LocalRotation;
        if (animator is not null) ProceduralPoses.Apply(animator, ref position, ref rotation);
        return parent.Child(position, rotation, t.LocalScale);
    }

    /// <summary>Audio sources in and out of canvases; drawn things only outside them.</summary>
    private void CollectComponents(ReadOnlySpan<PlanComponent> components, in Pose pose, bool world)
    {
        foreach (ref readonly var kept in components)
        {
            var c = kept.Component;
            if (c is AudioSource source)
            {
                if (source.IsAlive) Audio.Add(source);
                continue;
            }
            if (!world) continue;
            switch (c)
            {
                case MeshRenderer { IsActiveAndEnabled: true } mesh: AddMesh(mesh, pose); break;
                case MeshGroup { IsActiveAndEnabled: true }: AddGroup(plan.PartsOf(kept), pose); break;
                case ParticleEffect { IsActiveAndEnabled: true, IsPlaying: true } effect: Particles.Add(new ParticleItem(effect, pose)); break;
                case Text3D { IsActiveAndEnabled: true } text: Texts.Add(new Text3DItem(text, pose.Position)); break;
            }
        }
    }

    private void AddMesh(MeshRenderer mesh, in Pose pose)
    {
        var material = mesh.Material;
        Place(ref Meshes.Add(), pose, mesh.Shape, material.Color, material.MainTexture, material.Unlit, material.Additive);
    }

    /// <summary>Each part placed as a child object of this one would be, so it draws the same.</summary>
    private void AddGroup(ReadOnlySpan<MeshPart> parts, in Pose pose)
    {
        foreach (ref readonly var part in parts)
        {
            var world = pose.Child(part.Position, part.Rotation, part.Scale);
            Place(ref Meshes.Add(), world, part.Shape, part.Color, null, part.Unlit, false);
        }
    }

    /// <summary>Written in place: a drawn mesh is too large a struct to build and copy a thousand times a frame.</summary>
    private static void Place(ref MeshItem item, in Pose pose, Shape shape, Color color, Texture? texture, bool unlit, bool additive)
    {
        item.World = pose.Matrix;
        item.Rotation = pose.Rotation;
        item.InverseScale = Inverse(pose.Scale);
        item.Shape = shape;
        item.Color = color;
        item.Texture = texture;
        item.Unlit = unlit;
        item.Additive = additive;
    }

    /// <summary>One over each axis, a vanishing axis taken as a tiny one, all three at once.</summary>
    private static Vector3 Inverse(Vector3 s)
    {
        var v = s.AsVector128();
        var tiny = Vector128.LessThan(Vector128.Abs(v), Vector128.Create(1e-6f));
        return Vector128.ConditionalSelect(tiny, Vector128.Create(1e6f), Vector128<float>.One / v).AsVector3();
    }

    private void CollectUi(in PlanNode node, in Pose pose)
    {
        var image = node.Image is { IsActiveAndEnabled: true } shown ? shown : null;
        var label = node.Label is { IsActiveAndEnabled: true } written ? written : null;
        if (image is null && label is null && node.Button is null) return;
        var p = pose.Position;
        var s = pose.Scale;
        canvasItems.Add(new UiItem(node.Owner, node.Rect, image, label, node.Button, new Vector2(p.X, p.Y), new Vector2(s.X, s.Y)));
    }

    private int OpenCanvas(Canvas canvas)
    {
        Canvases.Add(new CanvasRange(canvas.SortOrder, Canvases.Count, canvasItems.Count, canvasItems.Count));
        return Canvases.Count - 1;
    }

    private void CloseCanvas()
    {
        ref var range = ref Canvases[Canvases.Count - 1];
        range = range with { End = canvasItems.Count };
    }

    /// <summary>Stable insertion sort by sort order (a handful of canvases), then the items copied in that order.</summary>
    private void SortCanvases()
    {
        var ranges = Canvases.AsSpan();
        for (var i = 1; i < ranges.Length; i++)
        {
            var current = ranges[i];
            var j = i - 1;
            while (j >= 0 && Later(ranges[j], current))
            {
                ranges[j + 1] = ranges[j];
                j--;
            }
            ranges[j + 1] = current;
        }
        for (var i = 0; i < ranges.Length; i++)
        {
            var start = Ui.Count;
            for (var k = ranges[i].Start; k < ranges[i].End; k++) Ui.Add(canvasItems[k]);
            ranges[i] = ranges[i] with { Start = start, End = Ui.Count };
        }
    }

    private static bool Later(in CanvasRange a, in CanvasRange b) => a.SortOrder > b.SortOrder || (a.SortOrder == b.SortOrder && a.Sequence > b.Sequence);
}
