using GameLogic.Net;
using Orvik;
using Tidepool.Engine.Web.Sockets;

namespace Tidepool.Net.Tests.Harness;

/// <summary>A connection with the sample game's packets over the player's socket, writing down what it is told, in order.</summary>
internal sealed class TestClient : IConnectionListener<GamePacket>
{
    public TestClient(bool useRC4 = true, WebSocketClientOptions? options = null)
    {
        // Stepped time runs ahead of the network on a busy machine; the key time-out's own test sets a short one.
        Connection = new ClientConnection<GamePacket, WebSocketClient>(url => Socket = new WebSocketClient(url, options), useRC4)
        {
            KeyTimeout = TimeSpan.FromHours(1),
        };
        Connection.OnConnect += error => Events.Add($"connect {error}");
        Connection.OnDisconnect += error => Events.Add($"disconnect {error}");
        Connection.AddListener(this, null);
    }

    public ClientConnection<GamePacket, WebSocketClient> Connection { get; }

    /// <summary>The last socket the connection made.</summary>
    public WebSocketClient? Socket { get; private set; }

    /// <summary>"connect ERROR_OK", "packet Hello", "disconnect ERROR_RPC_PEER_DISCONNECTED", ...</summary>
    public List<string> Events { get; } = [];

    public List<GamePacket> Packets { get; } = [];

    /// <summary>The socket has ended and said all it had to say.</summary>
    public bool SocketFinished => Socket is { } socket && socket.Completion.IsCompleted;

    public void Connect(int port) => Connection.Connect("127.0.0.1", port, ignoreHttps: true);

    public IEnumerable<GamePacket> PacketsOf(GameMessage kind) => Packets.Where(packet => packet.Kind == kind);

    public void PacketReceived(GamePacket p, object? state)
    {
        Packets.Add(p);
        Events.Add($"packet {p.Kind}");
    }

    public override string ToString() => string.Join(", ", Events);
}
