/*
 * Launches the dev server assembly under the dotnet host and hands the object back only once the
 * child has printed its address. StartAsync starts the process, waits on ListeningAddress and
 * stores the result in Address. If that wait fails it disposes the half-started server itself,
 * because the caller never receives anything to dispose.
 */
using System.Diagnostics;
using Lanesplit.DevServer;

namespace Lanesplit.Tests.DevServer;

/// <summary>The dev server as its own process on port 0 over a fresh data folder; disposing kills it and removes the folder.</summary>
internal sealed class DevServerProcess : IAsyncDisposable
{
    private readonly Process process;

    private DevServerProcess(Process process, string folder)
    {
        this.process = process;
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>The address the process printed, as "http://127.0.0.1:PORT/".</summary>
    public string Address { get; private set; } = "";

    public static async Task<DevServerProcess> StartAsync()
    {
        var folder = Path.Combine(Path.GetTempPath(), "lanesplit-devserver-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { typeof(DevServerHost).Assembly.Location, "--port", "0", "--data", folder }) start.ArgumentList.Add(arg);
        var server = new DevServerProcess(Process.Start(start)!, folder);
        try
        {
            // Port 0 leaves the choice of port to the system, so the output is the only place to
            // learn it; 60 seconds without it ends in a TimeoutException.
            server.Address = await ListeningAddress(server.process.StandardOutput).WaitAsync(TimeSpan.FromSeconds(60));
            return server;
        }
        catch
        {
            await server.DisposeAsync();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        process.Kill();
        // Kill only requests the end, and a process still closing down could hold files in the
        // folder deleted below.
        await process.WaitForExitAsync();
        process.Dispose();
        Directory.Delete(Folder, recursive: true);
    }

    private static async Task<string> ListeningAddress(StreamReader output)
    {
        while (await output.ReadLineAsync() is { } line)
        {
            var at = line.IndexOf("listening on http://127.0.0.1:", StringComparison.Ordinal);
            // Keeps the text after "listening on " up to the next space, so words printed behind
            // the address are dropped.
            if (at >= 0) return line[(at + "listening on ".Length)..].Split(' ')[0];
        }
        throw new InvalidOperationException("the dev server ended without printing its address");
    }
}
