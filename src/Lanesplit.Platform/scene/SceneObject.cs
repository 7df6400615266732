using System.Runtime.InteropServices;

namespace Lanesplit.Platform;

/// <summary>A named, tagged object of a scene with a transform and components.</summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> componentList = new();
    private bool activeSelf = true;
    private bool activeInHierarchy = true;

    internal SceneObject(Engine engine, Scene scene, string name)
    {
        Engine = engine;
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public Engine Engine { get; }

    public Scene Scene { get; internal set; }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    public Transform Transform { get; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Kept rather than walked up to the root: the ride asks it of every vehicle each frame.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>Set once the object has been removed; calls on it are then no-ops.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Marked for removal at the end of this frame.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>Kept when another scene is loaded (its root is, with everything under it).</summary>
    public bool SurvivesSceneLoads { get; private set; }

    public IReadOnlyList<Component> Components => componentList;

    /// <summary>The components in order, read without an interface call: the renderer's walk asks it of every object each frame.</summary>
    internal ReadOnlySpan<Component> ComponentSpan => CollectionsMarshal.AsSpan(componentList);

    public bool CompareTag(string tag) => Tag == tag;

    public void KeepAcrossSceneLoads()
    {
        if (IsDestroyed) return;
        var root = Transform.Root.Owner;
        root.SurvivesSceneLoads = true;
        Engine.MoveToSurvivors(root);
    }

    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value) return;
        activeSelf = value;
        Engine.HierarchyChanged();
        RefreshActiveInHierarchy();
        Engine.RefreshSubtree(this);
    }

    /// <summary>After a switch or a parent changed: down the subtree, as far as the answer changes.</summary>
    internal void RefreshActiveInHierarchy()
    {
        var now = activeSelf && (Transform.Parent is not { } parent || parent.Owner.activeInHierarchy);
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Owner.RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    internal void Attach(Component component)
    {
        if (IsDestroyed) return;
        component.Bind(this);
        LiveComponents.Learn(component);
        componentList.Add(component);
        Engine.HierarchyChanged();
        Engine.Physics.BodiesChanged();
        Engine.ComponentAdded(component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in componentList)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public T Require<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"{Name} has no {typeof(T).Name}");

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).Owner;
            if (!includeInactive && !child.activeSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        foreach (var c in componentList)
        {
            if (c is T t && !c.IsDestroyed) into.Add(t);
        }
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).Owner.GetComponentsInChildren(into, includeInactive);
        }
    }

    /// <summary>A child object by name or '/'-separated path.</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.Owner;

    internal void ParentChanged() => Engine.RefreshSubtree(this);

    public override string ToString() => Name;
}
