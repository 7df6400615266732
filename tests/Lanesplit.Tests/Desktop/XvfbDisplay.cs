using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Lanesplit.Tests.Desktop;

/// <summary>A private X server for a test: Xvfb on the first free display number, stopped on dispose.</summary>
internal sealed partial class XvfbDisplay : IDisposable
{
    private const string SocketFolder = "/tmp/.X11-unix";
    private const int Terminate = 15;
    private const int NoSuchProcess = 3;

    private readonly Process server;

    private XvfbDisplay(Process server, int number)
    {
        this.server = server;
        Name = ":" + number.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The DISPLAY value of the server.</summary>
    public string Name { get; }

    /// <summary>The Xvfb binary on PATH, or null.</summary>
    public static string? FindBinary()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, "Xvfb");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Starts a server, trying display numbers until one comes up; null when none does.</summary>
    public static XvfbDisplay? Start(string binary, out string failure)
    {
        failure = "no free display number between 90 and 389";
        for (var n = 90; n < 390; n++)
        {
            if (!IsFree(n)) continue;
            var display = TryStart(binary, n, out failure);
            if (display is not null) return display;
        }
        return null;
    }

    /// <summary>A display number no server holds, for a test of a display that does not answer.</summary>
    public static int FreeNumber()
    {
        var n = 390;
        while (!IsFree(n)) n++;
        return n;
    }

    /// <summary>
    /// A display is taken while a live process holds its lock; a lock left by a server that was killed is stale,
    /// and Xvfb clears it itself when it starts on that number.
    /// </summary>
    private static bool IsFree(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return !File.Exists(Path.Combine(SocketFolder, "X" + n));
        try
        {
            return int.TryParse(File.ReadAllText(lockFile).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var pid) && !IsAlive(pid);
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static bool IsAlive(int pid) => Kill(pid, 0) == 0 || Marshal.GetLastPInvokeError() != NoSuchProcess;

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);

    private static XvfbDisplay? TryStart(string binary, int number, out string failure)
    {
        var info = new ProcessStartInfo(binary)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { ":" + number.ToString(CultureInfo.InvariantCulture), "-screen", "0", "1024x1280x24", "-nolisten", "tcp" }) info.ArgumentList.Add(arg);
        var server = Process.Start(info)!;
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();
        var socket = Path.Combine(SocketFolder, "X" + number.ToString(CultureInfo.InvariantCulture));
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            if (server.HasExited) break;
            if (File.Exists(socket))
            {
                failure = "";
                return new XvfbDisplay(server, number);
            }
            Thread.Sleep(50);
        }
        failure = server.HasExited ? $"Xvfb on :{number} exited with {server.ExitCode}" : $"Xvfb on :{number} did not come up";
        if (!server.HasExited) server.Kill();
        server.Dispose();
        return null;
    }

    /// <summary>Asks the server to stop, so it removes its lock and socket; kills it only if it does not.</summary>
    public void Dispose()
    {
        if (!server.HasExited)
        {
            _ = Kill(server.Id, Terminate);
            if (!server.WaitForExit(5000)) server.Kill();
            server.WaitForExit(5000);
        }
        server.Dispose();
    }
}
