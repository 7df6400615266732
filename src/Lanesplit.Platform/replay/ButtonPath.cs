namespace Lanesplit.Platform;

/// <summary>
/// A button by where it sits: the survivors or the active scene, then the child index at each level down. A replay
/// builds the same objects in the same order, so the path finds the same button; its name is kept to check that.
/// </summary>
internal static class ButtonPath
{
    public static void Write(ByteSink sink, Button button)
    {
        var owner = button.Owner;
        sink.Text(owner.Name);
        sink.Bool(owner.Scene == button.Engine.Survivors);
        var depth = 0;
        for (var t = owner.Transform; t is not null; t = t.Parent) depth++;
        Span<int> path = depth <= 64 ? stackalloc int[depth] : new int[depth];
        var i = depth;
        for (var t = owner.Transform; t is not null; t = t.Parent) path[--i] = IndexOf(t);
        sink.Varint((ulong)depth);
        foreach (var index in path) sink.Varint((ulong)index);
    }

    /// <summary>The button the path names, or null with the reason.</summary>
    public static Button? Read(ByteSource source, Engine engine, out string name)
    {
        name = source.Text();
        var scene = source.Bool() ? engine.Survivors : engine.ActiveScene;
        var depth = source.Count();
        SceneObject? obj = null;
        for (var level = 0; level < depth; level++)
        {
            var index = (int)source.Varint();
            obj = level == 0 ? Root(scene, index) : Child(obj, index);
        }
        return obj is not null && obj.Name == name ? obj.GetComponent<Button>() : null;
    }

    public static void Skip(ByteSource source)
    {
        source.Text();
        source.Bool();
        var depth = source.Count();
        for (var level = 0; level < depth; level++) source.Varint();
    }

    private static SceneObject? Root(Scene? scene, int index) => scene is not null && index < scene.Roots.Count ? scene.Roots[index] : null;

    private static SceneObject? Child(SceneObject? parent, int index) =>
        parent is not null && index < parent.Transform.ChildCount ? parent.Transform.GetChild(index).Owner : null;

    private static int IndexOf(Transform t)
    {
        if (t.Parent is { } parent)
        {
            for (var i = 0; i < parent.ChildCount; i++)
            {
                if (parent.GetChild(i) == t) return i;
            }
            return 0;
        }
        var roots = t.Owner.Scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i] == t.Owner) return i;
        }
        return 0;
    }
}
