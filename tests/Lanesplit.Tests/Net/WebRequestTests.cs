/*
 * Runs a WebSession against real loopback sockets and checks what a request reports for success,
 * error statuses, limits, refused addresses and an abort. Each test starts a request, polls it
 * with WaitDone where it needs the network, and then reads the result on the same thread. The
 * LoopbackServer callbacks decide the timing and framing of the answer, which lets a test trickle
 * a body or hold it back.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Net;

[Collection(nameof(WebRequestTests))]
public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// The short time-out and the small cap let the limit tests reach both quickly; the expected
    /// texts and times below depend on these two values.
    /// </summary>
    private readonly WebSession client = new(TimeSpan.FromSeconds(1), maxBodyBytes: 1024);

    public void Dispose() => client.Dispose();

    /// <summary>Polls as the routine loop does, on this thread, within a bound.</summary>
    internal static void WaitDone(IWaitable waitable, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!waitable.IsDone)
        {
            // Asserting inside the loop makes a request that never finishes fail with a message
            // instead of hanging the run.
            Assert.True(clock.Elapsed.TotalSeconds < seconds, "still running after " + seconds + " s");
            Thread.Sleep(10);
        }
    }

    [Fact]
    public void A_get_returns_the_body_as_text_and_bytes()
    {
        // The é takes two bytes in UTF-8, so decoding with the wrong encoding would change the
        // text.
        using var server = LoopbackServer.Answering(200, "{\"coin\":\"20\"} \u00e9");

        var request = client.Get(server.Address + "/product/x");
        Assert.False(request.IsSuccess);
        WaitDone(request);

        Assert.Null(request.Error);
        Assert.True(request.IsSuccess);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("{\"coin\":\"20\"} \u00e9", request.Text);
        Assert.Equal(Encoding.UTF8.GetBytes(request.Text), request.Bytes);
        Assert.Equal("GET", server.Received[0].Method);
        Assert.Equal("/product/x", server.Received[0].Path);
    }

    [Fact]
    public void Once_the_answers_are_waited_for_no_request_is_counted_in_flight()
    {
        using var server = LoopbackServer.Answering(200, "ok");

        for (var i = 0; i < 50; i++)
        {
            var request = client.Get(server.Address + "/x");
            Assert.True(client.WaitForAnswers(TimeSpan.FromSeconds(10)));
            // The count must already be zero when the wait returns, not shortly after; fifty
            // rounds give a race between the two a chance to show.
            Assert.Equal(0, client.InFlightCount);
            WaitDone(request);
        }
    }

    [Fact]
    public void A_form_post_sends_the_fields_url_encoded()
    {
        using var server = LoopbackServer.Answering(200, "ok");

        // The space, & and = in the value would break the form if sent raw; they must arrive as +,
        // %26 and %3D.
        var request = client.PostForm(server.Address + "/coins", new Dictionary<string, string> { ["appId"] = "lane split&=1" });
        WaitDone(request);

        Assert.True(request.IsSuccess, request.Error);
        var received = server.Received[0];
        Assert.Equal("POST", received.Method);
        Assert.StartsWith("application/x-www-form-urlencoded", received.Headers["content-type"], StringComparison.Ordinal);
        Assert.Equal("appId=lane+split%26%3D1", received.Body);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public void An_error_status_is_an_error_with_its_code(int status)
    {
        using var server = LoopbackServer.Answering(status, "nope");

        var request = client.Get(server.Address + "/");
        WaitDone(request);

        Assert.False(request.IsSuccess);
        Assert.Equal(status, request.StatusCode);
        Assert.Contains(status.ToString(System.Globalization.CultureInfo.InvariantCulture), request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_refused_connection_is_an_error()
    {
        // Binding a port and releasing it again gives a number on which nothing is expected to
        // listen, so the connection is refused and the status stays 0.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        var request = client.Get("http://127.0.0.1:" + port + "/");
        WaitDone(request);

        Assert.False(request.IsSuccess);
        Assert.Equal(0, request.StatusCode);
        Assert.NotNull(request.Error);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_over_the_cap_is_an_error(bool chunked)
    {
        // Four times the cap. With a Content-Length the excess is known from the headers; when
        // chunked it only shows while the body is being read.
        using var server = new LoopbackServer((_, stream, cancel) =>
            LoopbackServer.WriteAnswer(stream, 200, new byte[4096], chunked, cancel));

        var request = client.Get(server.Address + "/big");
        WaitDone(request);

        Assert.False(request.IsSuccess);
        Assert.Contains("larger than 1024", request.Error, StringComparison.Ordinal);
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public void A_body_that_trickles_past_the_time_out_is_an_error()
    {
        using var server = new LoopbackServer(async (_, stream, cancel) =>
        {
            // At one byte every 200 ms the 100 bytes would take about 20 s, yet no single pause
            // reaches the one-second time-out. Only a limit on the request as a whole can end it.
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\n"), cancel);
            for (var i = 0; i < 100; i++)
            {
                await stream.WriteAsync(new[] { (byte)'x' }, cancel);
                await Task.Delay(200, cancel);
            }
        });
        var clock = Stopwatch.StartNew();

        var request = client.Get(server.Address + "/slow");
        WaitDone(request, seconds: 5);

        Assert.False(request.IsSuccess);
        Assert.Contains("timed out", request.Error, StringComparison.Ordinal);
        // The lower bound leaves some slack for timers but shows that the request ran until its
        // time-out rather than failing early.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.9, 5);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("/product/index.php")]
    [InlineData("")]
    public void Only_http_and_https_addresses_are_requested(string url)
    {
        var request = client.Get(url);

        // There is no wait before this: a refused address must give a request that is already
        // done.
        Assert.True(request.IsDone);
        Assert.False(request.IsSuccess);
        Assert.NotNull(request.Error);
    }

    [Fact]
    public void An_aborted_request_is_done_at_once_and_keeps_no_late_answer()
    {
        // Holds the answer back until after the abort, so the abort comes first however fast the
        // server is.
        var release = new TaskCompletionSource();
        using var server = new LoopbackServer(async (_, stream, cancel) =>
        {
            await release.Task.WaitAsync(cancel);
            await LoopbackServer.WriteAnswer(stream, 200, "late"u8.ToArray(), false, cancel);
        });

        var request = client.Get(server.Address + "/");
        request.Abort();
        release.SetResult();
        // Gives the late answer time to arrive, so that the checks below would notice if it
        // replaced the cancelled result.
        Thread.Sleep(100);

        Assert.True(request.IsDone);
        Assert.Equal("request cancelled", request.Error);
        Assert.Equal("", request.Text);
    }
}
