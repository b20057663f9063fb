/*
 * Carries what happens to the connection from the socket's threads to the main thread. Record
 * stores an event under m_mutex; Update swaps the recorded list for an empty one and hands the
 * events to Deliver in the order they were recorded. Deliver makes any change of connection state
 * before it calls the connect or disconnect handlers, so a handler sees the new state and may call
 * Connect or Disconnect itself. Such a call replaces m_socket, after which the dropped socket's
 * remaining events are skipped. Used events go back to m_freeEvents, and queued packets are sent
 * after delivery.
 */
using System.Diagnostics;
using Tidepool.Engine;

namespace Orvik;

public sealed partial class ClientConnection<PacketType, WebSocketType>
{
    // Events are recorded into m_connectionEvents from the socket's threads and swapped out in Update, so the
    // socket never waits while handlers run. Their objects are reused: a busy connection makes none per packet.
    private List<ConnectionEvent> m_connectionEvents = [];
    /// <summary>
    /// Empty between calls to Update, so that the swap hands the socket's threads an empty list.
    /// </summary>
    private List<ConnectionEvent> m_deliveringEvents = [];
    private readonly Stack<ConnectionEvent> m_freeEvents = new();
    /// <summary>
    /// In seconds on the clock of Now; infinity means that no key is being waited for.
    /// </summary>
    private double m_keyDeadline = double.PositiveInfinity;
    private bool m_delivering;

    /// <summary>
    /// OnConnected stands for failed attempts too; the event's Error tells them apart.
    /// </summary>
    private enum ConnectionEventTypes
    {
        OnConnected = 0,
        OnDisconnected = 1,
        OnPacketCompleted = 2,
    }

    /// <summary>Delivers what the socket reported since the last call, in order, then sends the queued packets.
    /// Call once per frame on the main thread; a call from a handler while events are delivered does nothing.</summary>
    public void Update()
    {
        if (m_delivering)
        {
            // A nested delivery would swap the lists while the outer loop still walks one of them.
            return;
        }
        m_delivering = true;
        try
        {
            DeliverEvents();
        }
        finally
        {
            m_delivering = false;
        }
        // Sending after delivery lets packets queued by a handler leave in the same frame.
        if (m_socket is not null && m_connectionState == ConnectionState.Connected)
        {
            SendQueuedPackets();
        }
    }

    private void DeliverEvents()
    {
        // Comes before the swap, so a timeout it records is delivered by this same call.
        CheckKeyTimeout();
        lock (m_mutex)
        {
            (m_connectionEvents, m_deliveringEvents) = (m_deliveringEvents, m_connectionEvents);
        }
        foreach (var connectionEvent in m_deliveringEvents)
        {
            // A socket dropped by Disconnect or Connect has nothing more to say, even what it said before.
            if (ReferenceEquals(connectionEvent.Socket, m_socket))
            {
                Deliver(connectionEvent);
            }
        }
        // Events are recycled only after the whole loop, since Record may refill a freed one at
        // once.
        lock (m_mutex)
        {
            foreach (var connectionEvent in m_deliveringEvents)
            {
                connectionEvent.Clear();
                m_freeEvents.Push(connectionEvent);
            }
        }
        m_deliveringEvents.Clear();
    }

    private void Deliver(ConnectionEvent connectionEvent)
    {
        if (connectionEvent.Exception is not null)
        {
            PrintConnectionException(connectionEvent);
        }
        try
        {
            switch (connectionEvent.Type)
            {
                case ConnectionEventTypes.OnConnected:
                    if (connectionEvent.Error != NetErrors.ERROR_OK)
                    {
                        // Dropped before the handler runs, so that a handler can start a new
                        // Connect without this clean-up undoing it.
                        DisconnectSocket();
                        m_connectionState = ConnectionState.ConnectionFailed;
                    }
                    else
                    {
                        m_connectionState = ConnectionState.Connected;
                        // With KeyTimeout at 10 s and the connection delivered at 100 s, the key
                        // must be there by 110 s.
                        m_keyDeadline = m_useRC4 ? Now() + KeyTimeout.TotalSeconds : double.PositiveInfinity;
                    }
                    OnConnect?.Invoke(connectionEvent.Error);
                    break;
                case ConnectionEventTypes.OnDisconnected:
                    if (connectionEvent.Error != NetErrors.ERROR_OK)
                    {
                        Disconnect();
                    }
                    OnDisconnect?.Invoke(connectionEvent.Error);
                    break;
                case ConnectionEventTypes.OnPacketCompleted:
                    // The two lists run in parallel: the state at index i belongs to the listener
                    // at index i.
                    for (var i = 0; i < m_listeners.Count; i++)
                    {
                        m_listeners[i].PacketReceived(connectionEvent.Packet!, m_listenerStates[i]);
                    }
                    break;
            }
        }
        catch (Exception ex)
        {
            // The game's handler failed; the events after this one are still delivered.
            Log.Net.Error("ClientConnection handler failed - {0}\n{1}", ex.Message, ex.StackTrace);
        }
    }

    private void CheckKeyTimeout()
    {
        if (m_connectionState != ConnectionState.Connected || !m_useRC4 || Volatile.Read(ref m_rc4) is not null || Now() < m_keyDeadline)
        {
            return;
        }
        // Set to infinity so that the timeout is recorded once and not again in later frames.
        m_keyDeadline = double.PositiveInfinity;
        Log.Net.Warning("ClientConnection: no stream key from {0} within {1} s", m_hostAddress, KeyTimeout.TotalSeconds);
        AddDisconnectEvent(m_socket, NetErrors.ERROR_RPC_CONNECTION_TIMED_OUT);
    }

    private static double Now() => Player.Current?.Time.RealTimeSinceStartup ?? Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>
    /// Connect uses this after DropSocket, when m_socket is null; the event is then delivered as
    /// long as no new socket has been attached.
    /// </summary>
    private void AddConnectEvent(NetErrors error, Exception? exception) => AddConnectEvent(m_socket, error, exception);

    private void AddConnectEvent(WebSocketType? socket, NetErrors error, Exception? exception)
    {
        Log.Net.Warning("AddConnectEvent. NetErrors: ({0}), exception:({1})", error, exception?.ToString() ?? "Null");
        Record(socket, ConnectionEventTypes.OnConnected, error, null, exception);
    }

    private void AddDisconnectEvent(WebSocketType? socket, NetErrors error)
    {
        Log.Net.Warning("AddDisconnectEvent. NetErrors: ({0})", error);
        Record(socket, ConnectionEventTypes.OnDisconnected, error, null, null);
    }

    /// <summary>
    /// Assigns all five fields, because a reused event still has its old Type and Error.
    /// </summary>
    private void Record(WebSocketType? socket, ConnectionEventTypes type, NetErrors error, PacketType? packet, Exception? exception)
    {
        lock (m_mutex)
        {
            var connectionEvent = m_freeEvents.Count > 0 ? m_freeEvents.Pop() : new ConnectionEvent();
            connectionEvent.Socket = socket;
            connectionEvent.Type = type;
            connectionEvent.Error = error;
            connectionEvent.Packet = packet;
            connectionEvent.Exception = exception;
            m_connectionEvents.Add(connectionEvent);
        }
    }

    private void PrintConnectionException(ConnectionEvent connectionEvent)
    {
        var exception = connectionEvent.Exception!;
        Log.Net.Error("ClientConnection Exception - {0} - {1}:{2}\n{3}", exception.Message, m_hostAddress, m_hostPort, exception.StackTrace);
    }

    private sealed class ConnectionEvent
    {
        public ConnectionEventTypes Type;
        public NetErrors Error;
        public PacketType? Packet;
        public Exception? Exception;

        /// <summary>The socket that reported it.</summary>
        public WebSocketType? Socket;

        /// <summary>
        /// Lets go of the references, so that the free list does not keep packets or dropped
        /// sockets alive.
        /// </summary>
        public void Clear()
        {
            Packet = null;
            Exception = null;
            Socket = null;
        }
    }
}
