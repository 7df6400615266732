/*
 * Answers requests from a table of status and body by path, which tests may fill before or while a
 * game runs. Hold puts a gate before a path, and Answer passes that gate before it looks in the
 * table, so a body can still be set or replaced while its request waits. Requests are counted from
 * the loopback server's own record.
 */
using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;
using Lanesplit.Tests.Net;

namespace Lanesplit.Tests.Promotion;

/// <summary>The promotion server's four services and its pictures on loopback, each answer set by the test.</summary>
internal sealed class PromotionServer : IDisposable
{
    public const string FreeScreen = "/product/index.php/global_advertise/get_android_ad";
    public const string MoreApp = "/product/index.php/global_advertise/get_more_app";
    public const string Rate = "/product/index.php/global_advertise/get_vote_url";
    public const string FreeCoin = "/product/index.php/coins/get_free_coins";

    private readonly ConcurrentDictionary<string, (int Status, byte[] Body)> answers = new(StringComparer.Ordinal);
    /// <summary>
    /// The gates resume their waiters asynchronously, so Release does not run the answer on the
    /// test's thread.
    /// </summary>
    private readonly ConcurrentDictionary<string, TaskCompletionSource> held = new(StringComparer.Ordinal);
    private readonly LoopbackServer server;

    public PromotionServer()
    {
        server = new LoopbackServer(Answer);
    }

    public string Address => server.Address;

    public void Serve(string path, string body, int status = 200) => Serve(path, Encoding.UTF8.GetBytes(body), status);

    public void Serve(string path, byte[] body, int status = 200) => answers[path] = (status, body);

    /// <summary>Requests for the path wait until <see cref="Release"/>.</summary>
    public void Hold(string path) => held[path] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Release(string path)
    {
        // Taking the gate out also lets later requests pass at once; a path that is not held is
        // left alone.
        if (held.TryRemove(path, out var gate)) gate.SetResult();
    }

    public List<ReceivedRequest> Received
    {
        get
        {
            // Copied under the lock, because the server may add a request while a test reads the
            // list.
            lock (server.Received) return server.Received.ToList();
        }
    }

    public int CountOf(string path) => Received.Count(r => r.Path == path);

    public void Dispose()
    {
        // Ends the answers still waiting at a gate before the server goes down.
        foreach (var gate in held.Values) gate.TrySetCanceled();
        server.Dispose();
    }

    private async Task Answer(ReceivedRequest request, NetworkStream stream, CancellationToken cancel)
    {
        if (held.TryGetValue(request.Path, out var gate)) await gate.Task.WaitAsync(cancel);
        // A path without an answer gets a 404, which the game sees as a failed exchange.
        var (status, body) = answers.TryGetValue(request.Path, out var answer) ? answer : (404, "no such service"u8.ToArray());
        await LoopbackServer.WriteAnswer(stream, status, body, false, cancel);
    }
}
