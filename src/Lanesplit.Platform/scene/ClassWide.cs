namespace Lanesplit.Platform;

/// <summary>
/// The game's class-wide values: each one registers, where it is claimed or declared, how it goes back to a fresh
/// process's value. A new <see cref="Engine"/> runs every registered reset, so one process can run games one
/// after another and each starts clean, with no list of them to keep.
/// </summary>
public static class ClassWide
{
    private static readonly HashSet<Action> resets = new();
    private static readonly Lock gate = new();

    /// <summary>Registers a reset once, however often it is passed (pass a static lambda: it is the same delegate every time).</summary>
    public static void OnReset(Action reset)
    {
        lock (gate) resets.Add(reset);
    }

    /// <summary>A class-wide reference claimed here: gives back <paramref name="instance"/> and registers its release.</summary>
    public static T Claimed<T>(T instance, Action release) where T : class
    {
        OnReset(release);
        return instance;
    }

    /// <summary>A field's start value, for its initialiser: registers the reset that puts it back.</summary>
    public static T Starting<T>(T value, Action reset)
    {
        OnReset(reset);
        return value;
    }

    /// <summary>Every registered value back to its start; a new engine calls this before anything of the game runs.</summary>
    public static void ResetAll()
    {
        Action[] all;
        lock (gate) all = [.. resets];
        foreach (var reset in all) reset();
    }
}
