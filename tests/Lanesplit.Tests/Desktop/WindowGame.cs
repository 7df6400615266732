using System.Diagnostics;
using System.Text;
using Xunit;
using Xunit.Abstractions;

namespace Lanesplit.Tests.Desktop;

/// <summary>
/// The game's own executable run as a player starts it, in a private folder that is its home and working
/// directory, with a null sound device (with a sound card the real sound paths run; without one the game must run
/// silent). The folder goes with the helper.
/// </summary>
internal sealed class WindowGame : IDisposable
{
    private readonly ITestOutputHelper? output;

    public WindowGame(ITestOutputHelper? output)
    {
        this.output = output;
        File.WriteAllText(Path.Combine(Folder, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type null }\n");
    }

    public string Folder { get; } = Directory.CreateTempSubdirectory("lanesplit-window-").FullName;

    /// <summary>A private Xvfb; the test is skipped where none can start, and fails in CI.</summary>
    public static XvfbDisplay StartDisplay()
    {
        var binary = XvfbDisplay.FindBinary();
        if (binary is null && Environment.GetEnvironmentVariable("CI") == "true") Assert.Fail("Xvfb is missing in CI; .ci/run installs it (apt-get install xvfb xauth)");
        Skip.If(binary is null, "no X server can be started: Xvfb is not installed (apt-get install xvfb xauth)");
        var display = XvfbDisplay.Start(binary!, out var failure);
        if (display is null && Environment.GetEnvironmentVariable("CI") == "true") Assert.Fail(failure);
        Skip.If(display is null, "no X server can be started: " + failure);
        return display!;
    }

    /// <summary>Runs the game's own executable with a private home and the given display (null: none at all).</summary>
    public (int Status, string Log) Run(string? display, params string[] args)
    {
        var (game, log) = Start(display, args);
        using (game)
        {
            if (!game.WaitForExit(TimeSpan.FromMinutes(2)))
            {
                game.Kill();
                return (-1, "the game did not finish within two minutes:\n" + log);
            }
            game.WaitForExit();
            output?.WriteLine(log.ToString());
            return (game.ExitCode, log.ToString());
        }
    }

    public (Process Game, StringBuilder Log) Start(string? display, params string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Folder,
        };
        info.ArgumentList.Add(typeof(Lanesplit.Desktop.Program).Assembly.Location);
        foreach (var arg in args) info.ArgumentList.Add(arg);
        info.Environment["HOME"] = Folder;
        info.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null) info.Environment.Remove("DISPLAY");
        else info.Environment["DISPLAY"] = display;
        var log = new StringBuilder();
        var game = Process.Start(info)!;
        game.OutputDataReceived += (_, e) => Append(log, e.Data);
        game.ErrorDataReceived += (_, e) => Append(log, e.Data);
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        return (game, log);
    }

    public static bool WaitForLine(StringBuilder log, string fragment, TimeSpan within)
    {
        var until = DateTime.UtcNow + within;
        while (DateTime.UtcNow < until)
        {
            lock (log)
            {
                if (log.ToString().Contains(fragment, StringComparison.Ordinal)) return true;
            }
            Thread.Sleep(50);
        }
        return false;
    }

    private static void Append(StringBuilder log, string? line)
    {
        if (line is null) return;
        lock (log) log.AppendLine(line);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}
