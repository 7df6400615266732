using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Lanesplit.Game;
using Lanesplit.Tests.Flow;
using Lanesplit.Tests.Ride;
using Xunit;

namespace Lanesplit.Tests.Engine;

/// <summary>
/// Every class-wide field of the game goes back to a fresh process's value when a new engine starts. The fresh
/// values come from a second copy of the game's assemblies in their own load context, so a field that nobody
/// registered a reset for fails here, whatever its initialiser.
/// </summary>
public class ClassWideResetTests
{
    private const string Run =
        "set is_help 1\nwait 2.1\npress Play\nwait 0.1\npress Next\nwait 1\npress BuyModel\npress Play\nwait 3.7\n"
        + "tilt -1\nwait 4\ntilt 0\nwait 1\npress Restart#2\nwait 3.7\n"
        + "touch hold\nwait 2\ntouch end\npress Pause\npress Home\nwait 0.1";

    [Fact]
    public void A_new_engine_after_a_whole_run_leaves_no_class_wide_field_of_the_game_changed()
    {
        var fresh = FreshValues();
        // A player back after a day: the day counter reads the stored date as well.
        new AppFixture(stored: s => s.SetString(Constants.DATE_INITIALIZED, "2026-01-01T00:00:00.0000000")).Run(Run);
        var changedByTheRun = Changed(fresh);
        Assert.True(changedByTheRun.Count >= 15, "the run changes the class-wide fields: " + string.Join(", ", changedByTheRun));
        Assert.Contains("InputManager.instance", changedByTheRun);
        Assert.Contains("TimeCounter.today", changedByTheRun);

        _ = new Platform.Engine(RideFixture.TestEngineOptions());

        Assert.Empty(Changed(fresh));
    }

    /// <summary>The fields whose value differs from a fresh process's.</summary>
    private static List<string> Changed(Dictionary<string, string?> fresh)
    {
        var changed = new List<string>();
        foreach (var field in ClassWideFields(typeof(GameApp).Assembly))
        {
            var name = Name(field);
            if (!Same(fresh[name], field.GetValue(null))) changed.Add(name);
        }
        return changed;
    }

    private static Dictionary<string, string?> FreshValues()
    {
        var context = new FreshGame();
        try
        {
            var game = context.LoadFromAssemblyPath(typeof(GameApp).Assembly.Location);
            var values = new Dictionary<string, string?>();
            foreach (var field in ClassWideFields(game))
            {
                RuntimeHelpers.RunClassConstructor(field.DeclaringType!.TypeHandle);
                values[Name(field)] = Describe(field.GetValue(null));
            }
            return values;
        }
        finally
        {
            context.Unload();
        }
    }

    /// <summary>Static fields that can be assigned: not constants, not read-only, not the compiler's own caches.</summary>
    private static IEnumerable<FieldInfo> ClassWideFields(Assembly assembly)
    {
        const BindingFlags all = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsGenericTypeDefinition || IsCompilerMade(type)) continue;
            foreach (var field in type.GetFields(all))
            {
                if (!field.IsLiteral && !field.IsInitOnly) yield return field;
            }
        }
    }

    private static bool IsCompilerMade(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
        {
            if (t.Name.Contains('<', StringComparison.Ordinal)) return true;
        }
        return false;
    }

    private static string Name(FieldInfo field) => field.DeclaringType!.Name + "." + field.Name;

    /// <summary>Values from two load contexts compare by their text; a reference only as null or not.</summary>
    private static string? Describe(object? value) => value switch
    {
        null => null,
        string text => text,
        IFormattable formattable when value.GetType().IsValueType => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ when value.GetType().IsValueType => value.ToString(),
        _ => "a reference to " + value.GetType().FullName,
    };

    private static bool Same(string? fresh, object? now) =>
        fresh == Describe(now) && fresh?.StartsWith("a reference", StringComparison.Ordinal) != true;

    /// <summary>A second copy of the game and its engine layer; everything else is shared with the test.</summary>
    private sealed class FreshGame() : AssemblyLoadContext("fresh game", isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName name)
        {
            if (name.Name is not ("Lanesplit.Game" or "Lanesplit.Platform")) return null;
            return LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, name.Name + ".dll"));
        }
    }
}
