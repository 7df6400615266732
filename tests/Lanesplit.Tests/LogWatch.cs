using System.Reflection;
using Lanesplit.Platform;
using Xunit.Sdk;

namespace Lanesplit.Tests;

/// <summary>
/// The logs the current test's engines write to. After every test, a warning or error line that the test did not
/// expect fails it: a scenario that logs a fault has a fault, even when every assertion holds.
/// </summary>
internal static class LogWatch
{
    private static readonly List<Log> logs = new();
    private static readonly List<string> expected = new();

    /// <summary>A quiet log (no stderr echo) watched until the end of the test.</summary>
    public static Log Create()
    {
        var log = new Log(false);
        logs.Add(log);
        return log;
    }

    /// <summary>Warning and error lines holding this fragment are part of what the test plays.</summary>
    public static void Expect(string fragment) => expected.Add(fragment);

    /// <summary>How many of the log's recent lines hold this fragment.</summary>
    public static int Count(Log log, string fragment)
    {
        var n = 0;
        foreach (var line in log.Recent)
        {
            if (line.Contains(fragment, StringComparison.Ordinal)) n++;
        }
        return n;
    }

    internal static void Reset()
    {
        logs.Clear();
        expected.Clear();
    }

    /// <summary>The unexpected warning and error lines, or null when there are none.</summary>
    internal static string? Unexpected()
    {
        var found = new List<string>();
        foreach (var log in logs)
        {
            var problems = log.Count(LogLevel.Warning) + log.Count(LogLevel.Error);
            if (problems == 0) continue;
            var seen = 0;
            foreach (var line in log.Recent)
            {
                if (!IsProblem(line)) continue;
                seen++;
                if (!IsExpected(line)) found.Add(line);
            }
            if (seen < problems) found.Add($"({problems - seen} more warning or error lines have left the recent lines)");
        }
        return found.Count == 0 ? null : string.Join(Environment.NewLine, found);
    }

    /// <summary>A warning or error line.</summary>
    public static bool IsProblem(string line) =>
        line.StartsWith("warning: ", StringComparison.Ordinal) || line.StartsWith("error: ", StringComparison.Ordinal);

    private static bool IsExpected(string line)
    {
        foreach (var fragment in expected)
        {
            if (line.Contains(fragment, StringComparison.Ordinal)) return true;
        }
        return false;
    }
}

/// <summary>Fails a test whose watched logs hold a warning or error it did not expect.</summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
internal sealed class CleanLogAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => LogWatch.Reset();

    public override void After(MethodInfo methodUnderTest)
    {
        var unexpected = LogWatch.Unexpected();
        LogWatch.Reset();
        if (unexpected is not null) throw new XunitException("unexpected warning or error lines in the log:" + Environment.NewLine + unexpected);
    }
}
