/*
 * Plays the game on a 2 MiB tmpfs that is filled and freed around it, to check what the player is
 * told and what reaches the store. Each test mounts the disk, seeds a store, fills the rest with
 * one filler file, drives a child game by script, then deletes the filler and reopens the store
 * after the game has exited. Mounting takes root on Linux; elsewhere the tests are skipped.
 */
using System.Diagnostics;
using System.Text.Json;
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Storage;

/// <summary>The data folder on a small file system that fills up while the game runs, and frees again.</summary>
public sealed class FullDiskTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("lanesplit-full-").FullName;
    /// <summary>
    /// Set only once the mount has succeeded, so that Dispose does not unmount something that was
    /// never mounted.
    /// </summary>
    private bool mounted;

    private string Disk => Path.Combine(root, "disk");

    private string Data => Path.Combine(Disk, "data");

    /// <summary>
    /// Lies on the same file system as the data, so deleting it is what gives the store room again.
    /// </summary>
    private string Filler => Path.Combine(Disk, "filler");

    public void Dispose()
    {
        // The unmount comes first because a mount point cannot be removed. The child game and the
        // stores are disposed when the test method ends, before this runs.
        if (mounted) Tool("umount", Disk);
        Directory.Delete(root, recursive: true);
    }

    /// <summary>A 2 MiB file system of its own, or the reason there cannot be one (it takes root to mount).</summary>
    private string? MountSmallDisk()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return "mounting a small file system takes root";
        Directory.CreateDirectory(Disk);
        if (Tool("mount", "-t", "tmpfs", "-o", "size=2m", "tmpfs", Disk) != 0) return "tmpfs cannot be mounted here";
        mounted = true;
        // Made after the mount; a folder made earlier would be hidden beneath it and lie on the
        // real disk.
        Directory.CreateDirectory(Data);
        return null;
    }

    private void FillDisk()
    {
        using var filler = new FileStream(Filler, FileMode.Create);
        // The disk holds at most 512 such blocks (2 MiB / 4096), fewer with the store on it, so
        // the endless loop soon ends in an IOException.
        var block = new byte[4096];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
            // The disk is full: exactly the state to play in.
        }
    }

    [SkippableFact]
    public async Task A_full_disk_shows_progress_as_not_saved_keeps_trying_and_saves_once_there_is_room()
    {
        var cannot = MountSmallDisk();
        Skip.If(cannot is not null, cannot);
        var store = Path.Combine(Data, "settings.db");
        using (var seed = SettingsStore.Open(store, new Log(false)))
        {
            seed.SetInt("coin", 1000);
            seed.SetInt(Constants.IS_HELP, 1);
        }
        // Verbose: "written again" is an info line, which the terminal shows only then.
        using var game = GameProcess.Start(["--data-dir", Data, "--script", "-", "--verbose"]);
        await game.Send("wait 3\nstate\n");
        // The baseline with room to spare. WaitForState counts from the start of the process, so
        // the numbers run on through the test.
        Assert.False(Unsaved(await game.WaitForState(1), out _));

        FillDisk();
        await game.Send("press Play\nwait 1.5\npress Next\nwait 1\npress BuyModel\nstate\npress Back\nwait 1\nstate\n");
        // The purchase holds in memory although it cannot be saved: 1000 coins less 500, and the
        // model owned.
        Assert.True(Unsaved(await game.WaitForState(2), out var bought));
        Assert.Equal((500, 1), (bought.GetProperty("coin").GetInt32(), bought.GetProperty(JXLib.OwnedKey(1)).GetInt32()));
        Assert.True(Unsaved(await game.WaitForState(3), out _));
        Assert.Single(game.Errors.Split('\n'), line => line.Contains("progress is not being saved", StringComparison.Ordinal));

        File.Delete(Filler);
        // Nothing is bought after the room is back, so the earlier purchase reaches the store only
        // if the game tries again.
        await game.Send("press Play\nwait 1.5\nstate\nquit\n");
        Assert.False(Unsaved(await game.WaitForState(4), out _));
        game.CloseInput();
        await game.Exit();
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("settings: written again", game.Errors, StringComparison.Ordinal);
        // Reads from disk after the game has ended; 1000 here would mean the purchase was lost.
        using var reopened = SettingsStore.Open(store, new Log(false));
        Assert.Equal((500, 1), (reopened.GetInt("coin"), reopened.GetInt(JXLib.OwnedKey(1))));
    }

    [SkippableFact]
    public async Task A_disk_full_at_start_keeps_the_store_in_place_plays_on_its_values_and_saves_once_there_is_room()
    {
        var cannot = MountSmallDisk();
        Skip.If(cannot is not null, cannot);
        var store = Path.Combine(Data, "settings.db");
        using (var seed = SettingsStore.Open(store, new Log(false)))
        {
            seed.SetInt("coin", 1234);
            seed.SetInt(Constants.IS_HELP, 1);
        }
        // This is SQLite's shared-memory index for write-ahead logging. With it gone before the
        // disk fills, the game cannot reuse it and has no room for a new one. File.Delete does
        // nothing if it is already absent.
        File.Delete(store + "-shm");
        FillDisk();

        using var game = GameProcess.Start(["--data-dir", Data, "--script", "-"]);
        await game.Send("wait 3\nstate\npress Play\nwait 1.5\npress Next\nwait 1\npress BuyModel\nstate\n");
        Assert.True(Unsaved(await game.WaitForState(1), out var start));
        Assert.Equal(1234, start.GetProperty("coin").GetInt32());
        Assert.True(Unsaved(await game.WaitForState(2), out _));

        File.Delete(Filler);
        await game.Send("press Back\nwait 1\nstate\nquit\n");
        Assert.False(Unsaved(await game.WaitForState(3), out _));
        game.CloseInput();
        await game.Exit();
        // A lack of space must not be taken for damage, which would move the player's store aside.
        Assert.Empty(Directory.GetFiles(Data, "*corrupt*"));
        Assert.Single(game.Errors.Split('\n'), line => line.Contains("progress is not being saved", StringComparison.Ordinal));
        using var reopened = SettingsStore.Open(store, new Log(false));
        // 1234 coins less the 500 spent while the disk was full.
        Assert.Equal((734, 1), (reopened.GetInt("coin"), reopened.GetInt(JXLib.OwnedKey(1))));
    }

    /// <summary>
    /// True when the state line has an "unsaved" property, whose reason must then be the full disk;
    /// any other reason fails the test. The settings are set either way, and the document is not
    /// disposed because they still read from it.
    /// </summary>
    private static bool Unsaved(string line, out JsonElement settings)
    {
        var state = JsonDocument.Parse(line).RootElement;
        settings = state.GetProperty("settings");
        if (!state.TryGetProperty("unsaved", out var reason)) return false;
        Assert.StartsWith("the disk is full", reason.GetString(), StringComparison.Ordinal);
        return true;
    }

    /// <summary>
    /// Returns the exit code instead of asserting it, so a refused mount becomes a reason to skip.
    /// </summary>
    private static int Tool(string name, params string[] args)
    {
        using var tool = Process.Start(new ProcessStartInfo(name, args) { RedirectStandardError = true });
        tool!.WaitForExit();
        return tool.ExitCode;
    }
}
