using System.Globalization;
using GameLogic.Net;
using Orvik;
using Tidepool.Engine.Web.Sockets;

namespace GameLogic.Online;

/// <summary>
/// The game online: connects to a game server, says hello, joins the room, keeps the round-trip time with an
/// echo every second, and keeps track of the others in the room. Losing the server, or hearing nothing from it
/// for <see cref="SilenceLimit"/> (the stream key included), makes it offline, and it connects again after <see cref="RetryDelay"/> until
/// the server is back. Everything happens in <see cref="Update"/>, on the main thread.
/// </summary>
public sealed class OnlineSession : IConnectionListener<GamePacket>
{
    public const string ROOM = "lobby";

    public static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(2);
    public static readonly TimeSpan EchoInterval = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan PositionInterval = TimeSpan.FromSeconds(0.5);

    private readonly ClientConnection<GamePacket, WebSocketClient> m_connection;
    private readonly List<RemotePlayer> m_others = [];
    // Sent again and again, each into the one array it keeps (see Send).
    private readonly GamePacket m_echo = GameMessages.ReusedEcho();
    private readonly GamePacket m_position = GameMessages.ReusedPosition();
    private WebSocketClient? m_socket;
    private double m_now;
    private double m_lastHeard;
    private double m_nextEcho;
    private double m_nextPosition;

    public OnlineSession(GameServerAddress server, string playerName, WebSocketClientOptions? socketOptions = null)
    {
        Server = server;
        PlayerName = playerName;
        m_connection = new ClientConnection<GamePacket, WebSocketClient>(url => m_socket = new WebSocketClient(url, socketOptions), useRC4: true);
        m_connection.OnConnect += Connected;
        m_connection.OnDisconnect += Disconnected;
        m_connection.AddListener(this, null);
    }

    public GameServerAddress Server { get; }

    /// <summary>How long the server may say nothing, the stream key included, before the game counts it as lost.</summary>
    public TimeSpan SilenceLimit { get; init; } = TimeSpan.FromSeconds(10);

    public string PlayerName { get; }

    public OnlineState State { get; private set; } = OnlineState.Offline;

    /// <summary>The latest echo's round trip; none before the first.</summary>
    public TimeSpan? RoundTrip { get; private set; }

    /// <summary>Why the game went offline last; empty before that.</summary>
    public string Problem { get; private set; } = "";

    /// <summary>When the next connect attempt is due (in the time given to <see cref="Update"/>).</summary>
    public double RetryAt { get; private set; }

    /// <summary>How many times the game connected and joined the room.</summary>
    public int Sessions { get; private set; }

    /// <summary>The others in the room, in the order they came.</summary>
    public IReadOnlyList<RemotePlayer> Others => m_others;

    /// <summary>Changes whenever something shown of the session changed.</summary>
    public int Version { get; private set; }

    /// <summary>Where this player stands, sent to the room.</summary>
    public (float X, float Y) Position { get; set; }

    /// <summary>A chat line from another player in the room: who said it, and what.</summary>
    public event Action<RemotePlayer, string>? ChatHeard;

    /// <param name="now">Real seconds, as the player's clock gives them.</param>
    public void Update(double now)
    {
        m_now = now;
        if (State == OnlineState.Offline && now >= RetryAt)
        {
            Connect();
        }
        // Read before the update: a socket that has ended has said everything, so whatever it said is delivered now.
        var socketEnded = m_socket is { Completion.IsCompleted: true };
        m_connection.Update();
        if (State == OnlineState.Offline)
        {
            return;
        }
        var connected = m_connection.State == ClientConnection<GamePacket, WebSocketClient>.ConnectionState.Connected;
        if (connected && socketEnded)
        {
            // Closed with a status that brings no event (an application code): the server is gone all the same.
            GoOffline("the server closed the connection");
        }
        else if (connected && now - m_lastHeard > SilenceLimit.TotalSeconds)
        {
            GoOffline(string.Create(CultureInfo.InvariantCulture, $"no answer from the server for {SilenceLimit.TotalSeconds:0} s"));
        }
        else if (State == OnlineState.Online)
        {
            SendDue(now);
        }
    }

    /// <summary>Sends a chat line to the others in the room; false (and nothing sent) while not in the room.</summary>
    public bool SendChat(string text)
    {
        if (State != OnlineState.Online || text.Length == 0)
        {
            return false;
        }
        return m_connection.SendPacket(GameMessages.Chat(text));
    }

    /// <summary>Leaves the server for good.</summary>
    public void Stop()
    {
        m_connection.Disconnect();
        State = OnlineState.Offline;
        RetryAt = double.PositiveInfinity;
        Version++;
    }

    public void PacketReceived(GamePacket p, object? state)
    {
        m_lastHeard = m_now;
        switch (p.Kind)
        {
            case GameMessage.Join:
                m_others.Clear();
                m_others.AddRange(GameMessages.ReadRoom(p));
                State = OnlineState.Online;
                Sessions++;
                Log.Net.Info("online: {0} in room {1} of {2} with [{3}]", PlayerName, ROOM, Server.Name, OthersText());
                break;
            case GameMessage.Joined:
                var (id, name) = GameMessages.ReadJoined(p);
                Remove(id);
                m_others.Add(new RemotePlayer(id, name, 0, 0));
                Log.Net.Info("online: {0} joined, room now [{1}]", name, OthersText());
                break;
            case GameMessage.Leave:
                var left = GameMessages.ReadId(p);
                Remove(left);
                Log.Net.Info("online: player {0} left, room now [{1}]", left, OthersText());
                break;
            case GameMessage.Position:
                var (mover, x, y) = GameMessages.ReadMoved(p);
                if (IndexOf(mover) is var index and >= 0)
                {
                    (m_others[index].X, m_others[index].Y) = (x, y);
                }
                // Places are read where they are drawn, every frame; what the panel shows stays the same.
                return;
            case GameMessage.Chat:
                var (speaker, line) = GameMessages.ReadChatFrom(p);
                if (IndexOf(speaker) is var at and >= 0)
                {
                    ChatHeard?.Invoke(m_others[at], line);
                }
                return;
            case GameMessage.Echo:
                RoundTrip = TimeSpan.FromMilliseconds(Math.Max(0, m_now * 1000 - GameMessages.ReadLong(p)));
                break;
        }
        Version++;
    }

    private void Connect()
    {
        State = OnlineState.Connecting;
        m_others.Clear();
        m_lastHeard = m_now;
        Version++;
        m_connection.KeyTimeout = SilenceLimit;
        m_connection.Connect(Server.Host, Server.Port, ignoreHttps: !Server.Secure);
    }

    private void Connected(NetErrors error)
    {
        if (error != NetErrors.ERROR_OK)
        {
            GoOffline($"cannot reach {Server.Url} ({error})");
        }
        else if (!m_connection.HasQueuedPackets())
        {
            // Held by the connection until the server's key arrives; an attempt whose key never came left them queued.
            m_connection.QueuePacket(GameMessages.Hello(PlayerName));
            m_connection.QueuePacket(GameMessages.Join(ROOM));
        }
    }

    private void Disconnected(NetErrors error) =>
        GoOffline(error == NetErrors.ERROR_OK ? "the server closed the connection" : $"lost the server ({error})");

    private void GoOffline(string problem)
    {
        if (State == OnlineState.Offline)
        {
            return;
        }
        m_connection.Disconnect();
        State = OnlineState.Offline;
        Problem = problem;
        RoundTrip = null;
        m_others.Clear();
        RetryAt = m_now + RetryDelay.TotalSeconds;
        Version++;
        Log.Net.Warning("offline: {0}; trying again in {1:0} s", problem, RetryDelay.TotalSeconds);
    }

    /// <summary>At most one send a frame: the one before has most likely been written by the next, so its packet is free again.</summary>
    private void SendDue(double now)
    {
        if (now >= m_nextEcho)
        {
            m_nextEcho = now + EchoInterval.TotalSeconds;
            Send(GameMessages.SetEcho(m_echo, (long)(now * 1000)));
        }
        else if (now >= m_nextPosition)
        {
            m_nextPosition = now + PositionInterval.TotalSeconds;
            Send(GameMessages.SetPosition(m_position, Position.X, Position.Y));
        }
    }

    /// <summary>Sends a reused packet, or a copy of it while an earlier send may still be reading the packet's array.</summary>
    private void Send(GamePacket reused) => m_connection.SendPacket(m_connection.HasOutPacketsInFlight() ? reused.Copy() : reused);

    // A loop, not a lambda: a lambda capturing a case's local would make every packet allocate its closure.
    private void Remove(int playerId)
    {
        if (IndexOf(playerId) is var index and >= 0)
        {
            m_others.RemoveAt(index);
        }
    }

    private int IndexOf(int playerId)
    {
        for (var i = 0; i < m_others.Count; i++)
        {
            if (m_others[i].Id == playerId)
            {
                return i;
            }
        }
        return -1;
    }

    private string OthersText() => string.Join(", ", m_others.Select(other => other.Name));
}
