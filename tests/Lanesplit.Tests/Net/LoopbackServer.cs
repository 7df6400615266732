/*
 * Listens on a free loopback port, reads one HTTP request from each connection and hands it,
 * together with the raw stream, to a callback that writes the answer. The constructor starts the
 * accept loop on the pool, and the loop starts a separate Serve task per connection. Serve reads
 * the request, records it in Received and only then calls the callback. WriteAnswer does the
 * writing for the ready-made servers and can also be called from a test's own callback. One
 * cancellation source, triggered by Dispose, ends the accept loop, the reads and the callbacks.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Lanesplit.Tests.Net;

/// <summary>What the server was sent: the request line, the headers (lower-case names) and the body.</summary>
internal sealed record ReceivedRequest(string Method, string Path, Dictionary<string, string> Headers, string Body);

/// <summary>A bare HTTP server on 127.0.0.1; the test writes each raw answer, so it can also stall or trickle.</summary>
internal sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers running side by side do not collide;
    /// Address reads the chosen port back after Start.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Func<ReceivedRequest, NetworkStream, CancellationToken, Task> answer;

    public LoopbackServer(Func<ReceivedRequest, NetworkStream, CancellationToken, Task> answer)
    {
        this.answer = answer;
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Address => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Connection tasks add to this under a lock on the list itself, and before the answer is
    /// written, so a test that has its answer also finds its request here.
    /// </summary>
    public List<ReceivedRequest> Received { get; } = new();

    public static LoopbackServer Answering(int status, string body, bool chunked = false) =>
        new((_, stream, cancel) => WriteAnswer(stream, status, Encoding.UTF8.GetBytes(body), chunked, cancel));

    /// <summary>Every request gets this answer, with extra header lines ("Name: value").</summary>
    public static LoopbackServer AnsweringWith(int status, string body, params string[] headers) =>
        new((_, stream, cancel) => WriteAnswer(stream, status, Encoding.UTF8.GetBytes(body), false, cancel, headers));

    public static async Task WriteAnswer(NetworkStream stream, int status, byte[] body, bool chunked, CancellationToken cancel, params string[] headers)
    {
        // A chunked answer announces no length, so the client can only learn the size by counting
        // as it reads.
        var length = chunked ? "Transfer-Encoding: chunked" : "Content-Length: " + body.Length.ToString(CultureInfo.InvariantCulture);
        var extra = string.Concat(headers.Select(h => h + "\r\n"));
        var head = "HTTP/1.1 " + status.ToString(CultureInfo.InvariantCulture) + " Status\r\n" + extra + length + "\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), cancel);
        if (!chunked)
        {
            await stream.WriteAsync(body, cancel);
            return;
        }
        // Chunk sizes are hexadecimal: a body of 4096 bytes is announced as "1000".
        var size = body.Length.ToString("x", CultureInfo.InvariantCulture);
        await stream.WriteAsync(Encoding.ASCII.GetBytes(size + "\r\n"), cancel);
        await stream.WriteAsync(body, cancel);
        // The first line break closes the chunk's data; the zero-size chunk and the empty line
        // after it end the body.
        await stream.WriteAsync(Encoding.ASCII.GetBytes("\r\n0\r\n\r\n"), cancel);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            // Not awaited, so an answer that stalls does not keep the next connection from being
            // accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream, stop.Token);
                lock (Received) Received.Add(request);
                await answer(request, stream, stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // The client gave up (time-out, size cap): that is what those tests want.
            }
        }
    }

    private static async Task<ReceivedRequest> ReadRequest(NetworkStream stream, CancellationToken cancel)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        // Reading byte by byte stops exactly after the blank line, which leaves the whole body in
        // the stream for the read below.
        while (!EndsWithBlankLine(bytes))
        {
            if (await stream.ReadAsync(one, cancel) == 0) throw new IOException("closed before the headers ended");
            bytes.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(bytes.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            headers[line[..colon].Trim().ToLowerInvariant()] = line[(colon + 1)..].Trim();
        }
        // Without a Content-Length, as in a plain GET, the array is empty and the exact read
        // returns without waiting for the client.
        var body = new byte[headers.TryGetValue("content-length", out var n) ? int.Parse(n, CultureInfo.InvariantCulture) : 0];
        await stream.ReadExactlyAsync(body, cancel);
        return new ReceivedRequest(first[0], first[1], headers, Encoding.UTF8.GetString(body));
    }

    private static bool EndsWithBlankLine(List<byte> bytes) =>
        bytes.Count >= 4 && bytes[^4] == '\r' && bytes[^3] == '\n' && bytes[^2] == '\r' && bytes[^1] == '\n';
}
