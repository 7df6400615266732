using System.Text.Json;
using Lanesplit.Game;
using Lanesplit.Platform;
using Lanesplit.Tests.Net;

namespace Lanesplit.Tests.Promotion;

/// <summary>
/// A fresh application whose library asks the test's promotion server, with a small body cap and the system's
/// link opener replaced by a list of what it was asked to open.
/// </summary>
internal sealed class PromotionFixture : IDisposable
{
    public const int MaxBody = 64 * 1024;
    public const string TestScene = "Test";

    private readonly WebSession web = new(TimeSpan.FromSeconds(5), MaxBody);

    public PromotionFixture(PromotionServer server, Action<Scene>? build = null, bool? online = null, SettingsStore? store = null, string scene = TestScene)
        : this(server.Address, build, online, store, scene)
    {
    }

    public PromotionFixture(string server, Action<Scene>? build = null, bool? online = null, SettingsStore? store = null, string scene = TestScene)
    {
        var log = LogWatch.Create();
        Engine = new Platform.Engine(new EngineOptions
        {
            Seed = 1,
            Log = log,
            Store = store,
            Web = web,
            Settings = GameSettings.Load(null, log) with { PromotionServer = server },
            Links = new SystemLinks((_, address) => Opened.Add(address)),
            Reachability = new Reachability(() => true) { Override = online },
        });
        Host = new HeadlessHost(Engine);
        GameApp.RegisterScenes(Engine);
        if (!Engine.Scenes.IsRegistered(scene)) Engine.Scenes.Register(scene, build ?? (_ => { }));
        GameApp.Start(Engine, new LaunchOptions { Scene = scene });
    }

    public Platform.Engine Engine { get; }

    public HeadlessHost Host { get; }

    public JXLib Lib => JXLib.jxLib!;

    /// <summary>Addresses the game asked the system to open, in order.</summary>
    public List<string> Opened { get; } = new();

    public int Coins => Engine.Store.GetInt("coin");

    /// <summary>Frames until both start-up exchanges have ended, however they ended.</summary>
    public void UntilAnswered()
    {
        Host.RunFrame();
        RunUntil(() => !Lib.IsAskingServer, "the promotion server's answers");
    }

    /// <summary>Waits on game time; answers come over a real socket, so each frame also gives the network a moment.</summary>
    public void RunUntil(Func<bool> condition, string what, float maxSeconds = 120) => NetworkWait.RunUntil(Host, condition, maxSeconds, what);

    /// <summary>One line of the automation console, as a script would send it.</summary>
    public void Run(string line) => Console.Run(line);

    /// <summary>The console's state line as JSON.</summary>
    public JsonElement State() => Console.State();

    private GameConsole Console => console ??= new GameConsole(Host);

    private GameConsole? console;

    public bool Logged(string fragment) => Engine.Log.Contains(fragment);

    public void Dispose() => web.Dispose();
}
