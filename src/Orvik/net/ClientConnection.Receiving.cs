/*
 * Attaches a socket to the connection, listens to its callbacks and turns the bytes it receives
 * into events for Update. AttachSocket binds each callback to its socket, and a callback whose
 * socket is no longer m_socket changes nothing. Binary messages go through Socket_OnMessage to
 * BytesReceived, which has DecodeRC4Key collect the key first where one is used, and then feeds
 * packets. The callbacks that record events hold m_receiveLock and take m_mutex inside it, so code
 * that holds m_mutex must not ask for m_receiveLock, or the two could deadlock.
 */
using System.Buffers.Binary;
using System.Net.WebSockets;
using Tidepool.Engine.Web.Sockets;

namespace Orvik;

public sealed partial class ClientConnection<PacketType, WebSocketType>
{
    // The longest RC4 key is 256 bytes.
    private const int MAX_KEY_MESSAGE_SIZE = SIZE_BYTES + 256;

    // Held by the socket's callbacks and while a socket is attached or dropped, so a dropped socket's callback
    // that is still running cannot touch the next connection's packet or key.
    private readonly Lock m_receiveLock = new();
    private PacketType? m_currentPacket;
    private int m_currentPacketBytes;
    private readonly byte[] m_keyMessage = new byte[MAX_KEY_MESSAGE_SIZE];
    /// <summary>
    /// How much of m_keyMessage is filled; bytes beyond it may be left from an earlier connection.
    /// </summary>
    private int m_keyMessageBytes;
    private bool m_socketOpened;
    /// <summary>
    /// Once set, later messages are ignored until a socket is attached or dropped.
    /// </summary>
    private bool m_receiveFailed;
    private SocketCallbacks? m_callbacks;

    private void AttachSocket(WebSocketType socket)
    {
        var callbacks = new SocketCallbacks(
            () => Socket_OnOpen(socket), message => Socket_OnMessage(socket, message), closed => Socket_OnClose(socket, closed),
            error => Socket_OnError(socket, error), () => Socket_OnSendFinished(socket));
        lock (m_receiveLock)
        {
            // Set before the subscriptions and Connect below, because the callbacks compare their
            // socket with m_socket.
            m_socket = socket;
            m_callbacks = callbacks;
            ResetReceiving();
        }
        socket.Opened += callbacks.Open;
        socket.MessageReceived += callbacks.Message;
        socket.Closed += callbacks.Close;
        socket.Failed += callbacks.Error;
        socket.SendFinished += callbacks.SendFinished;
        socket.Connect();
    }

    /// <summary>
    /// Unsubscribes with the stored delegates, as newly written lambdas would not match the
    /// subscribed ones. The stream key is left alone: Connect clears m_rc4 itself after the drop,
    /// when no callback of the old socket can set it any more.
    /// </summary>
    private void DropSocket()
    {
        lock (m_receiveLock)
        {
            if (m_socket is { } socket && m_callbacks is { } callbacks)
            {
                socket.Opened -= callbacks.Open;
                socket.MessageReceived -= callbacks.Message;
                socket.Closed -= callbacks.Close;
                socket.Failed -= callbacks.Error;
                socket.SendFinished -= callbacks.SendFinished;
            }
            m_socket = null;
            m_callbacks = null;
            ResetReceiving();
        }
        lock (m_mutex)
        {
            // The dropped socket's finished sends are no longer counted, so without this its
            // packets would stay in flight for good.
            m_outPacketsInFlight = 0;
        }
    }

    /// <summary>
    /// Callers hold m_receiveLock.
    /// </summary>
    private void ResetReceiving()
    {
        m_currentPacket = null;
        m_currentPacketBytes = 0;
        m_keyMessageBytes = 0;
        m_socketOpened = false;
        m_receiveFailed = false;
    }

    private void Socket_OnOpen(WebSocketType socket)
    {
        lock (m_receiveLock)
        {
            if (!ReferenceEquals(socket, m_socket))
            {
                return;
            }
            Log.Net.Debug("ClientConnection.Socket_OnOpen: {0}", m_hostAddress);
            // Set even if ReadyState is not Open: this attempt's answer is recorded here, and a
            // later close must not give a second one.
            m_socketOpened = true;
            AddConnectEvent(socket, socket.ReadyState == WebSocketReadyState.Open ? NetErrors.ERROR_OK : NetErrors.ERROR_RPC_PEER_UNAVAILABLE, null);
        }
    }

    private void Socket_OnMessage(WebSocketType socket, WebSocketMessage message)
    {
        lock (m_receiveLock)
        {
            if (!ReferenceEquals(socket, m_socket) || m_receiveFailed)
            {
                return;
            }
            if (!message.IsBinary)
            {
                if (Log.Net.IsPrinting(LogLevel.Debug))
                {
                    Log.Net.Debug("ClientConnection.Socket_OnMessage. Receive: {0}", message.Text);
                }
                return;
            }
            if (Log.Net.IsPrinting(LogLevel.Debug))
            {
                Log.Net.Debug("ClientConnection.Socket_OnMessage. Receive Bytes ({1}): {0}", Convert.ToHexString(message.Bytes), message.Count);
            }
            BytesReceived(socket, message.Buffer, message.Count);
        }
    }

    private void Socket_OnClose(WebSocketType socket, WebSocketClosed closed)
    {
        lock (m_receiveLock)
        {
            if (!ReferenceEquals(socket, m_socket))
            {
                return;
            }
            Log.Net.Error("ClientConnection.Socket_OnClosed: StatusCode: ({0},{1}), Reason: {2}", closed.Code, (WebSocketCloseStatus)closed.Code, closed.Reason);
            if (!m_socketOpened)
            {
                // The socket never opened: that is this attempt's answer, and the connect handler must hear it.
                AddConnectEvent(socket, NetErrors.ERROR_RPC_PEER_UNAVAILABLE, null);
            }
            else if (closed.Code == WebSocketClosed.Normal)
            {
                AddDisconnectEvent(socket, NetErrors.ERROR_OK);
            }
            else if (closed.Code is (>= 1001 and <= 1011) or 1015)
            {
                AddDisconnectEvent(socket, NetErrors.ERROR_RPC_PEER_DISCONNECTED);
            }
        }
    }

    /// <summary>
    /// Only logs; an error by itself records no event and leaves the state alone.
    /// </summary>
    private void Socket_OnError(WebSocketType socket, string error)
    {
        lock (m_receiveLock)
        {
            if (ReferenceEquals(socket, m_socket))
            {
                Log.Net.Error("ClientConnection.Socket_OnError: {0}", error);
            }
        }
    }

    /// <summary>
    /// SendBytes also calls this to take back its own count when a send fails. The test for more
    /// than zero covers a count that DropSocket has already reset.
    /// </summary>
    private void Socket_OnSendFinished(WebSocketType socket)
    {
        lock (m_mutex)
        {
            if (ReferenceEquals(socket, m_socket) && m_outPacketsInFlight > 0)
            {
                m_outPacketsInFlight--;
            }
        }
    }

    /// <summary>Takes one binary message: the key message first (with <c>useRC4</c>), then packets, which may share a
    /// message or span several. Bytes that cannot be decoded end the connection, and nothing after them is read.</summary>
    private void BytesReceived(WebSocketType socket, byte[] bytes, int length)
    {
        if (length == 0)
        {
            AddDisconnectEvent(socket, NetErrors.ERROR_RPC_PEER_DISCONNECTED);
            return;
        }
        var offset = 0;
        var remaining = length;
        try
        {
            // Say 30 bytes arrive, holding the last 10 of one packet and the 20 of the next: the
            // first pass consumes 10 and records the packet, the second starts a new one at offset
            // 10 and consumes 20.
            while (remaining > 0)
            {
                m_currentPacket ??= new PacketType();
                var consumed = m_useRC4 && m_rc4 is null
                    ? DecodeRC4Key(bytes, offset, remaining)
                    : m_currentPacket.Decode(bytes, offset, remaining);
                var loaded = m_currentPacket.IsLoaded();
                // Zero would loop forever and more than remaining would run past the message, so
                // either ends the connection.
                if (consumed <= 0 || consumed > remaining)
                {
                    throw new InvalidDataException($"{typeof(PacketType).Name}.Decode took {consumed} of {remaining} bytes");
                }
                remaining -= consumed;
                offset += consumed;
                m_currentPacketBytes += consumed;
                if (loaded)
                {
                    Record(socket, ConnectionEventTypes.OnPacketCompleted, NetErrors.ERROR_OK, m_currentPacket, null);
                    m_currentPacket = null;
                    m_currentPacketBytes = 0;
                }
                else if (m_currentPacketBytes > MaxPacketSize)
                {
                    // Reached only while the packet is incomplete; one that this Decode finished
                    // is recorded whatever its size.
                    throw new InvalidDataException($"a packet of more than {MaxPacketSize} bytes");
                }
            }
        }
        catch (Exception ex)
        {
            Log.Net.Warning("ClientConnection.BytesReceived: {0}", ex.Message);
            m_receiveFailed = true;
            AddDisconnectEvent(socket, NetErrors.ERROR_RPC_PEER_DISCONNECTED);
        }
    }

    /// <summary>Collects the key message (its 4-byte big-endian length L, then L - 4 key bytes) across as many
    /// messages as it arrives in; once whole, the key stream starts.</summary>
    /// <returns>How many bytes were consumed.</returns>
    private int DecodeRC4Key(byte[] bytes, int offset, int available)
    {
        // Take L = 20, arriving as a message of 3 bytes and one of 17. The first call stores 3 of
        // the 4 length bytes. The second takes 1, calls itself for the other 16, finds needed = 20
        // - 4 and completes the key, returning 1 + 16 = 17.
        var needed = SIZE_BYTES - m_keyMessageBytes;
        if (needed <= 0)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(m_keyMessage);
            // Lengths from 5 to 260 pass, so the key has at least one byte and fits m_keyMessage.
            if (length is <= SIZE_BYTES or > MAX_KEY_MESSAGE_SIZE)
            {
                throw new InvalidDataException($"a key message of {length} bytes");
            }
            needed = (int)length - m_keyMessageBytes;
        }
        var taken = Math.Min(needed, available);
        Array.Copy(bytes, offset, m_keyMessage, m_keyMessageBytes, taken);
        m_keyMessageBytes += taken;
        if (m_keyMessageBytes == SIZE_BYTES)
        {
            // The length is known now; the key itself may follow in this message.
            return taken + (taken < available ? DecodeRC4Key(bytes, offset + taken, available - taken) : 0);
        }
        if (m_keyMessageBytes > SIZE_BYTES && m_keyMessageBytes == BinaryPrimitives.ReadUInt32BigEndian(m_keyMessage))
        {
            // The range copies the key out of the reused buffer. The volatile write shows the main
            // thread a finished cipher, and from then on queued packets can go out.
            Volatile.Write(ref m_rc4, new RC4Crypto(m_keyMessage[SIZE_BYTES..m_keyMessageBytes]));
        }
        return taken;
    }

    private sealed record SocketCallbacks(
        Action Open, Action<WebSocketMessage> Message, Action<WebSocketClosed> Close, Action<string> Error, Action SendFinished);
}
