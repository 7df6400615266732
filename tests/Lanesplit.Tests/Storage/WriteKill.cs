using System.Diagnostics;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Storage;

/// <summary>
/// Stops the game's own process with SIGKILL at one write of its store: right after the row of a key is written
/// ("KEY row"), or right after the commit of the first flush that wrote it ("KEY commit").
/// </summary>
internal static class WriteKill
{
    public const string Variable = "LANESPLIT_KILL_AT_WRITE";

    public static string Row(string key) => key + " row";

    public static string Commit(string key) => key + " commit";

    public static void Install(string point)
    {
        var split = point.LastIndexOf(' ');
        var key = point[..split];
        var atCommit = point[(split + 1)..] == "commit";
        var written = false;
        SettingsFile.Written = row =>
        {
            if (row == key && !atCommit) Die();
            if (row == key) written = true;
            if (row is null && written) Die();
        };
    }

    private static void Die()
    {
        Console.Out.Flush();
        Process.GetCurrentProcess().Kill();
    }
}
