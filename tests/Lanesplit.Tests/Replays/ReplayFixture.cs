using System.Text.Json;
using Lanesplit.Game;
using Lanesplit.Platform;
using Lanesplit.Tests.Ride;
using Xunit;

namespace Lanesplit.Tests.Replays;

/// <summary>
/// Rides played through the console in a data folder of the test's own, so every run leaves its replay file, and
/// those files played back in fresh engines as <c>--replay</c> plays them.
/// </summary>
internal sealed class ReplayFixture : IDisposable
{
    public string Folder { get; } = Directory.CreateTempSubdirectory("lanesplit-replay-").FullName;

    public string Replays => Path.Combine(Folder, ReplayLibrary.FolderName);

    public void Dispose() => Directory.Delete(Folder, recursive: true);

    /// <summary>Plays the script in a game started as the console starts it (in the play scene unless told), then quits; returns the state lines.</summary>
    public List<JsonElement> Ride(string script, int seed = 5, Action<SettingsStore>? stored = null, Action<AutomationConsole, HeadlessHost>? setup = null,
        string scene = Constants.PLAY_SCENE)
    {
        var engine = new Platform.Engine(RideFixture.TestEngineOptions(seed) with { DataDirectory = Folder, Store = Store });
        var host = new HeadlessHost(engine);
        GameApp.RegisterScenes(engine);
        stored?.Invoke(engine.Store);
        var console = new Console(host);
        setup?.Invoke(console.Game, host);
        GameApp.Start(engine, new LaunchOptions { Scene = scene == Constants.LOADING_SCENE ? null : scene });
        foreach (var line in script.Split('\n')) console.Run(line);
        engine.App.Quit();
        return console.States;
    }

    /// <summary>The device's store across the rides of one test.</summary>
    public SettingsStore Store { get; } = SettingsStore.InMemory(LogWatch.Create());

    /// <summary>The run files, oldest first.</summary>
    public List<string> Runs()
    {
        var runs = Directory.GetFiles(Replays, "run-*" + ReplayLibrary.Extension).ToList();
        runs.Sort(StringComparer.Ordinal);
        return runs;
    }

    public const string Refusal = "a replay plays the input it recorded";

    /// <summary>Plays the file in a fresh engine and takes a state line at each of the frames given.</summary>
    public static List<JsonElement> Replay(string file, IEnumerable<long> atFrames, out Platform.Engine engine)
    {
        var console = StartReplay(file);
        engine = console.Engine;
        foreach (var frame in atFrames)
        {
            console.Host.Frames((int)(frame - engine.Time.FrameCount));
            console.Run("state");
        }
        return console.States;
    }

    /// <summary>A fresh engine about to play the file, as --replay starts it: the recording's store copy, input commands refused.</summary>
    public static Console StartReplay(string file)
    {
        var recording = ReplayFile.Read(file);
        var log = LogWatch.Create();
        var engine = new Platform.Engine(RideFixture.TestEngineOptions(recording.Seed) with { Log = log, Store = recording.CopyStore(log) });
        var console = new Console(new HeadlessHost(engine));
        GameApp.RegisterScenes(engine);
        console.Game.RefuseInput(Refusal);
        Assert.True(ReplayStart.Start(engine, recording));
        return console;
    }

    public static List<long> FramesOf(IEnumerable<JsonElement> states) => states.Select(s => s.GetProperty("frame").GetInt64()).ToList();

    /// <summary>The console with every state line it writes kept as JSON.</summary>
    internal sealed class Console
    {
        private readonly System.Text.StringBuilder output = new();

        public Console(HeadlessHost host)
        {
            Host = host;
            Game = new AutomationConsole(host, host.Input, new StringWriter(output));
            GameApp.AddConsoleFields(Game, host.Engine);
        }

        public HeadlessHost Host { get; }

        public Platform.Engine Engine => Host.Engine;

        public AutomationConsole Game { get; }

        public List<JsonElement> States { get; } = new();

        public void Run(string line)
        {
            output.Clear();
            Game.Execute(line);
            foreach (var state in output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)) States.Add(JsonDocument.Parse(state).RootElement.Clone());
        }
    }
}
