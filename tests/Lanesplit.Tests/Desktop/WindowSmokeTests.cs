/*
 * Starts the game's executable as a separate process and judges it by its exit code, log,
 * screenshots, sound files and replays. Tests that need no input use WindowGame.Run, which waits
 * for the end and returns the whole log. Tests that press keys, tap or move the focus use Start,
 * act through XTest while the game runs, and wait for log lines as answers. RideScript is the
 * common ride, and StateLines extracts the lines by which two runs of it are compared. Runs that
 * must not share saved data get separate data folders.
 */
using System.Globalization;
using StbImageSharp;
using Xunit;
using Xunit.Abstractions;

namespace Lanesplit.Tests.Desktop;

/// <summary>The real game in a real window: started as its own process under a private Xvfb, as a player would start it.</summary>
[Collection(GameProcesses.Collection)]
public sealed class WindowSmokeTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly WindowGame game;
    private readonly string folder;

    /// <summary>
    /// Runs once for each test case, so each case has a private folder, which Dispose deletes with
    /// all that the game wrote there.
    /// </summary>
    public WindowSmokeTests(ITestOutputHelper output)
    {
        this.output = output;
        game = new WindowGame(output);
        folder = game.Folder;
    }

    [SkippableFact]
    public void The_game_draws_its_first_screen_and_saves_it()
    {
        using var display = WindowGame.StartDisplay();

        var shot = Path.Combine(folder, "shot.png");
        // The run ends by itself after 90 frames; Run kills a game that takes longer than two
        // minutes.
        var (status, log) = game.Run(display!.Name, "--frames", "90", "--screenshot", shot, "--data-dir", Path.Combine(folder, "data"));

        Assert.True(status == 0, "the game exited with " + status + ":\n" + log);
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + log);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        // The window's own size. The tests below also use 540 x 960 to find the window on the
        // display.
        Assert.Equal((540, 960), (image.Width, image.Height));
        var colours = DistinctColours(image.Data);
        output.WriteLine($"{colours} distinct colours");
        // A window that was only cleared, or drew a few flat areas, would also save a valid
        // picture, so the number of colours has to show that there is real content.
        Assert.True(colours > 50, $"the screenshot looks blank: {colours} distinct colours");
    }

    /// <summary>
    /// Needs no X server, so unlike its neighbours it is never skipped. One case has no DISPLAY at
    /// all, the other names a display on which nothing answers.
    /// </summary>
    [Theory]
    [InlineData(false, "no display")]
    [InlineData(true, "cannot open the display")]
    public void Without_a_display_that_answers_the_window_says_so_and_exits_with_1(bool deadServer, string reason)
    {
        var display = deadServer ? ":" + XvfbDisplay.FreeNumber().ToString(CultureInfo.InvariantCulture) : null;

        var (status, log) = game.Run(display, "--data-dir", Path.Combine(folder, "data"));

        Assert.Equal(1, status);
        Assert.Contains(reason, log, StringComparison.Ordinal);
        // The message must also name a way out, not just the reason.
        Assert.Contains("xvfb-run", log, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_script_steps_the_same_in_the_window_at_real_time_on_a_busy_machine_as_headless()
    {
        using var display = WindowGame.StartDisplay();
        var script = Path.Combine(folder, "ride.txt");
        File.WriteAllText(script, RideScript);

        // The headless run gives the expected lines. Scene, seed and script are the same as in the
        // window, but the data folder differs, so neither run starts from what the other saved.
        var (headlessStatus, headless) = game.Run(null, "--headless", "--scene", "PlayScene", "--seed", "5", "--data-dir", Path.Combine(folder, "headless"), "--script", script);
        // Verbose: the step count is an info line, which the terminal shows only then.
        var (windowStatus, window) = game.Run(display.Name, "--scene", "PlayScene", "--seed", "5", "--data-dir", Path.Combine(folder, "window"), "--script", script, "--real-time", "--frame-delay", "30", "--verbose");

        Assert.True(headlessStatus == 0 && windowStatus == 0, $"exit {headlessStatus} headless, {windowStatus} in the window:\n{window}");
        var expected = StateLines(headless);
        // RideScript has six state commands. The count guards against two empty lists, which would
        // also be equal.
        Assert.Equal(6, expected.Count);
        // The ride must reach its crash within the states, or the comparison would say nothing
        // about what happens after it.
        Assert.Contains(expected, line => line.Contains("\"gameState\":\"LOSE\"", StringComparison.Ordinal));
        Assert.Equal(expected, StateLines(window));
        Assert.Matches(@"real-time script: \d+ steps in \d+ drawn frames", window);
        // Shows that the window really fell behind and caught up with several steps per drawn
        // frame. At one step per frame, the equal states above would not prove that.
        Assert.True(StepsPerDrawnFrame(window) > 1.3, "the busy window should draw fewer frames than it steps:\n" + window);
    }

    /// <summary>Without a sound device the window still writes its mix, one game step of samples per step, as headless does.</summary>
    [SkippableFact]
    public void The_window_writes_the_same_mix_as_headless_without_a_sound_device()
    {
        using var display = WindowGame.StartDisplay();
        var script = Path.Combine(folder, "ride.txt");
        File.WriteAllText(script, RideScript);
        var (headlessWav, windowWav) = (Path.Combine(folder, "headless.wav"), Path.Combine(folder, "window.wav"));

        var (headlessStatus, _) = game.Run(null, "--headless", "--scene", "PlayScene", "--seed", "5", "--data-dir", Path.Combine(folder, "headless"), "--script", script, "--audio-out", headlessWav);
        var (windowStatus, window) = game.Run(display.Name, "--scene", "PlayScene", "--seed", "5", "--data-dir", Path.Combine(folder, "window"), "--script", script, "--audio-out", windowWav);

        Assert.True(headlessStatus == 0 && windowStatus == 0, $"exit {headlessStatus} headless, {windowStatus} in the window:\n{window}");
        var (expected, played) = (Audio.Wav.Read(headlessWav), Audio.Wav.Read(windowWav));
        // Equal lengths come first: the loop indexes both arrays by the length of the headless
        // one.
        Assert.Equal(expected.Length, played.Length);
        var loudest = 0;
        var apart = 0;
        for (var i = 0; i < expected.Length; i++)
        {
            // Widened to int before Abs, which throws for the lowest value of a short, -32768.
            loudest = Math.Max(loudest, Math.Abs((int)expected[i]));
            apart = Math.Max(apart, Math.Abs(expected[i] - played[i]));
        }
        output.WriteLine($"{expected.Length} samples, loudest {loudest}, at most {apart} apart");
        // Two silent files would agree perfectly, so the headless mix has to contain something
        // loud.
        Assert.True(loudest > 3000, "the mix is silent");
        // Two units of difference are allowed, so the mixes need not be equal bit for bit.
        Assert.True(apart <= 2, $"the window's mix differs from headless by up to {apart}");
    }

    [SkippableFact]
    public void A_ride_in_the_window_replays_with_its_state_lines_headless_and_in_the_window()
    {
        using var display = WindowGame.StartDisplay();
        var script = Path.Combine(folder, "ride.txt");
        File.WriteAllText(script, RideScript);
        var times = Path.Combine(folder, "times.txt");
        // Keeps only the seven waits and six states. The replay has to supply the throttle,
        // steering and settings itself, while its states are still taken at the same moments as in
        // the ride.
        File.WriteAllLines(times, RideScript.Split('\n').Where(l => l.StartsWith("wait", StringComparison.Ordinal) || l.StartsWith("state", StringComparison.Ordinal)));

        var (rideStatus, ride) = game.Run(display.Name, "--scene", "PlayScene", "--seed", "5", "--data-dir", Path.Combine(folder, "window"), "--script", script, "--real-time");
        // The data folder is new, so exactly one recording may be there, the one this ride made.
        var replay = Assert.Single(Directory.GetFiles(Path.Combine(folder, "window", "replays"), "run-*"));
        // Both replays get the recording by its full path and a fresh data folder, so nothing
        // saved during the ride can help them to the same result.
        var (headlessStatus, headless) = game.Run(null, "--headless", "--replay", replay, "--data-dir", Path.Combine(folder, "headless"), "--script", times);
        var (windowStatus, window) = game.Run(display.Name, "--replay", replay, "--data-dir", Path.Combine(folder, "replay"), "--script", times);

        Assert.True(rideStatus == 0 && headlessStatus == 0 && windowStatus == 0, $"exit {rideStatus} riding, {headlessStatus} headless, {windowStatus} in the window:\n{headless}\n{window}");
        var expected = StateLines(ride);
        Assert.Equal(6, expected.Count);
        Assert.Equal(expected, StateLines(headless));
        Assert.Equal(expected, StateLines(window));
    }

    [SkippableFact]
    public void A_replay_in_the_window_pauses_steps_plays_four_times_faster_and_stands_still_at_its_end()
    {
        using var display = WindowGame.StartDisplay();
        using var keys = XTest.Open(display.Name);
        Skip.If(keys is null, "no XTEST on this display");
        var script = Path.Combine(folder, "ride.txt");
        // Only the throttle is held, for 16 s, which leaves enough ride to pause, step and speed
        // up.
        File.WriteAllText(script, "set is_help 1\ntouch hold\nwait 16\n");
        var (rideStatus, _) = game.Run(null, "--headless", "--scene", "PlayScene", "--seed", "5", "--data-dir", Path.Combine(folder, "ride"), "--script", script);
        Assert.Equal(0, rideStatus);
        var replay = Assert.Single(Directory.GetFiles(Path.Combine(folder, "ride", "replays"), "run-*"));

        // Started without waiting for its end, because the keys have to arrive while it runs. That
        // makes this test responsible for stopping the process.
        var (process, log) = game.Start(display.Name, "--replay", replay, "--data-dir", Path.Combine(folder, "replay"), "--verbose");
        using (process)
        {
            try
            {
                var window = keys!.WaitForWindow(540, 960);
                Assert.True(window is not null, "no game window appeared:\n" + log);
                // Presses up to ten times, with a second's wait after each, since an early key may
                // arrive before the game listens. The whole log is searched, so the answer must be
                // text that no earlier step has logged.
                void Press(string key, string answer)
                {
                    var seen = false;
                    for (var i = 0; i < 10 && !seen; i++)
                    {
                        // The window may have moved since it was found, so its place is asked for
                        // again; the last known one serves when it is not found. The offsets 270
                        // and 480 point to its centre.
                        var at = keys!.FindWindow(540, 960) ?? window.Value;
                        keys.Key(at.X + 270, at.Y + 480, key);
                        seen = WindowGame.WaitForLine(log, answer, TimeSpan.FromSeconds(1));
                    }
                    Assert.True(seen, $"no \"{answer}\" after {key}:\n{log}");
                }

                // The order matters: stepping is tried while paused, the speed is raised before
                // play resumes, and the second "p" must therefore answer with "playing at 4x".
                Press("p", "replay: paused at step");
                Press("Right", "replay: stepped to step");
                Press("f", "replay: 4x at step");
                Press("p", "replay: playing at 4x from step");
                // At four times the speed, 16 s of ride take about 4 s, well within the limit.
                Assert.True(WindowGame.WaitForLine(log, "replay: ended at step", TimeSpan.FromSeconds(30)), "the replay did not reach its end:\n" + log);
                // The game stays open after the replay's last step, so it has to be told to quit
                // before its exit code can be checked.
                Press("Escape", "application quit");
                Assert.True(process.WaitForExit(10_000), "the replay did not quit on Escape:\n" + log);
                Assert.Equal(0, process.ExitCode);
            }
            finally
            {
                // After a failed assertion the game is still running and would outlive the test;
                // after a pass it has already exited.
                if (!process.HasExited) process.Kill();
                output.WriteLine(log.ToString());
            }
        }
    }

    [SkippableFact]
    public void A_tap_whose_press_and_release_fall_between_two_frames_presses_the_button()
    {
        using var display = WindowGame.StartDisplay();
        using var mouse = XTest.Open(display.Name);
        Skip.If(mouse is null, "no XTEST on this display");

        // Verbose: the click's log line is an info line, which the terminal shows only then.
        var (process, log) = game.Start(display.Name, "--scene", "PlayScene", "--data-dir", Path.Combine(folder, "data"), "--verbose");
        using (process)
        {
            try
            {
                var window = mouse!.WaitForWindow(540, 960);
                Assert.True(window is not null, "no game window appeared:\n" + log);
                // The first-run help stands 1.5 s into the ride (later on a loaded machine); its "Got it" sits 236
                // units below the centre. A tap before it shows lands on the road and does nothing. The window is
                // centred on the screen after it is first mapped, so its place is asked again before each tap.
                var clicked = false;
                // Up to 20 taps with a second's wait after each, which covers a help card that
                // shows late.
                for (var i = 0; i < 20 && !clicked; i++)
                {
                    window = mouse!.FindWindow(540, 960) ?? window;
                    // The centre of the window is at 270, 480, so the button lies 480 + 236 = 716
                    // below its top edge.
                    mouse.Tap(window.Value.X + 270, window.Value.Y + 480 + 236);
                    clicked = WindowGame.WaitForLine(log, "click HelpHidden", TimeSpan.FromSeconds(1));
                }

                Assert.True(clicked, "no tap pressed \"Got it\":\n" + log);
            }
            finally
            {
                // Nothing in this test makes the game quit, so it is killed on success too. The
                // wait without a time limit also lets the redirected output finish, so the log is
                // complete when written.
                process.Kill();
                process.WaitForExit();
                output.WriteLine(log.ToString());
            }
        }
    }

    [SkippableFact]
    public void The_ride_pauses_the_moment_the_window_loses_focus_and_the_return_brings_the_interstitial_over_the_pause_card()
    {
        using var display = WindowGame.StartDisplay();
        using var x = XTest.Open(display.Name);
        Skip.If(x is null, "no XTEST on this display");
        var data = Path.Combine(folder, "data");
        var script = Path.Combine(folder, "help-seen.txt");
        File.WriteAllText(script, "set is_help 1\nframes 1\n");
        // A short headless run on the same data folder stores the setting first, so that the help
        // card does not stand in the way of the ride.
        Assert.Equal(0, game.Run(null, "--headless", "--data-dir", data, "--script", script).Status);

        // Verbose: the focus and pause lines are info lines, which the terminal shows only then.
        var (process, log) = game.Start(display.Name, "--scene", "PlayScene", "--data-dir", data, "--verbose");
        using (process)
        {
            try
            {
                // The log line shows that the scene is up, so the pause below counts from there
                // and not from the start of the process.
                Assert.True(WindowGame.WaitForLine(log, "HandleInterstitialLoaded", TimeSpan.FromSeconds(30)), "the ride did not start:\n" + log);
                // The ride sets off 1.5 s after the start; by then the window has been mapped and has the focus.
                Thread.Sleep(3000);
                // Focus goes to another window and comes back only after the pause line has been
                // seen, so the pause cannot be an effect of the return.
                x!.FocusOtherWindow();
                Assert.True(WindowGame.WaitForLine(log, "the ride pauses", TimeSpan.FromSeconds(5)), "the ride did not pause:\n" + log);
                x.FocusWindow(540, 960);
                Assert.True(WindowGame.WaitForLine(log, "lost_focus_interstitial_start", TimeSpan.FromSeconds(5)), "no interstitial on the return:\n" + log);
                var lines = Lines(log);
                var lost = lines.FindIndex(l => l.Contains("focus lost", StringComparison.Ordinal));
                Assert.True(lost >= 0, "no focus loss reached the game:\n" + log);
                // The pause must be the very next line after the loss, and the return the one
                // after that. Any new log line written between them breaks this test, even if the
                // game still behaves.
                Assert.Contains("the ride pauses: the game lost focus", lines[lost + 1], StringComparison.Ordinal);
                Assert.Contains("focus back", lines[lost + 2], StringComparison.Ordinal);
            }
            finally
            {
                process.Kill();
                process.WaitForExit();
                output.WriteLine(log.ToString());
            }
        }
    }

    private static List<string> Lines(System.Text.StringBuilder log)
    {
        // The output handlers append from other threads under the same lock, and a StringBuilder
        // must not be read while it is written.
        lock (log) return log.ToString().Split('\n').Select(l => l.Trim()).ToList();
    }

    /// <summary>Throttle, a weave across the lanes and on into the barrier: speed, steering and a crash.</summary>
    private const string RideScript = """
        set is_help 1
        touch hold
        wait 1.5
        tilt 0.3
        wait 0.8
        state
        tilt -0.4
        wait 1
        state
        tilt 0
        touch end
        wait 1
        state
        tilt -0.1
        wait 1.2
        state
        tilt 0.4
        wait 3
        state
        wait 2
        state
        """;

    /// <summary>The state lines of a run; the day counter's first-start stamp is the wall clock's, so it is left out.</summary>
    private static List<string> StateLines(string output) =>
        output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("{\"scene\"", StringComparison.Ordinal))
            .Select(l => System.Text.RegularExpressions.Regex.Replace(l, "\"DateInitialized\":\"[^\"]*\"", "\"DateInitialized\":\"\"")).ToList();

    /// <summary>
    /// For example, 600 steps in 400 drawn frames give 1.5. The caller first asserts that the line
    /// exists; without a match the groups are empty and Parse throws.
    /// </summary>
    private static double StepsPerDrawnFrame(string output)
    {
        var m = System.Text.RegularExpressions.Regex.Match(output, @"real-time script: (\d+) steps in (\d+) drawn frames");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) / double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
    }

    private static int DistinctColours(byte[] rgba)
    {
        var seen = new HashSet<int>();
        // Packs red, green and blue into one int, so magenta becomes 0xFF00FF. Alpha is left out:
        // pixels that differ only in alpha count as one colour.
        for (var i = 0; i + 3 < rgba.Length; i += 4) seen.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        return seen.Count;
    }

    public void Dispose() => game.Dispose();
}
