using System.Text;
using Tidepool.Engine.Web.Sockets;

namespace Orvik;

public sealed partial class ClientConnection<PacketType, WebSocketType>
{
    /// <summary>Sends the packet's bytes, with <c>useRC4</c> enciphered from byte 4 on by the connection's one key
    /// stream, which continues from the packet sent before.</summary>
    public bool SendPacket(PacketType packet)
    {
        if (packet is null)
        {
            Log.Net.Error("SendPacket - packet is null!");
            return false;
        }
        var bytes = packet.Encode();
        if (bytes is null || bytes.Length == 0)
        {
            Log.Net.Error("SendPacket - buffer is null or empty!");
            return false;
        }
        if (m_useRC4)
        {
            if (Volatile.Read(ref m_rc4) is not { } rc4)
            {
                Log.Net.Error("SendPacket - rc4 is not init!");
                return false;
            }
            rc4.Output(bytes, SIZE_BYTES);
        }
        return SendBytes(bytes);
    }

    /// <summary>Sends the bytes as they are (never enciphered; the key stream does not move). Never blocks: the socket
    /// writes them on its worker, and <see cref="HasOutPacketsInFlight"/> is true until it has.</summary>
    public bool SendBytes(byte[] bytes)
    {
        if (bytes is null || bytes.Length == 0 || m_socket is not { ReadyState: WebSocketReadyState.Open } socket)
        {
            return false;
        }
        lock (m_mutex)
        {
            m_outPacketsInFlight++;
        }
        try
        {
            if (socket.Send(bytes))
            {
                return true;
            }
        }
        catch (Exception ex)
        {
            Log.Net.Info(ex.ToString());
            AddDisconnectEvent(socket, NetErrors.ERROR_RPC_CONNECTION_TIMED_OUT);
        }
        Socket_OnSendFinished(socket);
        return false;
    }

    public bool SendString(string str) => SendBytes(Encoding.ASCII.GetBytes(str));

    public void QueuePacket(PacketType packet) => m_outQueue.Enqueue(packet);

    public bool HasQueuedPackets() => m_outQueue.Count > 0;

    /// <summary>Sends the queued packets in order (a packet that fails to send is dropped); with <c>useRC4</c>, not before the key.</summary>
    public void SendQueuedPackets()
    {
        if (m_useRC4 && Volatile.Read(ref m_rc4) is null)
        {
            return;
        }
        while (m_outQueue.TryDequeue(out var packet))
        {
            SendPacket(packet);
        }
    }

    public bool HasOutPacketsInFlight()
    {
        lock (m_mutex)
        {
            return m_outPacketsInFlight > 0;
        }
    }
}
