using System.Text.Json;
using Lanesplit.Game;
using Lanesplit.Platform;

namespace Lanesplit.Tests;

/// <summary>The automation console on a host with the game's fields, its state line read back as JSON.</summary>
internal sealed class GameConsole
{
    private readonly System.Text.StringBuilder output = new();

    public GameConsole(HeadlessHost host)
    {
        Host = host;
        Console = new AutomationConsole(host, host.Input, new StringWriter(output));
        GameApp.AddConsoleFields(Console, host.Engine);
    }

    public HeadlessHost Host { get; }

    public AutomationConsole Console { get; }

    /// <summary>Each line of the script, as a script would send it.</summary>
    public void Run(string script)
    {
        foreach (var line in script.Split('\n')) Console.Execute(line);
    }

    public JsonElement State()
    {
        output.Clear();
        Console.Execute("state");
        return JsonDocument.Parse(output.ToString()).RootElement.Clone();
    }
}
