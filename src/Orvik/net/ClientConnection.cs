using System.Net;
using System.Net.Sockets;
using Tidepool.Engine.Web.Sockets;

namespace Orvik;

/// <summary>
/// The connection to a game server over a WebSocket. It learns the stream key from the server's first message
/// (with <c>useRC4</c>), enciphers outgoing packets with it, reassembles incoming packets, and records everything
/// the socket reports, from whatever thread, to deliver it in <see cref="Update"/> on the main thread: to the
/// connect and disconnect handlers and to the packet listeners, in the order it happened.
/// </summary>
public sealed partial class ClientConnection<PacketType, WebSocketType>
    where PacketType : PacketFormat, new()
    where WebSocketType : class, IWebSocket
{
    public const int SIZE_BYTES = 4;

    /// <summary>Where the connection stands; <see cref="ConnectionState.ConnectionFailed"/> follows an attempt whose socket never opened.</summary>
    public enum ConnectionState
    {
        Disconnected = 0,
        Connecting = 1,
        ConnectionFailed = 2,
        Connected = 3,
    }

    private readonly List<IConnectionListener<PacketType>> m_listeners = [];
    private readonly List<object?> m_listenerStates = [];
    private readonly Queue<PacketType> m_outQueue = new();
    private readonly Lock m_mutex = new();
    private readonly Func<string, WebSocketType> createWebSocketFunc;
    private readonly bool m_useRC4;
    private ConnectionState m_connectionState = ConnectionState.Disconnected;
    private WebSocketType? m_socket;
    private int m_outPacketsInFlight;
    private string m_hostAddress = "";
    private int m_hostPort;
    private RC4Crypto? m_rc4;

    public ClientConnection(Func<string, WebSocketType> createWebSocket, bool useRC4)
    {
        createWebSocketFunc = createWebSocket;
        m_useRC4 = useRC4;
    }

    public event ConnectHandler? OnConnect;

    public event DisconnectHandler? OnDisconnect;

    /// <summary>The largest incoming packet: one that has taken more bytes without being complete ends the connection.</summary>
    public int MaxPacketSize { get; set; } = 1024 * 1024;

    /// <summary>How long an open connection made with <c>useRC4</c> waits for the stream key before it gives up.</summary>
    public TimeSpan KeyTimeout { get; set; } = TimeSpan.FromSeconds(10);

    public ConnectionState State => m_connectionState;

    public bool Active => (m_socket is { } socket && socket.ReadyState == WebSocketReadyState.Open) || m_connectionState == ConnectionState.Connecting;

    public static bool CheckIsIpAddress(string host) => Uri.CheckHostName(host) is UriHostNameType.IPv4 or UriHostNameType.IPv6;

    public void Connect(string host, int port, bool ignoreHttps)
    {
        DisconnectSocket();
        m_rc4 = null;
        m_hostAddress = host;
        m_hostPort = port;
        m_connectionState = ConnectionState.Connecting;
        var url = host;
        try
        {
            var scheme = ignoreHttps || CheckIsIpAddress(host) ? "ws" : "wss";
            // An IPv6 address stands in brackets in a URL, or its colons would read as the port's.
            var urlHost = IPAddress.TryParse(host, out var address) && address.AddressFamily == AddressFamily.InterNetworkV6 ? "[" + host + "]" : host;
            url = GeneralUtils.SafeFormat("{0}://{1}:{2}", scheme, urlHost, port);
            m_hostAddress = url;
            AttachSocket(createWebSocketFunc(url));
        }
        catch (Exception ex)
        {
            Log.Net.Warning("Could not connect to " + url + " -- " + ex.Message);
            DropSocket();
            m_connectionState = ConnectionState.ConnectionFailed;
            AddConnectEvent(NetErrors.ERROR_RPC_PEER_UNKNOWN, null);
        }
    }

    public void Disconnect()
    {
        DisconnectSocket();
        m_connectionState = ConnectionState.Disconnected;
    }

    public void AddListener(IConnectionListener<PacketType> listener, object? state)
    {
        m_listeners.Add(listener);
        m_listenerStates.Add(state);
    }

    public void RemoveListener(IConnectionListener<PacketType> listener)
    {
        var index = m_listeners.IndexOf(listener);
        if (index >= 0)
        {
            m_listeners.RemoveAt(index);
            m_listenerStates.RemoveAt(index);
        }
    }

    /// <summary>Asks the socket to close (what it was given to send still goes out first) and drops it: nothing it
    /// reports afterwards reaches this connection.</summary>
    private void DisconnectSocket()
    {
        var socket = m_socket;
        if (socket is null)
        {
            return;
        }
        DropSocket();
        try
        {
            socket.Close();
        }
        catch (Exception ex)
        {
            Log.Net.Warning("ClientConnection.DisconnectSocket: {0}", ex.Message);
        }
    }
}
