/*
 * Records a real run through ReplayFixture, spoils its bytes in one named way and checks the
 * refusal, first from ReplayFile.Decode and then from the game as a separate process. The process
 * tests also check the exit status, what reaches each output stream, and that playing a replay
 * leaves the data folder unchanged. Spoil holds the byte layout these cases depend on, so a change
 * of the file format has to be followed there.
 */
using System.Buffers.Binary;
using Lanesplit.Platform;
using Lanesplit.Tests.Storage;
using Xunit;

namespace Lanesplit.Tests.Replays;

/// <summary>Replay files that are cut short, damaged or no replay at all are refused with one line that says which.</summary>
public sealed class ReplayFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each one records into an empty folder of its
    /// own.
    /// </summary>
    private readonly ReplayFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Each name selects a case in Spoil, and each reason is matched as the start of the message.
    /// Those ending in a colon leave the detail after it open.
    /// </summary>
    public static TheoryData<string, string> Spoilt => new()
    {
        { "empty", "not a Lanesplit replay (no replay header)" },
        { "png", "not a Lanesplit replay (no replay header)" },
        { "text", "not a Lanesplit replay (no replay header)" },
        { "header only", "the replay is cut short inside its header" },
        { "half", "the replay is cut short: " },
        { "last byte gone", "the replay is cut short: " },
        { "a byte added", "the replay has 1 bytes after its end" },
        { "a bit flipped", "the replay is damaged (its checksum does not match)" },
        { "version 9", "the replay is of format version 9; this game plays version 1" },
        { "body rewritten", "the replay is damaged: " },
        { "steps garbled", "the replay is damaged: " },
        { "an unknown action", "the replay is damaged: an action of unknown kind 99" },
    };

    [Theory]
    [MemberData(nameof(Spoilt))]
    public void A_spoilt_file_is_refused_with_one_line_saying_why(string spoilt, string reason)
    {
        var bytes = Spoil(RecordedRun(), spoilt);

        // Decode alone has to refuse even the cases whose checksum matches, before any engine is
        // started.
        var refused = Assert.Throws<ReplayFileException>(() => ReplayFile.Decode(bytes));

        Assert.StartsWith(reason, refused.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', refused.Message);
    }

    [Theory]
    [InlineData("half", "cut short")]
    [InlineData("png", "not a Lanesplit replay")]
    public async Task The_game_refuses_a_spoilt_file_on_one_line_and_exits_with_status_2(string spoilt, string reason)
    {
        var file = Path.Combine(f.Folder, "spoilt.lsreplay");
        File.WriteAllBytes(file, Spoil(RecordedRun(), spoilt));

        // The data folder is a different one from the folder the run was recorded in.
        using var game = await GameProcess.Run("state\n", ["--replay", file, "--data-dir", Path.Combine(f.Folder, "other")]);

        Assert.Equal(2, game.ExitCode);
        // Single makes the refusal the whole of the error stream, so a stack trace or second
        // message would fail here.
        var line = Assert.Single(game.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("cannot play " + file + ": ", line, StringComparison.Ordinal);
        Assert.Contains(reason, line, StringComparison.Ordinal);
        // The script asks for a state line, so empty output shows that the refusal came before the
        // script ran.
        Assert.Equal("", game.Output.Trim());
    }

    [Fact]
    public async Task The_game_refuses_an_input_command_in_a_replay_with_status_2_after_the_lines_before_it()
    {
        var run = RecordedRunFile();

        using var game = await GameProcess.Run("wait 1\nstate\ntilt 1\nstate\n", ["--replay", run, "--data-dir", Path.Combine(f.Folder, "other")]);

        Assert.Equal(2, game.ExitCode);
        Assert.Single(game.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith('{'));
        Assert.Contains("script line 3: tilt: a replay plays the input it recorded", game.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_replay_leaves_the_stored_values_the_replays_and_the_analytics_as_they_were()
    {
        var data = Path.Combine(f.Folder, "device");
        using (var ride = await GameProcess.Run("set is_help 1\nset rate_app 1\ntouch hold\nwait 3\ntilt -1\nwait 4\nstate\n", ["--scene", "PlayScene", "--seed", "5", "--data-dir", data]))
            Assert.Equal(0, ride.ExitCode);
        // These values are stored after the run was recorded, so they differ from the store copy
        // inside the replay. That lets the checks below tell the recording's values from the
        // device's.
        using (var spend = await GameProcess.Run("set coin 4321\nset highscore 777\nframes 1\n", ["--scene", "HomeScene", "--data-dir", data]))
            Assert.Equal(0, spend.ExitCode);
        var run = Assert.Single(Directory.GetFiles(Path.Combine(data, "replays"), "run-*"));
        // Taken after both earlier processes have ended, so a difference afterwards can only come
        // from the replay.
        var before = Snapshot(data);

        // Waits of 3 and 4 seconds match the recorded ride, so the last state line falls where
        // that ride ended, with the game lost.
        using var replay = await GameProcess.Run("wait 3\nstate\nwait 4\nstate\nquit\n", ["--replay", run, "--data-dir", data]);

        Assert.Equal(0, replay.ExitCode);
        Assert.Equal(before, Snapshot(data));
        var last = System.Text.Json.JsonDocument.Parse(replay.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last(l => l.StartsWith('{'))).RootElement;
        var seen = last.GetProperty("settings");
        Assert.Equal("LOSE", last.GetProperty("gameState").GetString());
        Assert.NotEqual(4321, seen.GetProperty("coin").GetInt32());
        // The recording may hold no high score at all, so a missing field passes as well as a
        // value other than 777.
        Assert.False(seen.TryGetProperty("highscore", out var best) && best.GetInt32() == 777);
        using var log = LogWatch.Create();
        using var store = SettingsStore.Open(Path.Combine(data, "settings.db"), log);
        // The replay showed the recording's values, yet the store on disk still holds the later
        // ones. It is opened only after the snapshots were compared, so this read cannot disturb
        // them.
        Assert.Equal((4321, 777), (store.GetInt("coin"), store.GetInt("highscore")));
    }

    /// <summary>Every file of the data folder but the log, with a digest of its bytes.</summary>
    private static List<string> Snapshot(string data) =>
        Directory.GetFiles(data, "*", SearchOption.AllDirectories).Where(p => !p.EndsWith(".log", StringComparison.Ordinal)).Order(StringComparer.Ordinal)
            .Select(p => p + " " + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(p)))).ToList();

    /// <summary>
    /// Call this once per test: a second ride in the same folder would leave two run files, and
    /// Single would fail.
    /// </summary>
    private string RecordedRunFile()
    {
        f.Ride("set is_help 1\ntouch hold\nwait 3\ntilt -1\nwait 4");
        return Assert.Single(f.Runs());
    }

    private byte[] RecordedRun() => File.ReadAllBytes(RecordedRunFile());

    /// <summary>
    /// Some cases edit the given array in place and return it, so the caller must pass bytes it no
    /// longer needs. The offsets used are 8 for the two-byte version, 14 for the four-byte checksum
    /// and 18 for the start of the body, which is what the checksum covers.
    /// </summary>
    private static byte[] Spoil(byte[] whole, string how)
    {
        switch (how)
        {
            case "empty": return [];
            case "png": return [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13];
            case "text": return "{\"scene\":\"PlayScene\"}"u8.ToArray();
            // Twelve bytes end before the checksum at offset 14, so the cut lies within the
            // header.
            case "header only": return whole[..12];
            case "half": return whole[..(whole.Length / 2)];
            case "last byte gone": return whole[..^1];
            case "a byte added": return [.. whole, 0];
            case "a bit flipped":
                // One bit changes and the length stays the same, so no length check can notice it.
                whole[whole.Length / 2] ^= 0x10;
                return whole;
            case "version 9":
                // The version lies before the bytes the checksum covers, so the checksum needs no
                // update.
                BinaryPrimitives.WriteUInt16LittleEndian(whole.AsSpan(8), 9);
                return whole;
            case "steps garbled":
                // Checksummed as written: what the check at load must catch, not the checksum.
                var garbled = ReplayFile.Decode(whole);
                garbled.Steps = Enumerable.Repeat((byte)0xFF, garbled.Steps.Length).ToArray();
                return ReplayFile.Encode(garbled);
            case "an unknown action":
                var acting = ReplayFile.Decode(whole);
                // Encode writes a matching checksum, so the refusal has to come from reading the
                // actions; 99 is the kind its message names.
                acting.Actions = [5, 0, 99];
                return ReplayFile.Encode(acting);
            // The case "body rewritten" lands here, and so would a name in the table that has no
            // case of its own.
            default:
                // A body of nonsense with a checksum that matches it: what no recorder wrote, refused all the same.
                whole.AsSpan(18).Fill(0xFF);
                // Computed after the fill, since it must match the new bytes.
                BinaryPrimitives.WriteUInt32LittleEndian(whole.AsSpan(14), Crc32.Of(whole.AsSpan(18)));
                return whole;
        }
    }
}
