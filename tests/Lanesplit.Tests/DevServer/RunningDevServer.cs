/*
 * Hosts the dev server inside the test process, so a test can read its request log or set
 * documents directly as well as talk to it over HTTP. StartAsync brings up the host first, because
 * the client needs the port the host was given. Ask hands out the raw response, while AskText, Get
 * and Admin reduce one to status and text.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Lanesplit.DevServer;
using Xunit;

namespace Lanesplit.Tests.DevServer;

/// <summary>A dev server on 127.0.0.1 port 0 over a private copy of the samples, and a client for it.</summary>
internal sealed class RunningDevServer : IAsyncDisposable
{
    private RunningDevServer(DevServerHost server, string folder)
    {
        Server = server;
        Folder = folder;
        Client = new HttpClient { BaseAddress = new Uri(server.BaseAddress) };
    }

    public DevServerHost Server { get; }

    public string Folder { get; }

    public HttpClient Client { get; }

    public static async Task<RunningDevServer> StartAsync(Failures? failures = null)
    {
        // The random name keeps servers of tests running side by side from sharing a folder.
        var folder = Path.Combine(Path.GetTempPath(), "lanesplit-devserver-" + Guid.NewGuid().ToString("N"));
        var server = await DevServerHost.StartAsync(new DevServerOptions { DataFolder = folder, Failures = failures ?? new Failures() });
        return new RunningDevServer(server, folder);
    }

    /// <summary>
    /// Expects a service that Services.Paths lists.
    /// </summary>
    public static string PathOf(string service) => Array.Find(Services.Paths, entry => entry.Service == service).Path;

    /// <summary>
    /// A null appId posts an empty form. The caller owns the response and has to dispose it.
    /// </summary>
    public Task<HttpResponseMessage> Ask(string service, string? appId = DevServerOptions.DefaultAppId) =>
        Client.PostAsync(PathOf(service), new FormUrlEncodedContent(appId is null ? [] : [new("appId", appId)]));

    public async Task<(int Status, string Body)> AskText(string service, string? appId = DevServerOptions.DefaultAppId)
    {
        using var answer = await Ask(service, appId);
        return ((int)answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }

    public async Task<(int Status, string Body)> Get(string path)
    {
        using var answer = await Client.GetAsync(path);
        return ((int)answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }

    public async Task<(int Status, string Body)> Admin(string path, string json, string contentType = "application/json")
    {
        using var content = new StringContent(json, Encoding.UTF8);
        // Replaces the whole header StringContent has set, charset included, so the request
        // carries just the given type.
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        using var answer = await Client.PostAsync(path, content);
        return ((int)answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }

    /// <summary>The ADS_CONFIG text of one configuration answer.</summary>
    public async Task<string?> AdsConfig()
    {
        var (status, body) = await Get("/remote-config");
        Assert.Equal(200, status);
        // ADS_CONFIG is a string inside the document, not a nested object; the result is null if
        // the key is absent.
        return (string?)JsonNode.Parse(body)!["parameters"]!["ADS_CONFIG"];
    }

    public async ValueTask DisposeAsync()
    {
        // The client goes first, then the server, and the folder last, since a running server may
        // still use its files.
        Client.Dispose();
        await Server.DisposeAsync();
        Directory.Delete(Folder, recursive: true);
    }
}
