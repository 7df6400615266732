using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Lanesplit.Platform;

namespace Lanesplit.Benchmarks;

/// <summary>
/// A long ride timed as a whole: the play scene with full traffic, the rider weaving (hit box off so it never ends),
/// beside an empty scene run for the same number of frames. Prints game seconds per wall second, managed bytes and
/// collections after the warm-up, the cost of a console state line, and a digest of state lines taken every 10 s
/// of a second, untimed ride (the same for the same code: a change that alters play alters the digest). With "record"
/// the timed ride is recorded as a run is, and the recording's size is printed.
/// </summary>
internal static partial class LongRide
{
    private const float Step = WeavingRide.Step;
    private const int WarmUpFrames = 60 * 5;

    public static int Run(string[] args)
    {
        var seconds = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 600;
        var record = args.Length > 2 && args[2] == "record";
        var frames = (int)(seconds / Step);
        var floor = TimeEmpty(frames);
        var ride = new WeavingRide();
        if (record) ride.Engine.Recorder.Start();
        WarmUp(ride);
        var watch = new Stopwatch();
        var before = Counters.Take();
        watch.Start();
        ride.Frames(frames);
        watch.Stop();
        var after = Counters.Take();
        var stateCost = TimeStateLines(ride);
        Print(seconds, frames, watch.Elapsed.TotalSeconds, floor, before, after, stateCost);
        if (ride.Engine.Recorder.Stop() is { } recording) Console.WriteLine($"recorded: {recording.StepCount} steps, {ReplayFile.Encode(recording).Length} bytes as a file");
        Console.WriteLine($"state digest over {seconds} s: {Digest(seconds)}");
        return 0;
    }

    private static void Print(int seconds, int frames, double wall, double floor, Counters before, Counters after, double stateCost)
    {
        Console.WriteLine($"ride: {seconds} s of game time in {wall:0.000} s wall: {seconds / wall:0} x real time, {wall / frames * 1e6:0.0} us a frame");
        Console.WriteLine($"floor (empty scene, same frames): {floor / frames * 1e6:0.00} us a frame; ride / floor = {wall / floor:0.0}");
        Console.WriteLine($"after warm-up: {after.Bytes - before.Bytes} bytes ({(double)(after.Bytes - before.Bytes) / frames:0.00} a frame), collections gen0 {after.Gen0 - before.Gen0}, gen1 {after.Gen1 - before.Gen1}, gen2 {after.Gen2 - before.Gen2}");
        Console.WriteLine($"state line: {stateCost * 1e6:0.0} us each");
    }

    private static double TimeEmpty(int frames)
    {
        var engine = new Engine(new EngineOptions { Seed = 1, Log = new Log(false) });
        engine.Scenes.Register("Empty", _ => { });
        var host = new HeadlessHost(engine, Step);
        engine.Scenes.Load("Empty");
        host.Frames(WarmUpFrames);
        var watch = Stopwatch.StartNew();
        host.Frames(frames);
        return watch.Elapsed.TotalSeconds;
    }

    private static double TimeStateLines(WeavingRide ride)
    {
        const int count = 1000;
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < count; i++) ride.Console.StateLine();
        return watch.Elapsed.TotalSeconds / count;
    }

    private static string Digest(int seconds)
    {
        var ride = new WeavingRide();
        var text = new StringBuilder();
        for (var s = 0; s < seconds; s += 10)
        {
            ride.Frames((int)(10 / Step));
            text.AppendLine(StartDate().Replace(ride.Console.StateLine(), ""));
        }
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..16];
    }

    /// <summary>The store keeps the wall-clock date of the first start, the one field that differs between runs.</summary>
    [GeneratedRegex("\"DateInitialized\":\"[^\"]*\",?")]
    private static partial Regex StartDate();

    private readonly record struct Counters(long Bytes, int Gen0, int Gen1, int Gen2)
    {
        public static Counters Take() => new(GC.GetAllocatedBytesForCurrentThread(), GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
    }

    /// <summary>Rides the warm-up, letting the start-up web requests (no server: they fail) get their answers in it.</summary>
    private static void WarmUp(WeavingRide ride)
    {
        for (var i = 0; i < 5; i++)
        {
            ride.Console.Execute("settle");
            ride.Frames(WarmUpFrames / 5);
        }
    }
}
