/*
 * Serves one player's WebSocket from the key message to the close. RunAsync sends the key, then
 * loops: ReceiveMessageAsync gathers a message, ReadPacket deciphers and decodes it, and
 * HandleAsync answers it or passes news to the room. Sessions write to each other's sockets
 * through TellAsync, so packets go out under the receiving session's send lock. The fault given at
 * construction changes what is sent or when the session ends. The caller must call LeaveRoomAsync
 * after RunAsync ends, however it ends, or the player stays listed in the room.
 */
using System.Buffers.Binary;
using System.Net.WebSockets;
using System.Security.Cryptography;
using GameLogic.Net;
using RC4Crypto = Orvik.RC4Crypto;

namespace Tidepool.GameServer.Serving;

/// <summary>
/// One player's connection: the key message first, then each message from the client is one packet, its body
/// enciphered with the connection's key stream; the server's own packets go out in the clear.
/// </summary>
internal sealed class GameSession(SampleGameServer server, WebSocket socket, HttpContext context, int playerId, GameServerFault fault)
{
    private const int MaxFloodCount = 1_000_000;

    /// <summary>
    /// A WebSocket allows one outstanding send at a time, yet this session and others in its room
    /// all write to this socket.
    /// </summary>
    private readonly SemaphoreSlim _sending = new(1, 1);
    /// <summary>
    /// Kept between messages and grown on demand; only the bytes up to the received count belong to
    /// the current message.
    /// </summary>
    private byte[] _buffer = new byte[4096];
    /// <summary>
    /// Null until SendKeyAsync has run. The key stream moves on with each packet, so packets must
    /// be deciphered once each, in the order they arrive.
    /// </summary>
    private RC4Crypto? _rc4;
    private string? _room;
    private bool _welcomed;

    public int PlayerId => playerId;

    /// <summary>
    /// Other sessions read this for the list a joining player gets, so a change is made by
    /// replacing the value. The name is empty until the hello.
    /// </summary>
    public RemotePlayer Player { get; private set; } = new(playerId, "", 0, 0);

    public async Task RunAsync(CancellationToken stop)
    {
        server.Print($"player {playerId}: connected{(fault == GameServerFault.None ? "" : $" (fault {fault})")}");
        if (fault != GameServerFault.NoKey)
        {
            await SendKeyAsync(stop);
        }
        // Only -1 ends the loop; an empty message gives 0 and is refused as malformed by
        // ReadPacket.
        while (await ReceiveMessageAsync(stop) is var count and >= 0)
        {
            // Receiving goes on so that the client's close is still noticed. Under NoKey there is
            // no cipher, so ReadPacket must not be reached.
            if (fault is GameServerFault.NoKey or GameServerFault.NeverAnswer || server.Frozen)
            {
                continue;
            }
            if (ReadPacket(count) is not { } packet)
            {
                server.Print($"player {playerId}: a malformed packet of {count} bytes");
                await socket.CloseOutputAsync(WebSocketCloseStatus.ProtocolError, "malformed packet", stop);
                return;
            }
            if (fault == GameServerFault.Drop && _welcomed)
            {
                // Only once the player has sent something after the welcome, so the welcome has surely arrived.
                server.Print($"player {playerId}: dropped");
                // Abort ends the connection without a closing handshake, which is what makes this
                // a drop.
                context.Abort();
                return;
            }
            if (!await HandleAsync(packet, stop))
            {
                return;
            }
        }
    }

    /// <summary>
    /// Runs on a leave packet, before a join and when the session ends; without a room it does
    /// nothing, so repeated calls are harmless. A frozen server still removes the player but tells
    /// nobody.
    /// </summary>
    public async Task LeaveRoomAsync()
    {
        if (_room is null)
        {
            return;
        }
        var others = server.Rooms.Leave(this, _room);
        _room = null;
        if (!server.Frozen)
        {
            await TellAsync(others, GameMessages.Left(playerId));
        }
    }

    /// <summary>
    /// The message is its own total length as four big-endian bytes, then the key: a 16-byte key
    /// gives 20 bytes starting 00 00 00 14. No send lock is needed, as the session is in no room
    /// yet and nobody else can write to it.
    /// </summary>
    private async Task SendKeyAsync(CancellationToken stop)
    {
        var key = RandomNumberGenerator.GetBytes(server.Options.KeySize);
        _rc4 = new RC4Crypto(key);
        var message = new byte[4 + key.Length];
        BinaryPrimitives.WriteUInt32BigEndian(message, (uint)message.Length);
        key.CopyTo(message, 4);
        if (fault == GameServerFault.SplitKey)
        {
            // Keeps both parts non-empty: for a 20-byte message, 0 becomes 1 and 50 becomes 19.
            var at = Math.Clamp(server.SplitKeyAt, 1, message.Length - 1);
            await socket.SendAsync(message.AsMemory(0, at), WebSocketMessageType.Binary, true, stop);
            await socket.SendAsync(message.AsMemory(at), WebSocketMessageType.Binary, true, stop);
        }
        else
        {
            await socket.SendAsync(message, WebSocketMessageType.Binary, true, stop);
        }
    }

    /// <returns>The message's length, or -1 once the client has closed.</returns>
    private async Task<int> ReceiveMessageAsync(CancellationToken stop)
    {
        var count = 0;
        while (true)
        {
            // Checked before each receive so there is always room to read into. The buffer doubles
            // from 4096 up to MAX_SIZE; if that is full and the message has not ended, the session
            // closes.
            if (count == _buffer.Length)
            {
                if (count >= GamePacket.MAX_SIZE)
                {
                    await socket.CloseOutputAsync(WebSocketCloseStatus.MessageTooBig, "message too big", stop);
                    return -1;
                }
                Array.Resize(ref _buffer, Math.Min(count * 2, GamePacket.MAX_SIZE));
            }
            var result = await socket.ReceiveAsync(_buffer.AsMemory(count), stop);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", stop);
                return -1;
            }
            count += result.Count;
            if (result.EndOfMessage)
            {
                return count;
            }
        }
    }

    private GamePacket? ReadPacket(int count)
    {
        // The first four bytes travel in the clear, so a message this short has nothing to
        // decipher.
        if (count <= 4)
        {
            return null;
        }
        // The range makes a copy, so deciphering in place leaves the receive buffer alone.
        var bytes = _buffer[..count];
        _rc4!.Output(bytes, 4);
        var packet = new GamePacket();
        try
        {
            // Decode must use up the whole message: trailing bytes or an incomplete packet are
            // refused like undecodable ones.
            return packet.Decode(bytes, 0, count) == count && packet.IsLoaded() ? packet : null;
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    /// <returns>False when the session ends here.</returns>
    private async Task<bool> HandleAsync(GamePacket packet, CancellationToken stop)
    {
        try
        {
            switch (packet.Kind)
            {
                case GameMessage.Hello:
                    var name = GameMessages.ReadName(packet).Trim();
                    // A blank name is replaced by one made from the id, such as "Player 7".
                    Player = Player with { Name = name.Length > 0 ? name : $"Player {playerId}" };
                    return await WelcomeAsync(stop);
                case GameMessage.Echo:
                    await SendAsync(GameMessages.Echo(packet.Body), stop);
                    break;
                case GameMessage.Time:
                    await SendAsync(GameMessages.Time(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()), stop);
                    break;
                case GameMessage.Join:
                    await JoinAsync(GameMessages.ReadName(packet), stop);
                    break;
                case GameMessage.Position:
                    var (x, y) = GameMessages.ReadPosition(packet);
                    // Stored even outside a room, because players who join later get it in their
                    // room list.
                    Player = Player with { X = x, Y = y };
                    if (_room is not null)
                    {
                        await TellAsync(server.Rooms.OthersIn(this, _room), GameMessages.Moved(playerId, x, y));
                    }
                    break;
                case GameMessage.Leave:
                    await LeaveRoomAsync();
                    break;
                case GameMessage.Chat:
                    // The sender gets no copy, and a line that is empty after cleaning is dropped
                    // silently.
                    if (_room is not null && ChatLine.Clean(GameMessages.ReadName(packet)) is { Length: > 0 } line)
                    {
                        await TellAsync(server.Rooms.OthersIn(this, _room), GameMessages.ChatFrom(playerId, line));
                    }
                    break;
                case GameMessage.Flood:
                    var (count, size) = GameMessages.ReadFloodRequest(packet);
                    // The body needs at least 4 bytes because FloodAsync writes the packet's
                    // number there; the upper limit leaves space for the head within MAX_SIZE. A
                    // negative count becomes 0 and sends nothing.
                    await FloodAsync(Math.Clamp(count, 0, MaxFloodCount), Math.Clamp(size, 4, GamePacket.MAX_SIZE - GamePacket.HEAD_SIZE), stop);
                    break;
                default:
                    server.Print($"player {playerId}: unknown packet kind {(int)packet.Kind}");
                    break;
            }
            return true;
        }
        catch (InvalidDataException error)
        {
            server.Print($"player {playerId}: {error.Message}");
            await socket.CloseOutputAsync(WebSocketCloseStatus.ProtocolError, "malformed packet", stop);
            return false;
        }
    }

    /// <summary>Answers the hello, then misbehaves as the fault says.</summary>
    private async Task<bool> WelcomeAsync(CancellationToken stop)
    {
        var welcome = GameMessages.Welcome(playerId).Encode();
        _welcomed = true;
        switch (fault)
        {
            case GameServerFault.TwoPacketsInOneMessage:
                await SendBytesAsync([.. welcome, .. GameMessages.Time(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()).Encode()], stop);
                return true;
            case GameServerFault.CloseNormally:
                await SendBytesAsync(welcome, stop);
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "closing", stop);
                return false;
            case GameServerFault.CloseWithApplicationCode:
                await SendBytesAsync(welcome, stop);
                await socket.CloseOutputAsync((WebSocketCloseStatus)server.ApplicationCloseCode, "application close", stop);
                return false;
            case GameServerFault.Malformed:
                await SendBytesAsync(welcome, stop);
                // Announces a size of 1. The session then keeps reading, leaving the reaction to
                // the client.
                await SendBytesAsync([0, 0, 0, 1, (byte)GameMessage.Time], stop);
                return true;
            case GameServerFault.Truncated:
                await SendBytesAsync(welcome, stop);
                var time = GameMessages.Time(0).Encode();
                await SendBytesAsync(time[..(time.Length / 2)], stop);
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "closing", stop);
                return false;
            case GameServerFault.Oversized:
                await SendBytesAsync(welcome, stop);
                // The size field reads 4,294,967,280, but only these eight bytes are sent.
                await SendBytesAsync([0xFF, 0xFF, 0xFF, 0xF0, (byte)GameMessage.Echo, 1, 2, 3], stop);
                return true;
            default:
                await SendBytesAsync(welcome, stop);
                return true;
        }
    }

    private async Task JoinAsync(string room, CancellationToken stop)
    {
        // Leaving first keeps a session in one room at most; rejoining the same room shows the
        // others a leave and a join.
        await LeaveRoomAsync();
        List<GameSession> others;
        // The others can write to this player only once it is in the room, and only with the send lock: holding it
        // from joining to the room's answer puts their news after the answer, which the player takes as the whole room.
        await _sending.WaitAsync(stop);
        try
        {
            others = server.Rooms.Join(this, room);
            _room = room;
            // SendBytesAsync would wait for the lock already held here and never return.
            await WriteAsync(GameMessages.Room(others.Select(other => other.Player).ToList()).Encode(), stop);
        }
        finally
        {
            _sending.Release();
        }
        // Told after the release: two players joining together could otherwise each hold their own
        // lock while waiting for the other's.
        await TellAsync(others, GameMessages.Joined(playerId, Player.Name));
    }

    private async Task FloodAsync(int count, int bodySize, CancellationToken stop)
    {
        // One buffer, renumbered for each packet: a send has finished with it when it completes.
        var bytes = GameMessages.Flood(0, bodySize).Encode();
        for (var number = 0; number < count; number++)
        {
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(GamePacket.HEAD_SIZE), number);
            await SendBytesAsync(bytes, stop);
        }
    }

    /// <summary>
    /// Encodes once and sends to one session after another, each under its own lock; a failed send
    /// does not keep the rest from hearing.
    /// </summary>
    private static async Task TellAsync(List<GameSession> sessions, GamePacket packet)
    {
        var bytes = packet.Encode();
        foreach (var session in sessions)
        {
            try
            {
                // No token is passed, since cancelling a send under way would abort the
                // recipient's socket.
                await session.SendBytesAsync(bytes, CancellationToken.None);
            }
            catch (Exception error) when (error is WebSocketException or ObjectDisposedException or IOException or OperationCanceledException)
            {
                // That player is on the way out; their own session tells the room.
            }
        }
    }

    private Task SendAsync(GamePacket packet, CancellationToken stop) => SendBytesAsync(packet.Encode(), stop);

    private async Task SendBytesAsync(byte[] bytes, CancellationToken stop)
    {
        // Waits outside the try, so a cancelled wait does not release a lock it never got.
        await _sending.WaitAsync(stop);
        try
        {
            await WriteAsync(bytes, stop);
        }
        finally
        {
            _sending.Release();
        }
    }

    /// <summary>Writes the bytes; the caller holds the send lock.</summary>
    private async Task WriteAsync(byte[] bytes, CancellationToken stop)
    {
        // This is the receiving session's own fault, so room news is split only for players who
        // have it.
        if (fault != GameServerFault.SpanMessages)
        {
            await socket.SendAsync(bytes, WebSocketMessageType.Binary, true, stop);
            return;
        }
        for (var offset = 0; offset < bytes.Length; offset += server.PieceSize)
        {
            // With a piece size of 1000, 2500 bytes go out as messages of 1000, 1000 and 500.
            var piece = bytes.AsMemory(offset, Math.Min(server.PieceSize, bytes.Length - offset));
            await socket.SendAsync(piece, WebSocketMessageType.Binary, true, stop);
        }
    }
}
