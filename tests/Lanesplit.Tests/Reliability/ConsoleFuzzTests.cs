/*
 * Feeds malformed scripts to the automation console in two ways and checks how it refuses them.
 * The generated test runs scripts from MalformedScripts in process, against a play scene shared by
 * a batch, and compares the status, the error line and the printed output with what the maker
 * predicted. The process test starts the game with a script path or standard input made by
 * Prepare, then reads its exit code and error stream.
 */
using System.Globalization;
using Lanesplit.Game;
using Lanesplit.Platform;
using Lanesplit.Tests.Ride;
using Lanesplit.Tests.Storage;
using Xunit;
using Xunit.Abstractions;

namespace Lanesplit.Tests.Reliability;

/// <summary>
/// Generated malformed scripts through the automation console on the play scene: each stops at its bad line with
/// status 2 and one short, printable line naming that line; nothing after it runs and nothing else is thrown.
/// </summary>
public sealed class ConsoleFuzzTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Script 0 starts the first scene, so the host is set before its first use; 2000 scripts would
    /// take 8 scenes, 20000 would take 80.
    /// </summary>
    private const int ScriptsPerEngine = 250;

    private readonly string root = Directory.CreateTempSubdirectory("lanesplit-console-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void Every_malformed_script_ends_with_status_2_and_one_clear_line()
    {
        var count = Soak.Count(2000, 20000);
        var seed = Soak.Seed(16);
        var random = new Random(seed);
        var perMaker = new int[MalformedScripts.MakerCount];
        HeadlessHost? host = null;
        for (var i = 0; i < count; i++)
        {
            // One play scene serves a batch: what earlier scripts did to it is part of what later ones meet.
            if (i % ScriptsPerEngine == 0) host = RideFixture.StartPlayScene(seed + i);
            // The maker also returns the number of the bad line and how many lines of output the
            // script should print before it.
            var (script, badLine, states, maker) = MalformedScripts.Make(random);
            perMaker[maker]++;
            var said = new StringWriter();
            var errors = new StringWriter();
            var run = new AutomationConsole(host!, host!.Input, said);
            GameApp.AddConsoleFields(run, host.Engine);
            var frame = -1L;
            int status;
            // A refusal must come back as a status, so an exception of whatever type fails the
            // test, with the seed and the script in the message to replay it.
            try
            {
                status = run.Run(new StringReader(script), errors);
                frame = host.Engine.Time.FrameCount;
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"script {i} (seed {seed}) threw {e.GetType().Name}: {e.Message}\n{MalformedScripts.Describe(script)}");
            }
            var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            var what = $"script {i} (seed {seed}, maker {maker}):\n{MalformedScripts.Describe(script)}\nsaid: {errors}";
            Assert.True(status == 2, "status " + status + " for " + what);
            Assert.True(lines.Length == 1, what);
            // Where a written line ends in "\r\n", the split leaves the "\r", which would
            // otherwise count as a control character below.
            var line = lines[0].TrimEnd('\r');
            Assert.StartsWith($"script line {badLine.ToString(CultureInfo.InvariantCulture)}: ", line);
            Assert.True(line.Length <= ConsoleArguments.MaxMessageLength + 40, "a long error line for " + what);
            Assert.True(!line.Any(char.IsControl), "a control character in the error line for " + what);
            // An exact count shows that the good lines before the bad one did run.
            Assert.Equal(states, said.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
            // The store lives as long as the batch's engine, so a key set by one script would fail
            // the later ones too.
            Assert.False(host.Engine.Store.HasKey("after"), "a line after the bad one ran: " + what);
            Assert.True(frame >= 0);
        }
        output.WriteLine($"{count} malformed scripts (seed {seed}); per maker: {string.Join(", ", perMaker)}");
    }

    public static TheoryData<string, string> RealProcessCases => new()
    {
        { "endless", "line longer than 4096 characters" },
        { "binary", "script line 1: " },
        { "latin1", "script line 2: unknown command" },
        { "crlf", "script line 3: unknown command \"jump\"" },
        { "folder", "it is a folder, not a file" },
        { "missing", "cannot read script" },
    };

    /// <summary>A few as the real game's process: devices, bytes that are no text, a folder, a missing file.</summary>
    [Theory]
    [MemberData(nameof(RealProcessCases))]
    public async Task The_game_process_refuses_a_malformed_script_with_status_2_and_one_line(string kind, string message)
    {
        var folder = Path.Combine(root, kind);
        Directory.CreateDirectory(folder);
        var (path, stdin) = Prepare(kind, folder);
        using var game = GameProcess.Start(["--data-dir", Path.Combine(folder, "data"), "--script", path]);
        if (stdin is not null)
        {
            await game.Send(stdin);
        }
        // Ends standard input, so a game reading its script from there meets the end of the text
        // instead of waiting for more.
        game.CloseInput();
        await game.Exit();

        // The error stream may hold other output; only lines with one of the two refusal prefixes
        // are counted, and there must be exactly one.
        var scriptLines = game.Errors.Split('\n').Where(l => l.StartsWith("script line", StringComparison.Ordinal) || l.StartsWith("cannot read script", StringComparison.Ordinal)).ToList();
        Assert.True(game.ExitCode == 2, $"exit {game.ExitCode}: {game.Errors}");
        Assert.Single(scriptLines);
        Assert.Contains(message, scriptLines[0], StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled", game.Errors, StringComparison.Ordinal);
        Assert.True(scriptLines[0].Length < 400, scriptLines[0]);
    }

    private static (string Path, string? Stdin) Prepare(string kind, string folder)
    {
        var file = Path.Combine(folder, "script.txt");
        switch (kind)
        {
            // The device yields zero bytes without end and never a line break, so only the
            // console's limit on line length can stop the read. It needs a system that has this
            // device.
            case "endless": return ("/dev/zero", null);
            case "binary":
                var bytes = new byte[64 * 1024];
                new Random(16).NextBytes(bytes);
                bytes[0] = 0;
                File.WriteAllBytes(file, bytes);
                return (file, null);
            case "latin1":
                File.WriteAllBytes(file, [.. "wait 0.1\n"u8, 0xE9, 0xFF, 0xFE, (byte)'\n', .. "state\n"u8]);
                return (file, null);
            // The path "-" goes with text sent through standard input. The expected message quotes
            // "jump" alone, so the "\r" must not become part of the command.
            case "crlf": return ("-", "set is_help 1\r\nwait 0.1\r\njump\r\nstate\r\n");
            case "folder": return (folder, null);
            // The folder exists but the file is not created, so opening it fails before a line is
            // read.
            default: return (Path.Combine(folder, "no-such-script.txt"), null);
        }
    }
}
