/*
 * Plays complete sessions between test clients and a sample server that each case starts for
 * itself. A client connects, queues a hello that goes out once the key is there, and then
 * exchanges echoes, floods or room packets while Frames.Until steps both the player and the
 * connections. Results are read from the client's Packets and Events, which keep arrival order, so
 * most checks compare whole sequences. Connected does the opening steps for tests that need a
 * client already welcomed; the others queue their packets themselves to cover the time before the
 * key.
 */
using System.Buffers.Binary;
using GameLogic.Net;
using Tidepool.GameServer.Serving;
using Tidepool.Net.Tests.Harness;

namespace Tidepool.Net.Tests.Connection;

/// <summary>Whole sessions with the game server: the key exchange, packets of every size and count, and rooms.</summary>
public sealed class SessionTests : IAsyncLifetime
{
    private readonly Frames _frames = new();
    private SampleGameServer _server = null!;

    public async Task InitializeAsync() => _server = await SampleGameServer.StartAsync();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void A_key_message_split_anywhere_gives_the_key_stream_the_server_uses(int splitAt)
    {
        _server.Fault = GameServerFault.SplitKey;
        // Both server settings come before Connected, because the key is sent as the session opens
        // and a later change would miss it.
        _server.SplitKeyAt = splitAt;
        var client = Connected();

        // The server deciphers the echo with its key: a wrong stream would make it a malformed packet.
        client.Connection.SendPacket(GameMessages.Echo([1, 2, 3, 4, 5]));
        _frames.Until(() => client.PacketsOf(GameMessage.Echo).Any(), "the echo");

        Assert.Equal([1, 2, 3, 4, 5], client.PacketsOf(GameMessage.Echo).Single().Body);
    }

    [Fact]
    public void Packets_queued_before_the_key_all_go_out_in_order_on_one_key_stream()
    {
        var client = _frames.NewClient();
        client.Connect(_server.Port);
        client.Connection.QueuePacket(GameMessages.Hello("ann"));
        for (byte i = 0; i < 20; i++)
        {
            // Packet i has i + 1 bytes, all of value i, so i = 2 gives [2, 2, 2]. Length and
            // content both differ from packet to packet, and a swap, a loss or a slip in the key
            // stream shows up in the comparison.
            client.Connection.QueuePacket(GameMessages.Echo(Enumerable.Repeat(i, i + 1).ToArray()));
        }

        _frames.Until(() => client.PacketsOf(GameMessage.Echo).Count() == 20, "20 echoes");

        Assert.Equal(Enumerable.Range(0, 20).Select(i => Enumerable.Repeat((byte)i, i + 1).ToArray()), client.PacketsOf(GameMessage.Echo).Select(p => p.Body));
        Assert.False(client.Connection.HasQueuedPackets());
    }

    [Fact]
    public void A_packet_of_1_MiB_spanning_many_messages_arrives_whole()
    {
        _server.Fault = GameServerFault.SpanMessages;
        // At 4000 bytes a piece, a packet of 1 MiB takes more than 260 messages to arrive.
        _server.PieceSize = 4000;
        var client = Connected();

        // The second argument is the body size, so the head is subtracted to make the whole packet
        // exactly MAX_SIZE, the value checked below.
        client.Connection.SendPacket(GameMessages.AskFlood(1, GamePacket.MAX_SIZE - GamePacket.HEAD_SIZE));
        _frames.Until(() => client.PacketsOf(GameMessage.Flood).Any(), "the 1 MiB packet");

        Assert.Equal(GamePacket.MAX_SIZE, client.PacketsOf(GameMessage.Flood).Single().Size);
        // The exact list shows that the pieces were heard as one packet and that the size at the
        // limit did not end the connection.
        Assert.Equal(["connect ERROR_OK", "packet Hello", "packet Flood"], client.Events);
    }

    [Fact]
    public void A_burst_of_10000_packets_arrives_complete_and_in_order()
    {
        var client = Connected();

        client.Connection.SendPacket(GameMessages.AskFlood(10_000, 16));
        _frames.Until(() => client.PacketsOf(GameMessage.Flood).Count() >= 10_000, "10,000 packets");

        // Each flood body begins with its running number from 0 as a big-endian integer, which
        // reveals a gap, a repeat or a swap.
        var numbers = client.PacketsOf(GameMessage.Flood).Select(p => BinaryPrimitives.ReadInt32BigEndian(p.Body)).ToList();
        Assert.Equal(Enumerable.Range(0, 10_000), numbers);
    }

    [Fact]
    public void A_packet_larger_than_the_connection_allows_ends_it_before_it_is_whole()
    {
        _server.Fault = GameServerFault.SpanMessages;
        _server.PieceSize = 100;
        var client = Connected();
        // Lowered on the client only, after the welcome. The server still sends the 5000-byte body
        // in pieces of 100, so the limit of 1000 is passed long before the last piece.
        client.Connection.MaxPacketSize = 1000;

        client.Connection.SendPacket(GameMessages.AskFlood(1, 5000));
        // The third event has to be the disconnect: no Flood packet may be heard, not even a
        // partial one.
        _frames.Until(() => client.Events.Count == 3, "the disconnect");

        Assert.Equal(["connect ERROR_OK", "packet Hello", "disconnect ERROR_RPC_PEER_DISCONNECTED"], client.Events);
        Assert.False(client.Connection.Active);
    }

    [Fact]
    public void Two_players_in_a_room_see_each_others_names_and_positions()
    {
        var ann = Connected("ann");
        ann.Connection.SendPacket(GameMessages.Join("pond"));
        // Ann must be in the room before bob connects. That order decides who learns of whom in
        // which way: bob reads ann in the answer to his join, and ann hears of bob through a
        // Joined packet.
        _frames.Until(() => ann.PacketsOf(GameMessage.Join).Any(), "ann's room");
        var bob = Connected("bob");
        bob.Connection.SendPacket(GameMessages.Join("pond"));
        _frames.Until(() => bob.PacketsOf(GameMessage.Join).Any() && ann.PacketsOf(GameMessage.Joined).Any(), "bob in ann's room");

        // These values have exact float representations, so the checks below can compare without a
        // tolerance.
        ann.Connection.SendPacket(GameMessages.Position(1.5f, -2));
        bob.Connection.SendPacket(GameMessages.Position(3, 4));
        _frames.Until(() => ann.PacketsOf(GameMessage.Position).Any() && bob.PacketsOf(GameMessage.Position).Any(), "both positions");

        // The room's answer lists only those already there; bob's own name is not in it.
        Assert.Equal(["ann"], GameMessages.ReadRoom(bob.PacketsOf(GameMessage.Join).Single()).Select(p => p.Name));
        Assert.Equal("bob", GameMessages.ReadJoined(ann.PacketsOf(GameMessage.Joined).Single()).Name);
        Assert.Equal((1.5f, -2f), Position(bob.PacketsOf(GameMessage.Position).Single()));
        Assert.Equal((3f, 4f), Position(ann.PacketsOf(GameMessage.Position).Single()));
        Assert.Equal(["ann", "bob"], _server.PlayersIn("pond"));
    }

    [Fact]
    public void Players_joining_at_once_each_see_all_the_others()
    {
        var names = Enumerable.Range(1, 8).Select(i => $"p{i}").ToList();
        // ToList makes all eight clients connect now. Left lazy, the query would create new
        // clients each time it was enumerated.
        var clients = names.Select(name =>
        {
            var client = _frames.NewClient();
            client.Connect(_server.Port);
            client.Connection.QueuePacket(GameMessages.Hello(name));
            client.Connection.QueuePacket(GameMessages.Join("crowd"));
            return client;
        }).ToList();

        _frames.Until(() => clients.All(client => Seen(client).Count == names.Count - 1), "everyone seeing everyone");

        foreach (var (client, name) in clients.Zip(names))
        {
            // Both sides are sorted because the order of joining is not fixed. For p3 the expected
            // names are p1, p2 and p4 to p8.
            Assert.Equal(names.Where(other => other != name).Order(), Seen(client).Order());
        }
    }

    [Fact]
    public void Connecting_again_after_a_drop_starts_a_fresh_session_with_nothing_of_the_old_one()
    {
        _server.Fault = GameServerFault.Drop;
        var client = Connected();
        client.Connection.SendPacket(GameMessages.Echo([1]));
        _frames.Until(() => client.Events.Contains("disconnect ERROR_RPC_PEER_DISCONNECTED"), "the drop");
        // Lifted before the second connect, or the new session would be dropped as well.
        _server.Fault = GameServerFault.None;
        // Only Events is cleared; Packets still holds the first welcome. The wait below therefore
        // looks for an echo, which the dropped session never delivered.
        client.Events.Clear();

        client.Connect(_server.Port);
        client.Connection.QueuePacket(GameMessages.Hello("ann"));
        client.Connection.QueuePacket(GameMessages.Echo([7]));
        _frames.Until(() => client.PacketsOf(GameMessage.Echo).Any(), "the echo");

        Assert.Equal(["connect ERROR_OK", "packet Hello", "packet Echo"], client.Events);
    }

    public async Task DisposeAsync()
    {
        _frames.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>The others as a player knows them: the room's answer, then whoever joined after it.</summary>
    private static List<string> Seen(TestClient client)
    {
        var seen = new List<string>();
        foreach (var packet in client.Packets)
        {
            if (packet.Kind == GameMessage.Join)
            {
                // The answer is the full list at that moment, so it replaces what was gathered;
                // each later Joined adds one name. An answer of [p1, p2] followed by Joined p3
                // gives p1, p2, p3.
                seen = GameMessages.ReadRoom(packet).Select(player => player.Name).ToList();
            }
            else if (packet.Kind == GameMessage.Joined)
            {
                seen.Add(GameMessages.ReadJoined(packet).Name);
            }
        }
        return seen;
    }

    private static (float, float) Position(GamePacket moved)
    {
        var (_, x, y) = GameMessages.ReadMoved(moved);
        return (x, y);
    }

    /// <summary>
    /// Returns only after the welcome, when the key is in place and callers can use SendPacket
    /// directly.
    /// </summary>
    private TestClient Connected(string name = "ann")
    {
        var client = _frames.NewClient();
        client.Connect(_server.Port);
        client.Connection.QueuePacket(GameMessages.Hello(name));
        _frames.Until(() => client.PacketsOf(GameMessage.Hello).Any(), $"{name}'s welcome");
        return client;
    }
}
