using System.Reflection;
using Lanesplit.Platform;
using Xunit.Sdk;

namespace Lanesplit.Tests;

/// <summary>
/// The logs the current test's engines write to. After every test, a warning or error line that the test did not
/// expect fails it: a scenario that logs a fault has a fault, even when every assertion holds. Each test has its
/// own watch (it flows with the test's calls), so tests that run side by side do not see each other's lines.
/// </summary>
internal static class LogWatch
{
    private static readonly AsyncLocal<Watch?> current = new();

    /// <summary>A quiet log (no stderr echo) watched until the end of the test; one made outside a test is not watched.</summary>
    public static Log Create()
    {
        var log = new Log(false);
        current.Value?.Add(log);
        return log;
    }

    /// <summary>Warning and error lines holding this fragment are part of what the test plays.</summary>
    public static void Expect(string fragment) => current.Value?.Expect(fragment);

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

    /// <summary>A new watch for the test about to run.</summary>
    internal static void Start() => current.Value = new Watch();

    /// <summary>The unexpected warning and error lines of the test that ran, or null when there are none; its watch ends.</summary>
    internal static string? Finish()
    {
        var watch = current.Value;
        current.Value = null;
        return watch?.Unexpected();
    }

    /// <summary>A warning or error line.</summary>
    public static bool IsProblem(string line) =>
        line.StartsWith("warning: ", StringComparison.Ordinal) || line.StartsWith("error: ", StringComparison.Ordinal);

    private sealed class Watch
    {
        private readonly List<Log> logs = new();
        private readonly List<string> expected = new();
        private readonly Lock gate = new();

        public void Add(Log log)
        {
            lock (gate) logs.Add(log);
        }

        public void Expect(string fragment)
        {
            lock (gate) expected.Add(fragment);
        }

        public string? Unexpected()
        {
            var found = new List<string>();
            lock (gate)
            {
                foreach (var log in logs) Collect(log, found);
            }
            return found.Count == 0 ? null : string.Join(Environment.NewLine, found);
        }

        private void Collect(Log log, List<string> found)
        {
            var problems = log.Count(LogLevel.Warning) + log.Count(LogLevel.Error);
            if (problems == 0) return;
            var seen = 0;
            foreach (var line in log.Recent)
            {
                if (!IsProblem(line)) continue;
                seen++;
                if (!IsExpected(line)) found.Add(line);
            }
            if (seen < problems) found.Add($"({problems - seen} more warning or error lines have left the recent lines)");
        }

        private bool IsExpected(string line)
        {
            foreach (var fragment in expected)
            {
                if (line.Contains(fragment, StringComparison.Ordinal)) return true;
            }
            return false;
        }
    }
}

/// <summary>Fails a test whose watched logs hold a warning or error it did not expect.</summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
internal sealed class CleanLogAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => LogWatch.Start();

    public override void After(MethodInfo methodUnderTest)
    {
        var unexpected = LogWatch.Finish();
        if (unexpected is not null) throw new XunitException("unexpected warning or error lines in the log:" + Environment.NewLine + unexpected);
    }
}
