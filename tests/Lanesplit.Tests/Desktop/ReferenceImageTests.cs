/*
 * Runs the game from a seed and a script for each listed screen, then checks the screenshots that
 * the script asks for. The theory writes settings and script into the game's private folder, runs
 * it to its end, and finds the expected file names by reading the same script again. In a normal
 * run each shot goes through Compare, which returns a failure text or null. In a refreshing run
 * the shot is copied over its reference and nothing is compared.
 */
using System.Runtime.CompilerServices;
using Xunit;
using Xunit.Abstractions;

namespace Lanesplit.Tests.Desktop;

/// <summary>
/// Key screens drawn in the real window from fixed seeds, compared with the pictures kept beside this file within
/// <see cref="ImageDifference"/>'s tolerance. A screen that drifts fails with the drawn picture and a diff image
/// under the test output's reference-images folder. With <see cref="RefreshVariable"/>=1 the run writes the drawn
/// pictures as the new references instead.
/// </summary>
[Collection(GameProcesses.Collection)]
public sealed class ReferenceImageTests(ITestOutputHelper output) : IDisposable
{
    public const string RefreshVariable = "LANESPLIT_REFRESH_REFERENCES";

    // No promotion server answers here, so no more-apps panel depends on whether a dev server happens to run.
    private const string Settings = """{ "promotionServer": "http://127.0.0.1:9" }""";

    /// <summary>
    /// xUnit builds a new instance for each theory case, so each run has its own folder and finds
    /// no screenshots or data of another.
    /// </summary>
    private readonly WindowGame game = new(output);

    /// <summary>
    /// Each entry is a run name for messages, the start arguments, and the script. The start
    /// arguments are split at single spaces, so none may contain a space. Each screenshot name must
    /// be distinct across the entries, because it is also the name of the reference.
    /// </summary>
    public static TheoryData<string, string, string> Screens => new()
    {
        {
            "menus", "--seed 1",
            """
            online on
            wait 2.5
            screenshot home.png
            press Play
            wait 1
            screenshot selection.png
            """
        },
        {
            "traffic", "--scene PlayScene --seed 5",
            """
            set is_help 1
            online on
            touch hold
            wait 1.5
            tilt -0.2
            wait 0.4
            tilt 0
            frames 766
            screenshot ride-traffic.png
            """
        },
        {
            "game over", "--scene PlayScene --seed 7",
            """
            set is_help 1
            online on
            touch hold
            wait 6
            tilt -1
            wait 4
            tilt 0
            touch end
            press ButtonClosePopupRewardVideo
            wait 3.5
            ad close
            wait 1
            screenshot gameover.png
            """
        },
    };

    private static bool Refreshing => Environment.GetEnvironmentVariable(RefreshVariable) == "1";

    [SkippableTheory]
    [MemberData(nameof(Screens))]
    public void The_screen_looks_as_its_reference(string run, string start, string script)
    {
        // StartDisplay would skip the test outside CI when Xvfb is missing. A refresh that is
        // skipped would look as if it had worked, so it fails here first.
        if (Refreshing && XvfbDisplay.FindBinary() is null) Assert.Fail("refreshing the references needs Xvfb (apt-get install xvfb xauth)");
        using var display = WindowGame.StartDisplay();
        File.WriteAllText(Path.Combine(game.Folder, "settings.json"), Settings);
        File.WriteAllText(Path.Combine(game.Folder, "script.txt"), script);
        // The relative paths work because the game is started with its private folder as working
        // directory. "--seed 1" becomes two arguments, followed by the six common ones.
        var args = start.Split(' ').Concat(["--data-dir", "data", "--settings", "settings.json", "--script", "script.txt"]).ToArray();

        var (status, log) = game.Run(display.Name, args);

        Assert.True(status == 0, $"the {run} run exited with {status}:\n{log}");
        // Failures are collected, so that a run with two shots, such as "menus", reports both
        // instead of stopping at the first.
        var failures = new List<string>();
        foreach (var shot in Shots(script))
        {
            var drawn = Path.Combine(game.Folder, shot);
            // A missing picture fails at once with the log, since there is nothing to compare or
            // to copy.
            Assert.True(File.Exists(drawn), $"the {run} run wrote no {shot}:\n{log}");
            if (Refreshing) File.Copy(drawn, Path.Combine(ReferenceFolder(), shot), true);
            else if (Compare(shot, drawn) is { } failure) failures.Add(failure);
        }
        Assert.True(failures.Count == 0, string.Join('\n', failures));
    }

    /// <summary>Null when the drawn picture matches its reference; otherwise what differs and where to look.</summary>
    private string? Compare(string shot, string drawnPath)
    {
        var referencePath = Path.Combine(ReferenceFolder(), shot);
        // A missing reference is a failure, not a pass, so a new screen needs one refreshing run
        // before it can succeed.
        if (!File.Exists(referencePath)) return $"{shot} has no reference yet; draw it with {RefreshVariable}=1 (see the README)";
        var reference = ImageDifference.Load(referencePath);
        var drawn = ImageDifference.Load(drawnPath);
        var difference = ImageDifference.Of(reference, drawn);
        var outFolder = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "reference-images")).FullName;
        var name = Path.GetFileNameWithoutExtension(shot);
        // Without equal sizes there is no mask to draw a diff from, so only the drawn picture is
        // kept and the message gives both sizes.
        if (difference is null)
        {
            File.Copy(drawnPath, Path.Combine(outFolder, name + ".drawn.png"), true);
            return $"{shot} is {drawn.Width} x {drawn.Height}, its reference {reference.Width} x {reference.Height}";
        }
        // Written for matching pictures too, so the output shows how near a passing screen is to
        // the limit.
        output.WriteLine($"{shot}: {difference.Differing} pixels ({difference.Fraction:P3}) differ by more than {ImageDifference.ChannelTolerance}");
        if (difference.Matches) return null;
        File.Copy(drawnPath, Path.Combine(outFolder, name + ".drawn.png"), true);
        var diffPath = Path.Combine(outFolder, name + ".diff.png");
        difference.WriteDiff(reference, diffPath);
        return $"{shot}: {difference.Fraction:P3} of the pixels differ (at most {ImageDifference.MaxDifferingFraction:P1} may); see {diffPath}";
    }

    /// <summary>
    /// Takes the names from the script itself, so the files checked cannot drift from the files
    /// asked for: "screenshot home.png" yields "home.png", and other commands are passed over.
    /// </summary>
    private static IEnumerable<string> Shots(string script) =>
        script.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("screenshot ", StringComparison.Ordinal)).Select(l => l["screenshot ".Length..]);

    /// <summary>
    /// The compiler fills in the path of this source file when the argument is left out. The
    /// references are therefore read from, and refreshed in, the source tree and not the build
    /// output.
    /// </summary>
    private static string ReferenceFolder([CallerFilePath] string thisFile = "") => Path.Combine(Path.GetDirectoryName(thisFile)!, "References");

    public void Dispose() => game.Dispose();
}
