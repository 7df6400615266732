using System.Diagnostics;
using System.Globalization;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Reliability;

/// <summary>
/// A child process that writes one large replay file over and over through the replay folder, printing each
/// generation as its write begins and once it has returned, until it is killed.
/// </summary>
internal static class ReplayWriterChild
{
    public const string FolderVariable = "LANESPLIT_REPLAY_CHILD";
    public const string FileName = "run.lsreplay";
    public const string GenerationNote = "generation";

    /// <summary>Printed as a write begins, so a kill can be aimed into it.</summary>
    public const string WritingMark = "writing ";

    /// <summary>Large enough that a write takes a while, so kills land inside writes.</summary>
    private const int BlockBytes = 16 * 1024 * 1024;

    public static ProcessStartInfo StartInfo(string folder) => StartupHook.Child(FolderVariable, folder);

    public static void Run(string path)
    {
        using var log = LogWatch.Create();
        var folder = FileFolder.Open(path, log);
        var block = new byte[BlockBytes];
        Random.Shared.NextBytes(block);
        var clock = Stopwatch.StartNew();
        for (var gen = Generation(folder) + 1; clock.Elapsed.TotalSeconds < 30; gen++)
        {
            var recording = new Recording { Seed = gen };
            recording.Notes[GenerationNote] = gen.ToString(CultureInfo.InvariantCulture);
            recording.Attachments["noise"] = block;
            var bytes = ReplayFile.Encode(recording);
            Console.WriteLine(WritingMark + gen.ToString(CultureInfo.InvariantCulture));
            folder.Write(FileName, bytes);
            Console.WriteLine(gen);
        }
    }

    /// <summary>The generation the folder's file holds, 0 for none.</summary>
    public static int Generation(FileFolder folder)
    {
        if (folder.Read(FileName, ReplayFile.MaxBytes) is not { } bytes) return 0;
        return int.Parse(ReplayFile.Decode(bytes).Note(GenerationNote)!, CultureInfo.InvariantCulture);
    }
}
