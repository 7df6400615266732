namespace Lanesplit.Platform;

/// <summary>The objects of one loaded scene, roots in creation order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> rootList = new();

    internal Scene(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    public Engine Engine { get; }

    public string Name { get; }

    /// <summary>Swapped in and not yet unloaded.</summary>
    public bool IsLive { get; internal set; }

    public bool IsUnloaded { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => rootList;

    /// <summary>A new object in this scene, at the root or under a parent.</summary>
    public SceneObject Create(string name, Transform? parent = null)
    {
        var obj = new SceneObject(Engine, this, name);
        Engine.HierarchyChanged();
        if (parent is null) rootList.Add(obj);
        else obj.Transform.AttachFirst(parent);
        return obj;
    }

    public SceneObject Create(string name, SceneObject parent) => Create(name, parent.Transform);

    /// <summary>The first object of that name, depth first, active or not.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in rootList)
        {
            var found = FindIn(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject obj, string name)
    {
        if (obj.IsDestroyed) return null;
        if (obj.Name == name) return obj;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            var found = FindIn(obj.Transform.GetChild(i).Owner, name);
            if (found is not null) return found;
        }
        return null;
    }

    public override string ToString() => Name;
}
