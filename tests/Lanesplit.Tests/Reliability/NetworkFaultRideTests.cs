using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Lanesplit.DevServer;
using Lanesplit.Game;
using Lanesplit.Platform;
using Lanesplit.Tests.DevServer;
using Xunit;
using Xunit.Abstractions;

namespace Lanesplit.Tests.Reliability;

/// <summary>
/// A ride while the services' server fails in one way or another, paced so the answers arrive mid-ride: every frame's
/// game logic stays small (thread CPU time, which a busy machine does not inflate), no frame waits on the network,
/// the game goes on, and the wallet, the best distance and the stored ad configuration are all still there.
/// </summary>
public sealed partial class NetworkFaultRideTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>Frame logic the player would feel as a stutter.</summary>
    private const double MaxFrameCpuMs = 50;

    /// <summary>A frame that waited on the network waits for seconds; a busy machine never stalls one this long.</summary>
    private const double MaxFrameWallMs = 1500;

    private const string StoredConfig = "{\"banner\": \"0\", \"fullscreen\": \"0\", \"video\": \"0\", \"open_app\": \"0\", \"lost_focus\": \"1\", \"rate_app\": \"4\", \"lost_connect\": \"1\"}";

    private readonly string folder = Directory.CreateTempSubdirectory("lanesplit-netfault-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string> Faults => ["none", "down", "slow", "oversized", "garbage", "bomb"];

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_ride_while_the_server_fails_keeps_its_frames_and_loses_nothing(string fault)
    {
        await using var server = await RunningDevServer.StartAsync(FailuresFor(fault));
        if (fault == "bomb") PlantBombs(server.Server.DataRoot);
        var address = fault == "down" ? ClosedAddress() : server.Server.BaseAddress;
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        WarmUp(data);
        var meter = new FrameMeter();
        int coin, best;
        string? config;
        using (var store = SettingsStore.Open(Path.Combine(data, "settings.db"), LogWatch.Create()))
        {
            store.SetInt(Constants.IS_HELP, 1);
            store.SetInt(JXLib.KEY_COIN, 40);
            store.SetInt(Constants.KEY_HIGHSCORE, 7);
            store.SetString(FireBaseController.ADS_CONFIG, StoredConfig);
            var host = Start(store, address, data);
            host.Input.Hold();
            var clock = Stopwatch.StartNew();
            host.RunUntil(() => meter.Tick(() => clock.Elapsed > RideFor(fault) && Answered(host.Engine)), 600, "the services' answers during the ride");
            // The fault was met: its mark is in the log, or without one the promotion document arrived (late, for "slow").
            if (MarkOf(fault) is { } mark) Assert.True(host.Engine.Log.Contains(mark), $"no \"{mark}\" in the log: the fault was not met");
            else Assert.NotNull(JXLib.jxLib!.dataInfo);
            host.Engine.App.Quit();
            coin = store.GetInt(JXLib.KEY_COIN);
            best = store.GetInt(Constants.KEY_HIGHSCORE);
            config = store.GetString(FireBaseController.ADS_CONFIG);
        }
        output.WriteLine($"{fault}: {meter}");
        Assert.True(meter.MaxCpuMs <= MaxFrameCpuMs, $"a frame's logic took {meter.MaxCpuMs:F1} ms of CPU ({meter})");
        Assert.True(meter.MaxWallMs <= MaxFrameWallMs, $"a frame took {meter.MaxWallMs:F0} ms: it waited on something ({meter})");
        Assert.True(coin >= 40, $"the wallet went from 40 to {coin}");
        Assert.True(best >= 7, $"the best distance went from 7 to {best}");
        // Where the configuration answers at all (late or beside a promotion fault), its document replaces the stored one
        // mid-ride, which shows the answers came while riding; with the server down the stored one stays.
        server.Server.Failures = new Failures();
        Assert.Equal(fault == "down" ? StoredConfig : await server.AdsConfig(), config);
        using var reopened = SettingsStore.Open(Path.Combine(data, "settings.db"), LogWatch.Create());
        Assert.Equal(coin, reopened.GetInt(JXLib.KEY_COIN));
        Assert.Equal(best, reopened.GetInt(Constants.KEY_HIGHSCORE));
        Assert.Equal(config, reopened.GetString(FireBaseController.ADS_CONFIG));
    }

    private static string? MarkOf(string fault) => fault switch
    {
        "down" => "cannot connect",
        "oversized" => "larger than",
        "garbage" => "not a PNG or JPEG image",
        "bomb" => "inflates to more than its size needs",
        _ => null,
    };

    private static TimeSpan RideFor(string fault) => fault == "slow" ? TimeSpan.FromSeconds(10.5) : TimeSpan.FromSeconds(1);

    /// <summary>
    /// Times each frame from the outside of the wait: thread CPU time and wall time of the frame alone. Between frames
    /// it gives the sockets a little wall time, as a window's frame pacing does.
    /// </summary>
    private sealed class FrameMeter
    {
        private readonly List<double> cpu = new();
        private double cpuMark;
        private long wallMark;

        public double MaxCpuMs { get; private set; }

        public double MaxWallMs { get; private set; }

        public bool Tick(Func<bool> done)
        {
            var cpuNow = ThreadCpuMs();
            var wallNow = Stopwatch.GetTimestamp();
            if (wallMark != 0)
            {
                cpu.Add(cpuNow - cpuMark);
                MaxCpuMs = Math.Max(MaxCpuMs, cpuNow - cpuMark);
                MaxWallMs = Math.Max(MaxWallMs, Stopwatch.GetElapsedTime(wallMark, wallNow).TotalMilliseconds);
            }
            var finished = done();
            if (!finished) Thread.Sleep(2);
            cpuMark = ThreadCpuMs();
            wallMark = Stopwatch.GetTimestamp();
            return finished;
        }

        public override string ToString()
        {
            var sorted = cpu.Order().ToList();
            var p99 = sorted.Count == 0 ? 0 : sorted[(int)(sorted.Count * 0.99)];
            return $"{cpu.Count} frames, logic CPU p99 {p99:F2} ms, max {MaxCpuMs:F2} ms; wall max {MaxWallMs:F1} ms";
        }
    }

    /// <summary>
    /// The same ride once offline and unmeasured, so the first run of each piece of the ride (compiled on first use)
    /// is not counted against the network.
    /// </summary>
    private static void WarmUp(string data)
    {
        using var store = SettingsStore.InMemory(LogWatch.Create());
        store.SetInt(Constants.IS_HELP, 1);
        var host = Start(store, "", data, online: false);
        host.Input.Hold();
        host.Wait(40);
        host.Engine.App.Quit();
    }

    /// <summary>
    /// The configuration's completion handler has run, and the promotion document, the free-coin document and the
    /// promotion image have each been taken or given up.
    /// </summary>
    private static bool Answered(Platform.Engine engine)
    {
        var log = engine.Log;
        if (!log.Contains("Skarvel--------------------------------Fetch ")) return false;
        var lib = JXLib.jxLib!;
        var promotion = lib.dataInfo is not null || log.Contains("promotion: no promotion document") || log.Contains("promotion document not used");
        var coins = lib.InstallApp is not null || log.Contains("promotion: no free-coin document") || log.Contains("free-coin document not used");
        var image = lib.dataInfo?.thumbnailUrl is not { Length: > 0 } || lib.FullSceenImage is not null || log.Contains("promotion: image ");
        return promotion && coins && image;
    }

    private static HeadlessHost Start(SettingsStore store, string address, string data, bool online = true)
    {
        var settings = GameSettings.Defaults with { RemoteConfigAddress = address.Length == 0 ? "" : address + ConfigEndpoint.Path, PromotionServer = address };
        var engine = new Platform.Engine(new EngineOptions
        {
            Seed = 1,
            Log = LogWatch.Create(),
            Store = store,
            Settings = settings,
            DataDirectory = data,
            Reachability = new Reachability(() => online),
        });
        var host = new HeadlessHost(engine);
        GameApp.RegisterScenes(engine);
        GameApp.Start(engine, new LaunchOptions { Scene = Constants.PLAY_SCENE });
        return host;
    }

    private static Failures FailuresFor(string fault) => fault switch
    {
        "slow" => new Failures { ConfigDelayMs = 10_000, PromotionDelayMs = 10_000 },
        "oversized" => new Failures { Promotion = PromotionFailure.Oversized, OversizeBytes = 64 * 1024 * 1024 },
        "garbage" => new Failures { Promotion = PromotionFailure.BadPictures },
        _ => new Failures(),
    };

    /// <summary>Every sample picture becomes a PNG whose data inflates to 256 MiB.</summary>
    private static void PlantBombs(string root)
    {
        var bomb = Media.ImageFixtures.InflateBomb(4000, 4000, 256);
        foreach (var picture in Directory.GetFiles(Path.Combine(root, "pictures"))) File.WriteAllBytes(picture, bomb);
    }

    /// <summary>An address on this machine where nothing listens: the port was just taken and given back.</summary>
    private static string ClosedAddress()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return "http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static double ThreadCpuMs()
    {
        _ = ClockGetTime(ThreadCpuClock, out var now);
        return now.Seconds * 1000.0 + now.Nanoseconds / 1e6;
    }

    private const int ThreadCpuClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}
