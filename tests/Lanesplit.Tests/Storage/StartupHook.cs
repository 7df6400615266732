using System.Diagnostics;
using System.Globalization;
using Lanesplit.Tests.Storage;

/// <summary>Runs before Main when a test starts this assembly as a child process; does nothing otherwise.</summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        if (Environment.GetEnvironmentVariable(WriteKill.Variable) is { } point) WriteKill.Install(point);
        if (Environment.GetEnvironmentVariable(Lanesplit.Tests.Reliability.ReplayWriterChild.FolderVariable) is { } replays)
        {
            Lanesplit.Tests.Reliability.ReplayWriterChild.Run(replays);
            Environment.Exit(0);
        }
        var path = Environment.GetEnvironmentVariable(StoreChild.PathVariable);
        if (path is null) return;
        var generations = int.Parse(Environment.GetEnvironmentVariable(StoreChild.GenerationsVariable) ?? "0", CultureInfo.InvariantCulture);
        StoreChild.Run(path, generations);
        Environment.Exit(0);
    }

    /// <summary>This test assembly started as a child process with the hook, told what to be by one variable.</summary>
    public static ProcessStartInfo Child(string variable, string value)
    {
        var assembly = typeof(StartupHook).Assembly.Location;
        var info = new ProcessStartInfo(GameProcess.Dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(assembly);
        info.Environment["DOTNET_STARTUP_HOOKS"] = assembly;
        info.Environment[variable] = value;
        return info;
    }
}
