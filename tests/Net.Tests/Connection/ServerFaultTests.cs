/*
 * Runs a real client connection against an in-process sample server that is told how to fail, then
 * compares the whole list of recorded events, the final state and the active flag. xUnit makes a
 * new instance for each case, so InitializeAsync gives every case its own server and DisposeAsync
 * ends it. The test thread drives the client: each wait steps frames, and each frame also updates
 * the connections. A fault has to be set on the server before the client connects, because some
 * faults already act on the key exchange.
 */
using System.Net;
using System.Net.Sockets;
using GameLogic.Net;
using Tidepool.GameServer.Serving;
using Tidepool.Net.Tests.Harness;
using State = Orvik.ClientConnection<GameLogic.Net.GamePacket, Tidepool.Engine.Web.Sockets.WebSocketClient>.ConnectionState;

namespace Tidepool.Net.Tests.Connection;

/// <summary>Each way the game server or the network can fail, with exactly the events, in order, that the game hears on the main thread.</summary>
public sealed class ServerFaultTests : IAsyncLifetime
{
    private readonly Frames _frames = new();
    private SampleGameServer _server = null!;

    /// <summary>
    /// Each row holds a fault, the complete event list and the final state. The list's length also
    /// sets how long the test waits, so a row must name every event, as TwoPacketsInOneMessage does
    /// with its additional Time packet.
    /// </summary>
    public static TheoryData<GameServerFault, string[], State> Faults => new()
    {
        { GameServerFault.None, ["connect ERROR_OK", "packet Hello", "packet Echo"], State.Connected },
        { GameServerFault.SplitKey, ["connect ERROR_OK", "packet Hello", "packet Echo"], State.Connected },
        { GameServerFault.SpanMessages, ["connect ERROR_OK", "packet Hello", "packet Echo"], State.Connected },
        { GameServerFault.TwoPacketsInOneMessage, ["connect ERROR_OK", "packet Hello", "packet Time", "packet Echo"], State.Connected },
        // A normal closure leaves the state to the game's handler.
        { GameServerFault.CloseNormally, ["connect ERROR_OK", "packet Hello", "disconnect ERROR_OK"], State.Connected },
        { GameServerFault.Truncated, ["connect ERROR_OK", "packet Hello", "disconnect ERROR_OK"], State.Connected },
        { GameServerFault.Drop, ["connect ERROR_OK", "packet Hello", "disconnect ERROR_RPC_PEER_DISCONNECTED"], State.Disconnected },
        { GameServerFault.Malformed, ["connect ERROR_OK", "packet Hello", "disconnect ERROR_RPC_PEER_DISCONNECTED"], State.Disconnected },
        { GameServerFault.Oversized, ["connect ERROR_OK", "packet Hello", "disconnect ERROR_RPC_PEER_DISCONNECTED"], State.Disconnected },
        // An application close status is only logged; the connection is no longer active.
        { GameServerFault.CloseWithApplicationCode, ["connect ERROR_OK", "packet Hello"], State.Connected },
    };

    public async Task InitializeAsync() => _server = await SampleGameServer.StartAsync();

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_hello_and_an_echo_hear_each_server_fault_once_in_order(GameServerFault fault, string[] events, State state)
    {
        _server.Fault = fault;
        _server.PieceSize = 3;
        var client = _frames.NewClient();
        client.Connect(_server.Port);
        // The hello is queued because no key has arrived yet; the echo below can use SendPacket
        // only because the wait for the welcome comes first.
        client.Connection.QueuePacket(GameMessages.Hello("ann"));
        _frames.Until(() => client.Events.Contains("packet Hello"), "the welcome");
        client.Connection.SendPacket(GameMessages.Echo([1, 2, 3]));

        // At least, not exactly: a surplus event in the same frame then fails the comparison below
        // with both lists shown, instead of stalling the wait.
        _frames.Until(() => client.Events.Count >= events.Length, $"{events.Length} events");
        // Faults that end the connection are followed until the socket is done, so a late or
        // repeated event still lands in the list. CloseWithApplicationCode depends on this, as its
        // two events are already there after the welcome. The four excluded cases keep their
        // socket open and would wait until the time limit.
        if (fault is not (GameServerFault.None or GameServerFault.SplitKey or GameServerFault.SpanMessages or GameServerFault.TwoPacketsInOneMessage))
        {
            _frames.UntilSocketsFinished();
        }

        Assert.Equal(events, client.Events);
        Assert.Equal(state, client.Connection.State);
        // State alone does not tell whether the connection is usable: after CloseNormally it is
        // still Connected, but Active must be false. Only the four cases without a failure expect
        // true.
        Assert.Equal(state == State.Connected && fault is GameServerFault.None or GameServerFault.SplitKey or GameServerFault.SpanMessages
            or GameServerFault.TwoPacketsInOneMessage, client.Connection.Active);
    }

    [Fact]
    public void A_server_that_never_sends_the_key_times_out_with_the_queued_packets_kept()
    {
        _server.Fault = GameServerFault.NoKey;
        var client = _frames.NewClient();
        // Replaces the one hour that TestClient sets. Stepped time moves 1/60 s a frame, so 2 s
        // pass in about 120 frames.
        client.Connection.KeyTimeout = TimeSpan.FromSeconds(2);
        client.Connect(_server.Port);
        client.Connection.QueuePacket(GameMessages.Hello("ann"));

        _frames.Until(() => client.Events.Count == 1, "the connection to open");
        // The socket is open but there is no key, so SendPacket must refuse and say so by
        // returning false.
        Assert.False(client.Connection.SendPacket(GameMessages.Echo([9])));
        _frames.Until(() => client.Events.Count == 2, "the key time-out");

        Assert.Equal(["connect ERROR_OK", "disconnect ERROR_RPC_CONNECTION_TIMED_OUT"], client.Events);
        Assert.Equal(State.Disconnected, client.Connection.State);
        // The hello queued before the key is what remains here; the time-out must not discard it.
        Assert.True(client.Connection.HasQueuedPackets());
        Assert.True(_frames.Player.Time.RealTimeSinceStartup >= 2);
    }

    /// <summary>
    /// The labels are matched by the switch in the test. A new label needs its own arm there, or it
    /// falls through to the silent listener.
    /// </summary>
    public static TheoryData<string, string> Unreachable => new()
    {
        { "refused port", "connect ERROR_RPC_PEER_UNAVAILABLE" },
        { "unknown host", "connect ERROR_RPC_PEER_UNAVAILABLE" },
        { "host that makes no URL", "connect ERROR_RPC_PEER_UNKNOWN" },
        { "no answer to the handshake", "connect ERROR_RPC_PEER_UNAVAILABLE" },
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void A_connect_attempt_that_cannot_open_tells_the_connect_handler_once(string server, string expected)
    {
        // Listens but never accepts: the system completes the TCP connection from the backlog, and
        // the WebSocket handshake then gets no reply until ConnectTimeout ends it.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var options = new Engine.Web.Sockets.WebSocketClientOptions { ConnectTimeout = TimeSpan.FromMilliseconds(300) };
        var client = _frames.NewClient(options: options);
        var (host, port) = server switch
        {
            "refused port" => ("127.0.0.1", ClosedPort()),
            "unknown host" => ("no-such-host.invalid", 80),
            "host that makes no URL" => ("bad host", 80),
            _ => ("127.0.0.1", ((IPEndPoint)silent.LocalEndpoint).Port),
        };

        client.Connection.Connect(host, port, ignoreHttps: true);
        // A client that never made a socket counts as finished, so this wait also ends when the
        // host yields no URL.
        _frames.UntilSocketsFinished();

        Assert.Equal([expected], client.Events);
        Assert.Equal(State.ConnectionFailed, client.Connection.State);
        Assert.False(client.Connection.Active);
    }

    public async Task DisposeAsync()
    {
        // Clients disconnect while the server is still up, and only then is the server stopped.
        _frames.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Port 0 lets the system pick a free port. The listener is closed on return, so a connection
    /// to that number finds nobody listening.
    /// </summary>
    private static int ClosedPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
