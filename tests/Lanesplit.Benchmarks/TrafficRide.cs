using System.Diagnostics;
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Benchmarks;

/// <summary>
/// A ride as a beginner plays it, timed whole from a fresh process (JIT warm-up included): the play scene with full
/// traffic, throttle held, drifting across the lanes until the traffic ends the ride, then the video offer declined,
/// the interstitial closed once it can be, and a restart from the game-over card, until the given number of crashes.
/// Prints game seconds per wall second for the whole run and for its first game minute alone; with "frames" after the
/// count, also where the time went: the set-up, the first frame, the spread of frame costs and each game minute.
/// </summary>
internal static class TrafficRide
{
    private const float Step = WeavingRide.Step;
    private const int FirstMinute = 60 * 60;
    private const int MaxFrames = 60 * 60 * 60;

    public static int Run(string[] args)
    {
        var crashes = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20;
        var marks = new long[MaxFrames + 1];
        var watch = Stopwatch.StartNew();
        var ride = new Beginner();
        marks[0] = watch.ElapsedTicks;
        var frames = 0;
        var firstMinute = 0.0;
        while (ride.Crashes < crashes && frames < MaxFrames)
        {
            ride.Frame();
            marks[++frames] = watch.ElapsedTicks;
            if (frames == FirstMinute) firstMinute = watch.Elapsed.TotalSeconds;
        }
        watch.Stop();
        if (args.Length > 2 && args[2] == "frames" && frames > 0) PrintFrames(marks, frames);
        var wall = watch.Elapsed.TotalSeconds;
        var game = frames * Step;
        Console.WriteLine($"traffic ride: {ride.Crashes} crashes and restarts, {game:0} s of game time in {wall:0.000} s wall: {game / wall:0} x real time, {wall / frames * 1e6:0.0} us a frame");
        if (firstMinute > 0)
        {
            Console.WriteLine($"traffic ride: first game minute {firstMinute / FirstMinute * 1e6:0.0} us a frame, the rest {(wall - firstMinute) / Math.Max(1, frames - FirstMinute) * 1e6:0.0} us a frame");
        }
        return ride.Crashes < crashes ? 1 : 0;
    }

    private static void PrintFrames(long[] marks, int frames)
    {
        var us = 1e6 / Stopwatch.Frequency;
        var cost = new double[frames];
        for (var i = 0; i < frames; i++) cost[i] = (marks[i + 1] - marks[i]) * us;
        Console.WriteLine($"frames: set-up {marks[0] * us / 1000:0.0} ms, first frame {cost[0] / 1000:0.0} ms");
        var sorted = (double[])cost.Clone();
        Array.Sort(sorted);
        var big = 0.0;
        var bigCount = 0;
        foreach (var c in cost)
        {
            if (c < 200) continue;
            big += c;
            bigCount++;
        }
        Console.WriteLine($"frames: median {sorted[frames / 2]:0.0} us, p90 {sorted[frames * 9 / 10]:0.0} us, p99 {sorted[frames * 99 / 100]:0.0} us; {bigCount} over 200 us, {big / 1000:0.0} ms together");
        for (var m = 0; m < frames; m += 3600)
        {
            var sum = 0.0;
            for (var i = m; i < Math.Min(frames, m + 3600); i++) sum += cost[i];
            Console.WriteLine($"frames: game minute {m / 3600 + 1}: {sum / 1000:0.0} ms");
        }
    }

    private sealed class Beginner
    {
        private readonly HeadlessHost host;
        private readonly AutomationConsole console;
        private int frame;

        public Beginner()
        {
            console = WeavingRide.StartPlayScene(out host);
            host.Input.Hold();
        }

        public int Crashes { get; private set; }

        public void Frame()
        {
            if (frame++ % 15 == 0) Act();
            Steer();
            host.RunFrame();
        }

        /// <summary>What a player does with the screen in front of him, a few times a second.</summary>
        private void Act()
        {
            var ads = host.Engine.AdsIfStarted;
            if (ads?.OnScreen is not null)
            {
                ads.Close(out _);
                return;
            }
            if (ads?.HasScreen == true) return;
            switch (ButtonAction.buttonaction is { IsAlive: true } popups ? popups.TopPopup() : -1)
            {
                case ButtonAction.VIDEO_OFFER: console.Execute("press ButtonClosePopupRewardVideo"); break;
                case ButtonAction.CONTINUE: console.Execute("press ResurrectionHide"); break;
                case ButtonAction.RATE: console.Execute("press ButtonNotNow"); break;
                case ButtonAction.GAME_OVER:
                    console.Execute("press Restart#2");
                    Crashes++;
                    break;
            }
        }

        private void Steer()
        {
            var x = GameController.controller is { IsAlive: true, thisTransform: { } rider } ? rider.Position.X : 0;
            var target = 3.7f * MathF.Sin(frame * 0.004f);
            host.Input.Acceleration = new Vector3(Math.Clamp((target - x) * 0.1f, -0.3f, 0.3f), 0, 0);
        }
    }
}
