using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Lanesplit.Platform;

/// <summary>
/// The components that have been created in a live scene, in creation order, with the lists the frame walks:
/// those still waiting for their first run, and those whose class has a per-frame or late per-frame callback.
/// Each list keeps creation order, so a walk over one calls the same components in the same order as a walk over
/// all of them would.
/// </summary>
internal sealed class LiveComponents
{
    private static readonly ConcurrentDictionary<Type, Hooks> HooksByType = new();

    public readonly List<Component> All = new();
    public readonly List<Component> Unstarted = new();
    public readonly List<Component> Framed = new();
    public readonly List<Component> LateFramed = new();

    /// <summary>Moves on whenever one of the lists changes: a copy taken at the same version is still the same.</summary>
    public int Version { get; private set; }

    /// <summary>Counts components made live or enabled: only these can make one of the waiting components due its first run.</summary>
    private int changes;
    private int changesWhenWalked = -1;

    [Flags]
    private enum Hooks
    {
        None = 0,
        Frame = 1,
        LateFrame = 2,
    }

    /// <summary>Called just before the component's creation callback.</summary>
    public void Add(Component c)
    {
        changes++;
        Version++;
        All.Add(c);
        Unstarted.Add(c);
        var hooks = HooksOf(c);
        if ((hooks & Hooks.Frame) != 0) Framed.Add(c);
        if ((hooks & Hooks.LateFrame) != 0) LateFramed.Add(c);
    }

    /// <summary>Called as a component is attached, so a class first made live while riding costs no lookup then.</summary>
    public static void Learn(Component c) => HooksOf(c);

    private static Hooks HooksOf(Component c)
    {
        var type = c.GetType();
        return HooksByType.TryGetValue(type, out var hooks) ? hooks : HooksByType.GetOrAdd(type, Find(type));
    }

    public void RemoveDestroyed()
    {
        Version++;
        All.RemoveAll(static c => c.IsDestroyed);
        Framed.RemoveAll(static c => c.IsDestroyed);
        LateFramed.RemoveAll(static c => c.IsDestroyed);
        DropStarted();
    }

    /// <summary>Called as a component is enabled.</summary>
    public void Enabled() => changes++;

    /// <summary>
    /// Whether the waiting list is worth walking: not when no component was made live or enabled since the last walk
    /// began, as each one due then was run (a frame of riding starts nothing).
    /// </summary>
    public bool TakeStartWalk()
    {
        if (changes == changesWhenWalked) return false;
        changesWhenWalked = changes;
        return true;
    }

    /// <summary>Drops the components that have had their first run (or are gone) from the waiting list.</summary>
    public void DropStarted()
    {
        if (Unstarted.RemoveAll(static c => c.Stage != LifeStage.Created) > 0) Version++;
    }

    private static Hooks Find([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
    {
        var hooks = Hooks.None;
        if (Overrides(type, "OnFrame")) hooks |= Hooks.Frame;
        if (Overrides(type, "OnLateFrame")) hooks |= Hooks.LateFrame;
        return hooks;
    }

    private static bool Overrides([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
