/*
 * Copies a template object with its components and children, then repairs the references inside
 * the copy. CopyObject builds the tree depth first and records each original with its counterpart
 * in a map; Remap then uses reflection to replace field values found in that map, and OnCloned
 * runs last. The map and the list of copies live in a scratch object reused between calls, while
 * the reflected fields are cached per component type.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Lanesplit.Platform;

public sealed partial class Engine
{
    /// <summary>
    /// Filled by FieldsOf on the first copy of each type, so reflection over a class runs once per
    /// engine.
    /// </summary>
    private readonly Dictionary<Type, FieldInfo[]> cloneFields = new();

    /// <summary>Kept between copies (a restart makes twenty): null while a copy runs, so a copy made from a clone hook gets its own.</summary>
    private CopyScratch? copyScratch = new();

    /// <summary>
    /// A copy of a template object and everything under it, named "&lt;name&gt;(Clone)", in the active scene or under a parent.
    /// References between objects and components inside the template are moved onto the copy.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null, bool worldPositionStays = false)
    {
        // A parent decides the scene; without one the copy goes to the active scene, or to
        // Survivors when none is active.
        var scene = parent?.Owner.Scene ?? Scenes.Active ?? Survivors;
        var scratch = copyScratch ?? new CopyScratch();
        // Taken out before any copying, so a nested Instantiate cannot clear the map and list this
        // call is still walking.
        copyScratch = null;
        var (map, copies) = (scratch.Map, scratch.Copies);
        SuppressSync();
        SceneObject root;
        try
        {
            root = CopyObject(template, scene, parent, map, copies);
            root.Name = template.Name + "(Clone)";
            // Otherwise the copy keeps the template's local values, now read relative to the new
            // parent. Position and rotation are matched in world space here, but scale stays
            // local.
            if (parent is not null && worldPositionStays)
            {
                root.Transform.Position = template.Transform.Position;
                root.Transform.Rotation = template.Transform.Rotation;
            }
            // Runs only once the whole tree exists, since a component may refer to one on a child
            // copied after it. Hooks wait for a second loop so that each OnCloned sees every copy
            // already remapped.
            foreach (var (_, copy) in copies) Remap(copy, map);
            foreach (var (original, copy) in copies) copy.OnCloned(original);
        }
        finally
        {
            // In a finally so that an exception from a hook still resumes syncing and returns an
            // empty scratch that holds no references to the objects.
            ResumeSync();
            scratch.Clear();
            copyScratch = scratch;
        }
        RefreshSubtree(root);
        return root;
    }

    /// <summary>
    /// Copies the component's whole object and its children, not the component alone, and keeps the
    /// local placement.
    /// </summary>
    public T Instantiate<T>(T template, Transform? parent = null) where T : Component
    {
        var obj = Instantiate(template.Owner, parent);
        var index = template.Owner.componentList.IndexOf(template);
        return (T)obj.componentList[index];
    }

    private static SceneObject CopyObject(SceneObject source, Scene scene, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> copies)
    {
        var copy = scene.Create(source.Name, parent);
        copy.Tag = source.Tag;
        // The new object starts active, so only an inactive source needs switching, done before
        // any component is attached.
        if (!source.ActiveSelf) copy.SetActive(false);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        // Object and transform are mapped as well as components, so a field holding any of the
        // three can be moved.
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var component in source.componentList)
        {
            if (component.IsDestroyed) continue;
            var clone = component.CloneShallow();
            map[component] = clone;
            copies.Add((component, clone));
            copy.Attach(clone);
        }
        for (var i = 0; i < source.Transform.ChildCount; i++)
        {
            CopyObject(source.Transform.GetChild(i).Owner, scene, copy.Transform, map, copies);
        }
        return copy;
    }

    /// <summary>
    /// Writes a field only when its value changed; references to things outside the template are
    /// left as they are.
    /// </summary>
    private void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.GetValue(copy);
            if (value is null) continue;
            var moved = RemapValue(value, field.FieldType, map);
            if (!ReferenceEquals(moved, value)) field.SetValue(copy, moved);
        }
    }

    /// <summary>
    /// Moves one field value: a mapped object becomes its counterpart, a delegate is rebound to the
    /// copied target, and arrays and lists are duplicated even when nothing in them is mapped, so
    /// the copy can change them without touching the template. Other objects, dictionaries
    /// included, are returned unchanged.
    /// </summary>
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Only lists are made here, and the dependency above keeps their constructors.")]
    private static object RemapValue(object value, Type declared, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out var mapped)) return mapped;
        switch (value)
        {
            case Delegate d when d.Target is not null && map.TryGetValue(d.Target, out var target):
                return Delegate.CreateDelegate(d.GetType(), target, d.Method);
            case Array array when !declared.IsValueType:
                var copy = (Array)array.Clone();
                for (var i = 0; i < copy.Length; i++)
                {
                    var item = copy.GetValue(i);
                    if (item is not null) copy.SetValue(RemapItem(item, map), i);
                }
                return copy;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var fresh = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) fresh.Add(item is null ? null : RemapItem(item, map));
                return fresh;
            default:
                return value;
        }
    }

    /// <summary>
    /// Handles elements without recursing: a list inside a list is still the same inner list in
    /// both copies.
    /// </summary>
    private static object RemapItem(object item, Dictionary<object, object> map)
    {
        if (map.TryGetValue(item, out var mapped)) return mapped;
        if (item is Delegate d && d.Target is not null && map.TryGetValue(d.Target, out var target)) return Delegate.CreateDelegate(d.GetType(), target, d.Method);
        return item;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The walk stays below Component, whose classes all keep their fields.")]
    private FieldInfo[] FieldsOf([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)] Type type)
    {
        if (cloneFields.TryGetValue(type, out var known)) return known;
        var fields = new List<FieldInfo>();
        // Climbs the base classes because reflection does not return a base's private fields from
        // a derived type; DeclaredOnly keeps inherited ones from appearing twice. Stopping at
        // Component leaves its own fields out of remapping.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Skips ints, enums and plain structs, so a reference held inside a non-generic
                // struct is not remapped.
                if (!f.FieldType.IsValueType || f.FieldType.IsGenericType) fields.Add(f);
            }
        }
        var result = fields.ToArray();
        cloneFields[type] = result;
        return result;
    }

    private sealed class CopyScratch
    {
        /// <summary>
        /// Compares by identity, so a class that overrides Equals cannot match another object's
        /// entry.
        /// </summary>
        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component Original, Component Copy)> Copies = new();

        public void Clear()
        {
            Map.Clear();
            Copies.Clear();
        }
    }
}
