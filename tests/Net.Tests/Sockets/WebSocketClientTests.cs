/*
 * Runs the WebSocket client against servers on loopback that follow a script, stay silent or
 * refuse, and checks the exact events it raises. Most tests wrap the client in SocketEvents, whose
 * RunToEnd connects, waits for completion and returns the lines in order; handlers a test needs
 * itself are attached before that call. The scripts decide what the peer sends, when it closes and
 * whether it ever reads. Short time-outs and small limits in the options bring the failure paths
 * within reach.
 */
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Tidepool.Engine.Web.Sockets;
using Tidepool.Net.Tests.Harness;

namespace Tidepool.Net.Tests.Sockets;

/// <summary>The player's WebSocket client against real servers on loopback.</summary>
public sealed class WebSocketClientTests
{
    [Theory]
    [InlineData(1000, "bye")]
    [InlineData(1001, "going away")]
    [InlineData(1011, "")]
    [InlineData(4000, "kicked")]
    [InlineData(4999, "last application code")]
    public async Task Messages_arrive_in_order_before_the_close_whose_code_and_reason_pass_through(int code, string reason)
    {
        await using var server = await ScriptedServer.StartAsync(async (socket, _) =>
        {
            await socket.SendAsync(Encoding.UTF8.GetBytes("hi"), WebSocketMessageType.Text, true, default);
            await socket.SendAsync(new byte[3], WebSocketMessageType.Binary, true, default);
            // The cast lets application codes such as 4000 and 4999 through, which the enum has no
            // names for.
            await socket.CloseOutputAsync((WebSocketCloseStatus)code, reason, default);
        });
        var events = new SocketEvents(new WebSocketClient(server.Url));

        // SocketEvents trims the end of its closed line, so the expected text is trimmed too: with
        // 1011 and an empty reason both are "closed 1011".
        Assert.Equal(["open", "text hi", "binary 3", $"closed {code} {reason}".TrimEnd()], events.RunToEnd());
        Assert.Equal(WebSocketReadyState.Closed, events.Socket.ReadyState);
    }

    [Fact]
    public async Task A_message_sent_in_many_frames_arrives_whole()
    {
        // 3,145,745 bytes in steps of 100,000 make 32 frames, the last of 45,745 bytes. The
        // end-of-message flag is true for that one alone, so the client must join all 32 into one
        // message. The fixed seed gives the same bytes on each run.
        var sent = new byte[3 * 1024 * 1024 + 17];
        new Random(7).NextBytes(sent);
        await using var server = await ScriptedServer.StartAsync(async (socket, _) =>
        {
            for (var offset = 0; offset < sent.Length; offset += 100_000)
            {
                var end = Math.Min(offset + 100_000, sent.Length);
                await socket.SendAsync(sent.AsMemory(offset, end - offset), WebSocketMessageType.Binary, end == sent.Length, default);
            }
            await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", default);
        });
        var socket = new WebSocketClient(server.Url);
        byte[]? received = null;
        // Takes its own copy inside the handler. RunToEnd returns after the socket has completed,
        // so the copy is there when it is compared.
        socket.MessageReceived += message => received = message.Bytes.ToArray();

        var events = new SocketEvents(socket).RunToEnd();

        Assert.Equal(["open", $"binary {sent.Length}", "closed 1000"], events);
        Assert.Equal(sent, received);
    }

    [Fact]
    public async Task A_message_over_the_limit_closes_the_socket_with_1009()
    {
        await using var server = await ScriptedServer.StartAsync(async (socket, _) =>
        {
            await socket.SendAsync(new byte[5000], WebSocketMessageType.Binary, true, default);
            // The server waits for the client here instead of closing, so the 1009 has to come
            // from the client's side.
            await socket.ReceiveAsync(new byte[16], default);
        });
        // The message is 5000 bytes against a limit of 4096, and the receive buffer is smaller
        // than both, so the limit has to hold for the sum of several reads.
        var events = new SocketEvents(new WebSocketClient(server.Url, new WebSocketClientOptions { MaxMessageBytes = 4096, ReceiveBufferBytes = 1024 }));

        Assert.Equal(["open", "failed a message of more than 4096 bytes", "closed 1009 a message of more than 4096 bytes"], events.RunToEnd());
    }

    [Fact]
    public async Task Close_sends_what_was_queued_first_then_the_close()
    {
        var received = new List<byte[]>();
        int? status = null;
        await using var server = await ScriptedServer.StartAsync((socket, _) => ScriptedServer.RecordAsync(socket, received, code => status = code));
        var socket = new WebSocketClient(server.Url);
        socket.Opened += () =>
        {
            for (byte i = 1; i <= 3; i++)
            {
                socket.Send([i, i]);
            }
            socket.Close(4001, "done");
        };

        // The two ends report different codes: the server records the 4001 that was asked for,
        // while the client's own closed event carries 1000.
        Assert.Equal(["open", "closed 1000"], new SocketEvents(socket).RunToEnd());
        Assert.Equal([[1, 1], [2, 2], [3, 3]], received);
        Assert.Equal(4001, status);
        // Once the socket has ended, Send answers false and does not throw.
        Assert.False(socket.Send([9]));
    }

    [Fact]
    public async Task Sends_to_a_peer_that_never_reads_queue_without_blocking_until_the_limit()
    {
        // The server's handler neither reads nor returns until this is set, which leaves the
        // connection open with its data unread.
        var release = new TaskCompletionSource();
        await using var server = await ScriptedServer.StartAsync(async (_, _) => await release.Task);
        var socket = new WebSocketClient(server.Url, new WebSocketClientOptions { MaxQueuedSendBytes = 8 * 1024 * 1024 });
        var opened = new TaskCompletionSource();
        socket.Opened += () => opened.SetResult();
        socket.Connect();
        Waiting.Until(() => opened.Task.IsCompleted, "the socket to open");

        var chunk = new byte[1024 * 1024];
        var accepted = 0;
        // Send returning false would end the loop without an exception and fail the type check
        // below; the full queue must show itself as an IOException.
        var full = Record.Exception(() =>
        {
            while (socket.Send(chunk))
            {
                accepted++;
            }
        });

        Assert.IsType<IOException>(full);
        // Eight chunks of 1 MiB fill the 8 MiB queue. The 64 on top allow for what has already
        // left the queue for the system's network buffers.
        Assert.InRange(accepted, 8, 8 + 64);
        socket.Dispose();
        release.SetResult();
    }

    [Fact]
    public async Task A_close_that_a_peer_who_never_reads_holds_up_ends_at_the_close_time_out()
    {
        var release = new TaskCompletionSource();
        await using var server = await ScriptedServer.StartAsync(async (_, _) => await release.Task);
        // The 32 MiB sent below stay under this 64 MiB limit, so the sends are accepted and it is
        // the close that gets stuck behind them.
        var options = new WebSocketClientOptions { MaxQueuedSendBytes = 64 * 1024 * 1024, CloseTimeout = TimeSpan.FromMilliseconds(300) };
        var socket = new WebSocketClient(server.Url, options);
        socket.Opened += () =>
        {
            for (var i = 0; i < 32; i++)
            {
                socket.Send(new byte[1024 * 1024]);
            }
            socket.Close();
        };

        var events = new SocketEvents(socket).RunToEnd();

        // Only the first and last events are pinned down; whatever comes between them is left
        // open.
        Assert.Equal("open", events[0]);
        Assert.Equal("closed 1006 the close was not done within the close time-out", events[^1]);
        release.SetResult();
    }

    [Fact]
    public void A_refused_port_fails_and_closes_as_abnormal_without_opening()
    {
        var events = new SocketEvents(new WebSocketClient($"ws://127.0.0.1:{ClosedPort()}/")).RunToEnd();

        Assert.Equal(2, events.Count);
        Assert.StartsWith("failed ", events[0]);
        Assert.Equal("closed 1006", events[1]);
    }

    [Fact]
    public async Task A_wss_server_whose_certificate_is_not_trusted_is_refused()
    {
        // Stays false only if the server's script never ran, which shows that the refusal came
        // before a WebSocket was open.
        var reached = false;
        await using var server = await ScriptedServer.StartAsync((_, _) =>
        {
            reached = true;
            return Task.CompletedTask;
        }, tls: true);

        var events = new SocketEvents(new WebSocketClient(server.Url)).RunToEnd();

        Assert.Equal(2, events.Count);
        Assert.StartsWith("failed ", events[0]);
        // A refused port gives the same two-line shape, so this ties the failure to TLS.
        Assert.Contains("SSL", events[0], StringComparison.Ordinal);
        Assert.Equal("closed 1006", events[1]);
        Assert.False(reached);
    }

    [Fact]
    public void A_server_that_never_answers_the_handshake_times_out()
    {
        // Listening without ever accepting is enough for the system to complete the TCP
        // connection, so the client connects and then waits for a handshake answer that does not
        // come.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var port = ((IPEndPoint)silent.LocalEndpoint).Port;
        var options = new WebSocketClientOptions { ConnectTimeout = TimeSpan.FromMilliseconds(300) };

        var events = new SocketEvents(new WebSocketClient($"ws://127.0.0.1:{port}/", options)).RunToEnd();

        Assert.Equal([$"failed no connection to ws://127.0.0.1:{port}/ within 0.3 s", "closed 1006"], events);
    }

    /// <summary>
    /// One URL with another scheme, one with none and one with a space in the host. The constructor
    /// itself throws, before any Connect.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:1/")]
    [InlineData("127.0.0.1:1")]
    [InlineData("ws://bad host:1/")]
    public void Only_ws_and_wss_URLs_make_a_socket(string url) =>
        Assert.Throws<ArgumentException>(() => new WebSocketClient(url));

    /// <summary>
    /// Port 0 lets the system pick a free port. The number is read before the listener is disposed
    /// on return, and with nobody listening there a connection is refused.
    /// </summary>
    private static int ClosedPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
