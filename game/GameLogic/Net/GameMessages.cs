/*
 * Pairs the methods that build each message's body with the ones that read it back, field by field
 * in the same order. The readers don't look at the packet's kind, and some kinds carry a different
 * body in each direction, so the caller must pick the reader by kind and by sender: a Position
 * body is 8 bytes from the client and 12 from the server, which puts an id first. A body too short
 * for its reader throws InvalidDataException, while bytes left over are ignored.
 */
using System.Buffers.Binary;

namespace GameLogic.Net;

/// <summary>The packets of the sample game's protocol, made and read.</summary>
public static class GameMessages
{
    public static GamePacket Hello(string name) => new(GameMessage.Hello, new BodyWriter().String(name).ToArray());

    public static GamePacket Welcome(int playerId) => new(GameMessage.Hello, new BodyWriter().Int(playerId).ToArray());

    /// <summary>
    /// The packet keeps this very array as its body, so changing the array later changes the
    /// packet.
    /// </summary>
    public static GamePacket Echo(byte[] payload) => new(GameMessage.Echo, payload);

    public static GamePacket Echo(long stamp) => SetEcho(new GamePacket(GameMessage.Echo, new byte[8]), stamp);

    /// <summary>An Echo packet to fill with <see cref="SetEcho"/> for every send (see <see cref="GamePacket.Reused"/>).</summary>
    public static GamePacket ReusedEcho() => GamePacket.Reused(GameMessage.Echo, 8);

    /// <summary>Writes a new stamp into an Echo packet of this client's, so one packet serves every send.</summary>
    public static GamePacket SetEcho(GamePacket packet, long stamp)
    {
        // Overwrites the body in place, so it must hold at least 8 bytes; ReadLong gets the stamp
        // back.
        BinaryPrimitives.WriteInt64BigEndian(packet.Body, stamp);
        return packet;
    }

    public static GamePacket AskTime() => new(GameMessage.Time, []);

    public static GamePacket Time(long unixMilliseconds) => new(GameMessage.Time, new BodyWriter().Long(unixMilliseconds).ToArray());

    public static GamePacket Join(string room) => new(GameMessage.Join, new BodyWriter().String(room).ToArray());

    public static GamePacket Room(IReadOnlyCollection<RemotePlayer> players)
    {
        // The count goes first because ReadRoom has no other way to know where the list ends. A
        // player named "Bo" takes 4 + 2 + 2 + 4 + 4 = 16 bytes, so a room with just that player
        // makes a 20-byte body.
        var body = new BodyWriter().Int(players.Count);
        foreach (var player in players)
        {
            body.Int(player.Id).String(player.Name).Float(player.X).Float(player.Y);
        }
        return new GamePacket(GameMessage.Join, body.ToArray());
    }

    public static GamePacket Position(float x, float y) => SetPosition(new GamePacket(GameMessage.Position, new byte[8]), x, y);

    /// <summary>A Position packet to fill with <see cref="SetPosition"/> for every send (see <see cref="GamePacket.Reused"/>).</summary>
    public static GamePacket ReusedPosition() => GamePacket.Reused(GameMessage.Position, 8);

    /// <summary>Writes a new place into a Position packet of this client's, so one packet serves every send.</summary>
    public static GamePacket SetPosition(GamePacket packet, float x, float y)
    {
        // x fills bytes 0 to 3 and y bytes 4 to 7, the same layout two BodyWriter.Float calls
        // would give, which is what ReadPosition expects.
        BinaryPrimitives.WriteInt32BigEndian(packet.Body, BitConverter.SingleToInt32Bits(x));
        BinaryPrimitives.WriteInt32BigEndian(packet.Body.AsSpan(4), BitConverter.SingleToInt32Bits(y));
        return packet;
    }

    public static GamePacket Moved(int playerId, float x, float y) =>
        new(GameMessage.Position, new BodyWriter().Int(playerId).Float(x).Float(y).ToArray());

    public static GamePacket Leave() => new(GameMessage.Leave, []);

    public static GamePacket Left(int playerId) => new(GameMessage.Leave, new BodyWriter().Int(playerId).ToArray());

    public static GamePacket Joined(int playerId, string name) => new(GameMessage.Joined, new BodyWriter().Int(playerId).String(name).ToArray());

    public static GamePacket AskFlood(int count, int bodySize) => new(GameMessage.Flood, new BodyWriter().Int(count).Int(bodySize).ToArray());

    /// <summary>One packet of a flood: its number, then filler up to the body size asked for.</summary>
    public static GamePacket Flood(int number, int bodySize)
    {
        // Never under 4 bytes, so the number always fits: a bodySize of 0 still gives 4, and 100
        // gives the number followed by 96 zero bytes.
        var body = new byte[Math.Max(4, bodySize)];
        BinaryPrimitives.WriteInt32BigEndian(body, number);
        return new GamePacket(GameMessage.Flood, body);
    }

    public static GamePacket Chat(string text) => new(GameMessage.Chat, new BodyWriter().String(text).ToArray());

    public static GamePacket ChatFrom(int playerId, string text) => new(GameMessage.Chat, new BodyWriter().Int(playerId).String(text).ToArray());

    public static (int Id, string Text) ReadChatFrom(GamePacket packet)
    {
        var reader = new BodyReader(packet.Body);
        // Tuple elements are evaluated left to right, so the id is read before the text; swapping
        // them would misread the body. The other tuple readers rely on the same order.
        return (reader.Int(), reader.String());
    }

    public static string ReadName(GamePacket packet) => new BodyReader(packet.Body).String();

    /// <summary>
    /// Reads the leading id of both a Welcome and a Left packet.
    /// </summary>
    public static int ReadId(GamePacket packet) => new BodyReader(packet.Body).Int();

    /// <summary>
    /// Serves the Echo stamp and the server's Time alike, as both are a single 8-byte number.
    /// </summary>
    public static long ReadLong(GamePacket packet) => new BodyReader(packet.Body).Long();

    public static List<RemotePlayer> ReadRoom(GamePacket packet)
    {
        var reader = new BodyReader(packet.Body);
        var count = reader.Int();
        // Grows as players are actually read rather than being sized from the count. A count of 0
        // or less gives an empty list, and one larger than the body holds ends in the reader's
        // exception.
        var players = new List<RemotePlayer>();
        for (var i = 0; i < count; i++)
        {
            players.Add(new RemotePlayer(reader.Int(), reader.String(), reader.Float(), reader.Float()));
        }
        return players;
    }

    public static (float X, float Y) ReadPosition(GamePacket packet)
    {
        var reader = new BodyReader(packet.Body);
        return (reader.Float(), reader.Float());
    }

    public static (int Id, float X, float Y) ReadMoved(GamePacket packet)
    {
        var reader = new BodyReader(packet.Body);
        return (reader.Int(), reader.Float(), reader.Float());
    }

    public static (int Id, string Name) ReadJoined(GamePacket packet)
    {
        var reader = new BodyReader(packet.Body);
        return (reader.Int(), reader.String());
    }

    public static (int Count, int BodySize) ReadFloodRequest(GamePacket packet)
    {
        var reader = new BodyReader(packet.Body);
        return (reader.Int(), reader.Int());
    }
}
