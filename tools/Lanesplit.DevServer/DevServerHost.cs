/*
 * Builds, starts and stops the web server, and holds the state its endpoints share: the current
 * failures, the document overrides, the recorded requests and the log. StartAsync is the way in:
 * it prepares the data folder, builds the app, maps the routes, starts listening and only then
 * learns the address. Endpoints call back into the host for documents, recording and logging while
 * a test may be changing the same state, so that state sits in concurrent collections or behind
 * volatile access.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Lanesplit.DevServer;

/// <summary>
/// The maker's own promotion server and remote configuration, on 127.0.0.1 only. Tests start one in-process on port 0,
/// read its <see cref="BaseAddress"/> and switch <see cref="Failures"/> while the game talks to it.
/// </summary>
public sealed class DevServerHost : IAsyncDisposable
{
    /// <summary>
    /// 65,536 bytes, the largest request body Kestrel accepts here.
    /// </summary>
    private const int MaxRequestBytes = 64 * 1024;

    private readonly WebApplication app;
    /// <summary>
    /// Texts set by SetDocument, keyed by service name; an entry here wins over the file of that
    /// service.
    /// </summary>
    private readonly ConcurrentDictionary<string, string> documents = new();
    private readonly ConcurrentQueue<ReceivedRequest> requests = new();
    private readonly TextWriter? log;
    private Failures failures;

    private DevServerHost(WebApplication app, DevServerOptions options, DataFolder data)
    {
        this.app = app;
        Data = data;
        AppId = options.AppId;
        failures = options.Failures;
        // Requests finish on different threads and each writes a line, so the writer is wrapped to
        // take one call at a time.
        log = options.Log is null ? null : TextWriter.Synchronized(options.Log);
    }

    /// <summary>Scheme, host and port, without a closing slash: the game's "promotionServer" setting.</summary>
    public string BaseAddress { get; private set; } = "";

    /// <summary>The game's "remoteConfigAddress" setting for this server.</summary>
    public string ConfigAddress => BaseAddress + ConfigEndpoint.Path;

    public string DataRoot => Data.Root;

    public string AppId { get; }

    /// <summary>
    /// The whole record is swapped by reference. An endpoint reads it once per request and keeps
    /// that copy, so a change made during a delay affects later requests only.
    /// </summary>
    public Failures Failures
    {
        get => Volatile.Read(ref failures);
        set => Volatile.Write(ref failures, value);
    }

    /// <summary>Every request the promotion services received, in arrival order.</summary>
    public IReadOnlyList<ReceivedRequest> Requests => requests.ToArray();

    internal DataFolder Data { get; }

    public static async Task<DevServerHost> StartAsync(DevServerOptions options, CancellationToken cancel = default)
    {
        var root = options.DataFolder ?? DataFolder.Shipped;
        // Only a folder the caller named is seeded; with null the shipped samples are served where
        // they lie.
        if (options.DataFolder is not null && DataFolder.SeedIfEmpty(root))
        {
            options.Log?.WriteLine("data folder " + Path.GetFullPath(root) + " was empty: the samples were copied into it");
        }
        var server = new DevServerHost(Build(options.Port), options, new DataFolder(root));
        server.MapRoutes();
        await server.app.StartAsync(cancel);
        // With port 0 the real port exists only after the start, so this must follow StartAsync.
        server.BaseAddress = server.ListeningAddress();
        return server;
    }

    /// <summary>Serves this text in place of the service's file ("get_free_coins" and so on); null goes back to the file.</summary>
    public void SetDocument(string service, string? text)
    {
        if (text is null) documents.TryRemove(service, out _);
        else documents[service] = text;
    }

    public Task WaitForShutdownAsync(CancellationToken cancel) => app.WaitForShutdownAsync(cancel);

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }

    /// <summary>
    /// Looks for an override first and then reads the file, null when neither exists. The {server}
    /// mark is replaced in both kinds of text, so links in a document follow whatever port was
    /// picked.
    /// </summary>
    internal string? Document(string service)
    {
        var text = documents.TryGetValue(service, out var given) ? given : Data.ReadDocument(service);
        return text?.Replace("{server}", BaseAddress, StringComparison.Ordinal);
    }

    internal void Record(ReceivedRequest request) => requests.Enqueue(request);

    internal void Log(string line) => log?.WriteLine(line);

    private static WebApplication Build(int port)
    {
        // The empty builder registers neither routing nor a server, so both are added by hand
        // below.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.Services.AddRoutingCore();
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, port);
            kestrel.Limits.MaxRequestBodySize = MaxRequestBytes;
            kestrel.AddServerHeader = false;
        });
        return builder.Build();
    }

    private void MapRoutes()
    {
        app.Use(async (context, next) =>
        {
            // The line is written after the endpoint has run, because the status code is not
            // decided before that.
            await next(context);
            Log(context.Request.Method + " " + context.Request.Path + context.Request.QueryString + " -> "
                + context.Response.StatusCode.ToString(CultureInfo.InvariantCulture));
        });
        new ConfigEndpoint(this).Map(app);
        new PromotionEndpoint(this).Map(app);
        new PictureEndpoint(this).Map(app);
        new AdminEndpoint(this).Map(app);
        StorePage.Map(app);
    }

    private string ListeningAddress()
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!;
        var port = new Uri(addresses.Addresses.First()).Port;
        return "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
    }
}
