/*
 * Covers network requests from Send to their end: body, progress, headers, error texts, time-outs,
 * aborts and blocking waits. Tests create a request through a client that shares one
 * CompletionSignal, send it to the fixture's server and poll until it is done. Where the middle of
 * a transfer matters, they wait for the first bytes of a gated body, check the state, and then
 * call Release or Abort. ResponseCode stays 0 when no response arrived, and keeps the server's
 * code when the transfer broke later.
 */
using System.Net;
using System.Net.Sockets;
using Tidepool.Engine.Routines;
using Tidepool.Engine.Web;

namespace Tidepool.Web.Tests;

[Collection(WebServerCollection.Name)]
public sealed class HttpRequestTests : IDisposable
{
    private readonly WebServerFixture _server;
    /// <summary>
    /// Handed to the client, so a test can see that a finished request, whether it succeeded,
    /// failed or was aborted, raises the signal.
    /// </summary>
    private readonly CompletionSignal _signal = new();
    private readonly WebRequests _web;

    public HttpRequestTests(WebServerFixture server)
    {
        _server = server;
        _web = new WebRequests(null, _signal);
    }

    public void Dispose() => _web.Dispose();

    [Fact]
    public void A_body_with_a_known_length_arrives_whole_and_raises_the_signal()
    {
        var request = _web.Get(_server.Url("/bytes")).Send();
        Waiting.UntilDone(request);

        Assert.True(request.IsSuccess, request.Error);
        Assert.Null(request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal(WebServerFixture.KnownBytes, request.Data);
        Assert.Equal(WebServerFixture.KnownBytes.Length, request.DownloadedBytes);
        Assert.Equal(1f, request.DownloadProgress);
        // The server sends the name as Content-Type; the lower-case lookup shows that header names
        // match without regard to case.
        Assert.Equal("application/octet-stream", request.GetResponseHeader("content-type"));
        // Waits with a limit instead of checking once, so the result does not depend on whether
        // the signal or the done state comes first.
        Assert.True(_signal.Wait(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void Progress_follows_the_announced_length_while_the_body_arrives()
    {
        var request = _web.Get(_server.Url("/gated/progress")).Send();
        Waiting.Until(() => request.DownloadedBytes >= WebServerFixture.GatedHalf);

        Assert.False(request.IsDone);
        // 1000 of the announced 2000 bytes have arrived, and 0.5 has an exact float value, so
        // comparing for equality works.
        Assert.Equal(0.5f, request.DownloadProgress);
        // Data stays empty until the transfer is done, even though half of the body is already
        // here.
        Assert.Empty(request.Data);

        _server.Release("progress");
        Waiting.UntilDone(request);
        Assert.True(request.IsSuccess, request.Error);
        Assert.Equal(2 * WebServerFixture.GatedHalf, request.Data.Length);
        Assert.Equal(1f, request.DownloadProgress);
    }

    [Theory]
    [InlineData(404, "HTTP/1.1 404 Not Found")]
    [InlineData(500, "HTTP/1.1 500 Internal Server Error")]
    public void An_error_status_sets_the_status_line_and_keeps_code_and_body(int code, string error)
    {
        var request = _web.Get(_server.Url($"/status/{code}")).Send();
        Waiting.UntilDone(request);

        Assert.False(request.IsSuccess);
        Assert.Equal(error, request.Error);
        Assert.Equal(code, request.ResponseCode);
        // An error status is still a complete response, so its body is readable, unlike the body
        // of a broken transfer.
        Assert.Equal($"status {code}", request.Text);
    }

    /// <summary>
    /// The last value is the expected response code. It is 200 only for the slow body, whose
    /// headers arrive before the time-out; the others fail before any response.
    /// </summary>
    public static TheoryData<string, string, long> FailedTransfers => new()
    {
        { "slow to answer", WebErrors.Timeout, 0 },
        { "slow body", WebErrors.Timeout, 200 },
        { "refused", WebErrors.CannotConnect, 0 },
        { "unknown host", WebErrors.CannotResolve, 0 },
        { "untrusted certificate", WebErrors.SecureConnectionFailed, 0 },
    };

    [Theory]
    [MemberData(nameof(FailedTransfers))]
    public void A_failed_transfer_finishes_with_its_error_text_and_no_body(string failure, string error, long responseCode)
    {
        var request = _web.Get(UrlThatFails(failure));
        // One second is shorter than the 3 seconds of /slow and the 5 seconds a gated body is
        // held, so the client's time-out comes first.
        request.TimeoutSeconds = 1;
        request.Send();
        Waiting.UntilDone(request);

        Assert.Equal(error, request.Error);
        Assert.Equal(responseCode, request.ResponseCode);
        Assert.Empty(request.Data);
        Assert.True(_signal.Wait(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void A_body_cut_short_fails_but_keeps_the_response_code()
    {
        var request = _web.Get(_server.Url("/cut/failure")).Send();
        // Once body bytes are counted, the headers have been read too, so the code 200 is known
        // before the connection drops.
        Waiting.Until(() => request.DownloadedBytes >= WebServerFixture.CutAfter);
        _server.Release("failure");
        Waiting.UntilDone(request);

        Assert.Equal(WebErrors.ConnectionClosed, request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Empty(request.Data);
    }

    [Fact]
    public void Request_headers_go_out_and_response_headers_come_back()
    {
        var request = _web.Get(_server.Url("/echo-header"));
        request.SetRequestHeader("X-Probe", "tide");
        request.Send();
        Waiting.UntilDone(request);

        Assert.Equal("tide", request.GetResponseHeader("X-Reply"));
        Assert.Null(request.GetResponseHeader("X-Absent"));
        // Send fixes the request: later headers and a second Send throw, even after the transfer
        // has finished.
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("X-Late", "no"));
        Assert.Throws<InvalidOperationException>(() => request.Send());
    }

    [Fact]
    public void A_compressed_body_is_unpacked()
    {
        var request = _web.Get(_server.Url("/gzip")).Send();
        Waiting.UntilDone(request);

        Assert.Equal("unpacked by the client", request.Text);
    }

    [Fact]
    public void Text_is_utf8_without_the_byte_order_mark()
    {
        var request = _web.Get(_server.Url("/text")).Send();
        Waiting.UntilDone(request);

        Assert.Equal("Grüße", request.Text);
    }

    [Fact]
    public void Abort_finishes_a_running_transfer_at_once()
    {
        var request = _web.Get(_server.Url("/gated/abort")).Send();
        Waiting.Until(() => request.DownloadedBytes > 0);

        request.Abort();

        // There is no polling here, since the request must already be done when Abort returns.
        Assert.True(request.IsDone);
        Assert.Equal(WebErrors.Aborted, request.Error);
        Assert.Empty(request.Data);
        Assert.True(_signal.Wait(TimeSpan.FromSeconds(10)));
        // Opens the gate so that the server's handler does not have to wait out its time limit.
        _server.Release("abort");
    }

    [Fact]
    public async Task A_blocked_wait_ends_at_its_time_out_while_the_body_is_held_and_as_soon_as_the_transfer_is_done()
    {
        var held = _web.Get(_server.Url("/gated/blocked-wait")).Send();
        Waiting.Until(() => held.DownloadedBytes > 0);

        // The gate is still closed, so the wait must return false after 20 ms, leaving the
        // transfer running for the next wait.
        Assert.False(held.WaitForDone(TimeSpan.FromMilliseconds(20)));
        _server.Release("blocked-wait");
        Assert.True(held.WaitForDone(TimeSpan.FromMinutes(1)));
        Assert.True(held.IsSuccess, held.Error);

        var aborted = _web.Get(_server.Url("/gated/never-released")).Send();
        // The waiter may begin before or after the abort, depending on the thread pool, and must
        // return true in both orders.
        var waiter = Task.Run(() => aborted.WaitForDone(TimeSpan.FromMinutes(1)));
        aborted.Abort();
        Assert.True(await waiter.WaitAsync(TimeSpan.FromMinutes(1)));
    }

    [Fact]
    public void A_request_aborted_before_it_was_sent_stays_aborted()
    {
        var request = _web.Get(_server.Url("/bytes"));
        request.Abort();
        // Send after an early Abort does nothing and does not throw, unlike a second Send. The
        // request was done already, so no wait is needed.
        request.Send();

        Assert.True(request.IsDone);
        Assert.Equal(WebErrors.Aborted, request.Error);
        Assert.Equal(0, request.DownloadedBytes);
    }

    /// <summary>
    /// Turns a failure's name into a URL that provokes it. No test releases the gate
    /// "never-released", and names under .invalid are reserved so that they do not resolve.
    /// </summary>
    private string UrlThatFails(string failure) => failure switch
    {
        "slow to answer" => _server.Url("/slow"),
        "slow body" => _server.Url("/gated/never-released"),
        "refused" => $"http://127.0.0.1:{UnusedPort()}/",
        "unknown host" => "http://no-such-host.invalid/",
        "untrusted certificate" => _server.UntrustedBaseUrl + "/bytes",
        _ => throw new ArgumentOutOfRangeException(nameof(failure)),
    };

    /// <summary>
    /// Binding to port 0 makes the system pick a free port; after Stop nothing listens on it, so a
    /// connection there is refused. The number is meant for use right away, as the system may hand
    /// it out again.
    /// </summary>
    private static int UnusedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
