using System.Diagnostics;
using System.Text;
using Xunit;

namespace Lanesplit.Tests.Storage;

/// <summary>The game's own executable run headless as a child process, its output collected.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly StringBuilder errors = new();

    private GameProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(errors, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Output => Read(output);

    public string Errors => Read(errors);

    public int ExitCode => process.ExitCode;

    /// <summary>Starts the game; <paramref name="asUser"/> runs it as that uid (the tests run as root on CI).</summary>
    public static GameProcess Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int? asUser = null)
    {
        var dotnet = Dotnet;
        var info = new ProcessStartInfo(asUser is null ? dotnet : "setpriv")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (asUser is { } uid)
        {
            foreach (var a in new[] { $"--reuid={uid}", $"--regid={uid}", "--clear-groups", "--", dotnet }) info.ArgumentList.Add(a);
        }
        info.ArgumentList.Add(asUser is null ? typeof(Lanesplit.Desktop.Program).Assembly.Location : ReadableCopy.Value);
        info.ArgumentList.Add("--headless");
        foreach (var arg in args) info.ArgumentList.Add(arg);
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) info.Environment.Remove(key);
            else info.Environment[key] = value;
        }
        return new GameProcess(Process.Start(info)!);
    }

    public static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";

    /// <summary>
    /// The game's files copied where any user can read them: the checkout may live in a folder that an ordinary user
    /// cannot enter, such as root's home or a private temporary folder.
    /// </summary>
    private static readonly Lazy<string> ReadableCopy = new(() =>
    {
        var from = Path.GetDirectoryName(typeof(Lanesplit.Desktop.Program).Assembly.Location)!;
        var to = Path.Combine("/tmp", "lanesplit-game-" + Environment.ProcessId);
        var native = Path.Combine("runtimes", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier, "native");
        Directory.CreateDirectory(Path.Combine(to, native));
        foreach (var file in Directory.GetFiles(from))
        {
            if (file.EndsWith(".dll", StringComparison.Ordinal) || file.EndsWith(".json", StringComparison.Ordinal)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), true);
        }
        if (Directory.Exists(Path.Combine(from, native)))
        {
            foreach (var file in Directory.GetFiles(Path.Combine(from, native))) File.Copy(file, Path.Combine(to, native, Path.GetFileName(file)), true);
        }
        using (var chmod = Process.Start("chmod", ["-R", "755", to])) chmod.WaitForExit();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(to, recursive: true);
        return Path.Combine(to, Path.GetFileName(typeof(Lanesplit.Desktop.Program).Assembly.Location));
    });

    /// <summary>Null when that user can run the game's copy with the data under <paramref name="folder"/>; else why not.</summary>
    public static string? UnreachableFor(int uid, string folder)
    {
        var game = ReadableCopy.Value;
        using var probe = Process.Start("setpriv", [$"--reuid={uid}", $"--regid={uid}", "--clear-groups", "--", "sh", "-c",
            "command -v \"$0\" >/dev/null && test -r \"$1\" && test -x \"$2\"", Dotnet, game, folder]);
        probe.WaitForExit();
        return probe.ExitCode == 0 ? null : $"user {uid} cannot run {Dotnet} or reach {game} and {folder}";
    }

    /// <summary>Runs a whole script to the end of the process.</summary>
    public static async Task<GameProcess> Run(string script, IEnumerable<string> args, IDictionary<string, string?>? environment = null, int? asUser = null)
    {
        var game = Start(["--script", "-", .. args], environment, asUser);
        await game.Send(script);
        game.CloseInput();
        await game.Exit();
        return game;
    }

    public async Task Send(string lines)
    {
        await process.StandardInput.WriteAsync(lines);
        await process.StandardInput.FlushAsync();
    }

    public void CloseInput() => process.StandardInput.Close();

    public async Task Exit()
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        await process.WaitForExitAsync(timeout.Token);
        process.WaitForExit();
    }

    /// <summary>Waits until the game has written a line containing the text to stdout.</summary>
    public async Task WaitForOutput(string text)
    {
        var clock = Stopwatch.StartNew();
        while (!Output.Contains(text, StringComparison.Ordinal))
        {
            Assert.False(process.HasExited && !Output.Contains(text, StringComparison.Ordinal), "the game ended early: " + Errors);
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(90), "no \"" + text + "\" from the game: " + Errors);
            await Task.Delay(20);
        }
    }

    /// <summary>Waits until the game has written its <paramref name="count"/>-th state line to stdout, and returns it.</summary>
    public async Task<string> WaitForState(int count)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var states = Output.Split('\n').Where(line => line.StartsWith('{')).ToList();
            if (states.Count >= count) return states[count - 1];
            Assert.False(process.HasExited, "the game ended early: " + Errors);
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(90), "no state line " + count + " from the game: " + Errors);
            await Task.Delay(5);
        }
    }

    /// <summary>SIGKILL: nothing of the game's own runs after it.</summary>
    public async Task KillHard()
    {
        process.Kill();
        await process.WaitForExitAsync();
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill();
        process.Dispose();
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
