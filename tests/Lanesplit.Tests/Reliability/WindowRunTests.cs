using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Lanesplit.Desktop;
using Lanesplit.Tests.Desktop;
using Xunit;
using Xunit.Abstractions;

namespace Lanesplit.Tests.Reliability;

/// <summary>
/// Short window runs one after another (start, ride, quit) on a private Xvfb: each ends with status 0 and a ride state
/// line, never by a signal. A run that dies leaves its core dump, and the failure carries gdb's native backtrace.
/// </summary>
[Collection(GameProcesses.Collection)]
public sealed partial class WindowRunTests : IDisposable
{
    private const int AtOnce = 2;

    /// <summary>From the loading scene through home, the bike selection and the pre-loading scene into a ride.</summary>
    private const string Script = "set is_help 1\nwait 3\npress Play\nwait 0.3\npress Play\nwait 2.1\ntouch hold\nwait 1.6\ntilt 0.1\nwait 0.3\nstate\nquit\n";

    private readonly ITestOutputHelper output;
    private readonly string root = Directory.CreateTempSubdirectory("lanesplit-windows-").FullName;

    public WindowRunTests(ITestOutputHelper output)
    {
        this.output = output;
        // A null ALSA device, as in the window smoke test: the sound paths run, and no card is needed.
        File.WriteAllText(Path.Combine(root, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type null }\n");
        File.WriteAllText(Path.Combine(root, "ride.script"), Script);
    }

    private bool keep;

    /// <summary>A failed run's folder (its log and core dump) stays for a closer look.</summary>
    public void Dispose()
    {
        if (!keep) Directory.Delete(root, recursive: true);
    }

    [SkippableFact]
    public async Task Short_window_runs_start_ride_and_quit_without_a_native_crash()
    {
        var binary = XvfbDisplay.FindBinary();
        if (binary is null && Environment.GetEnvironmentVariable("CI") == "true") Assert.Fail("Xvfb is missing in CI; .ci/run installs it");
        Skip.If(binary is null, "Xvfb is not installed");
        using var display = XvfbDisplay.Start(binary!, out var failure);
        Skip.If(display is null, "no X server can be started: " + failure);

        var runs = Soak.Count(4, 100);
        var next = 0;
        var failures = new List<string>();
        var clock = Stopwatch.StartNew();
        await Parallel.ForEachAsync(Enumerable.Range(0, AtOnce), async (_, _) =>
        {
            int run;
            while ((run = Interlocked.Increment(ref next)) <= runs)
            {
                var problem = await RunOnce(display!.Name, run);
                if (problem is not null) lock (failures) failures.Add(problem);
            }
        });
        output.WriteLine($"{runs} window runs in {clock.Elapsed.TotalSeconds:F1} s, {failures.Count} failed");
        keep = failures.Count > 0;
        Assert.True(failures.Count == 0, $"kept in {root}:\n" + string.Join("\n\n", failures));
    }

    /// <summary>
    /// The rare window crash: Xvfb resets when its last client leaves and drops a connection made during the reset;
    /// the display check closing its connection just before the window opened its own was that, and Raylib's window
    /// call does not survive a display it cannot open. Here the window's connection is made right after the check,
    /// as the window makes it, on a server that was just left by its last client.
    /// </summary>
    [SkippableFact]
    public void A_window_connecting_right_after_the_display_check_always_reaches_the_server()
    {
        var binary = XvfbDisplay.FindBinary();
        Skip.If(binary is null, "Xvfb is not installed");
        using var server = XvfbDisplay.Start(binary!, out var failure);
        Skip.If(server is null, "no X server can be started: " + failure);
        var (checks, dropped) = (0, 0);
        for (var i = 0; i < 150; i++)
        {
            using var probe = DisplayProbe.Open(server!.Name, out var problem);
            // A check that meets the reset itself says so, and the game exits with a message: no crash there.
            if (problem is not null) continue;
            checks++;
            var window = XOpenDisplay(server.Name);
            if (window == IntPtr.Zero) dropped++;
            else _ = XCloseDisplay(window);
        }
        output.WriteLine($"{checks} display checks passed, {dropped} window connections dropped after one");
        Assert.True(checks > 50, $"only {checks} of 150 display checks reached the server");
        Assert.Equal(0, dropped);
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>One run in a folder of its own; null when it went as it should, otherwise what happened.</summary>
    private async Task<string?> RunOnce(string display, int run)
    {
        var folder = Path.Combine(root, "run" + run.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        // The shell lifts the core size limit for the game alone, then becomes it.
        var info = new ProcessStartInfo("/bin/sh")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        foreach (var arg in new[] { "-c", "ulimit -c unlimited 2>/dev/null; exec \"$@\"", "sh", dotnet, typeof(Lanesplit.Desktop.Program).Assembly.Location,
            "--data-dir", Path.Combine(folder, "data"), "--script", Path.Combine(root, "ride.script") }) info.ArgumentList.Add(arg);
        info.Environment["HOME"] = root;
        info.Environment["DISPLAY"] = display;
        info.Environment.Remove("WAYLAND_DISPLAY");
        var log = new StringBuilder();
        var stdout = new StringBuilder();
        using var game = Process.Start(info)!;
        game.OutputDataReceived += (_, e) => Append(stdout, e.Data);
        game.ErrorDataReceived += (_, e) => Append(log, e.Data);
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try
        {
            await game.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            game.Kill();
            return $"run {run} did not finish within two minutes:\n{log}";
        }
        game.WaitForExit();
        var status = game.ExitCode;
        var rode = Read(stdout).Contains("\"gameState\":\"PLAYING\"", StringComparison.Ordinal);
        if (status == 0 && rode) return null;
        return $"run {run} ended with status {status}{(rode ? "" : ", without a ride state line")}:\n{Read(log)}{Backtrace(folder)}";
    }

    /// <summary>gdb's backtrace of every thread from the run's core dump, when the kernel left one.</summary>
    private static string Backtrace(string folder)
    {
        var core = Directory.GetFiles(folder, "core*").FirstOrDefault();
        if (core is null) return "\n(no core dump in the run's folder)";
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "/usr/bin/dotnet";
        var info = new ProcessStartInfo("gdb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-batch", "-ex", "thread apply all bt 30", dotnet, core }) info.ArgumentList.Add(arg);
        try
        {
            using var gdb = Process.Start(info)!;
            var text = gdb.StandardOutput.ReadToEndAsync();
            gdb.StandardError.ReadToEnd();
            gdb.WaitForExit(TimeSpan.FromMinutes(2));
            return $"\ncore dump {core}; backtrace:\n{text.Result}";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return $"\ncore dump {core} (gdb is not installed for a backtrace)";
        }
    }

    private static void Append(StringBuilder to, string? line)
    {
        if (line is null) return;
        lock (to) to.AppendLine(line);
    }

    private static string Read(StringBuilder from)
    {
        lock (from) return from.ToString();
    }
}
