/*
 * Checks which socket events the connection hands to the game, and in what order. Servers run in
 * the background while the test steps Frames, and the game's handlers are called during those
 * steps. One test scripts the server's messages and lets them pile up before a single step; the
 * other uses the sample server with a listener that misbehaves.
 */
using System.Buffers.Binary;
using System.Net.WebSockets;
using System.Text;
using GameLogic.Net;
using Orvik_ClientConnection = Orvik.ClientConnection<GameLogic.Net.GamePacket, Tidepool.Engine.Web.Sockets.WebSocketClient>;
using Orvik_Listener = Orvik.IConnectionListener<GameLogic.Net.GamePacket>;
using Tidepool.GameServer.Serving;
using Tidepool.Net.Tests.Harness;

namespace Tidepool.Net.Tests.Connection;

/// <summary>What reaches the game of what a socket reported, and what does not.</summary>
public sealed class DeliveryTests
{
    [Theory]
    [InlineData(false, new[] { "connect ERROR_OK", "packet Echo", "disconnect ERROR_OK" })]
    [InlineData(true, new string[0])]
    public async Task A_text_message_is_ignored_and_a_socket_the_game_dropped_says_nothing_more(bool dropFirst, string[] events)
    {
        await using var server = await ScriptedServer.StartAsync(async (socket, _) =>
        {
            // The key message starts with its own big-endian length, which counts those four
            // bytes, so 8 leaves four for the key.
            var key = new byte[8];
            BinaryPrimitives.WriteUInt32BigEndian(key, 8);
            await socket.SendAsync(key, WebSocketMessageType.Binary, true, default);
            await socket.SendAsync(Encoding.UTF8.GetBytes("hello in text"), WebSocketMessageType.Text, true, default);
            await socket.SendAsync(GameMessages.Echo([1]).Encode(), WebSocketMessageType.Binary, true, default);
            await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", default);
        });
        using var frames = new Frames();
        var client = frames.NewClient();
        client.Connect(server.Port);
        // No frame has run yet, so everything the socket reported is still waiting. Dropping the
        // connection now must discard it all, and otherwise one step must deliver it all.
        Waiting.Until(() => client.SocketFinished, "the socket to end");

        if (dropFirst)
        {
            client.Connection.Disconnect();
        }
        frames.Step();

        Assert.Equal(events, client.Events);
    }

    [Fact]
    public async Task A_handler_that_throws_or_updates_again_loses_no_later_event()
    {
        await using var server = await SampleGameServer.StartAsync();
        using var frames = new Frames();
        var client = frames.NewClient();
        var meddler = new Meddler(client.Connection);
        client.Connection.AddListener(meddler, null);
        client.Connect(server.Port);
        // No frame has run since Connect, so these packets are queued before the game has been
        // told of a connection.
        client.Connection.QueuePacket(GameMessages.Hello("ann"));
        for (byte i = 1; i <= 3; i++)
        {
            client.Connection.QueuePacket(GameMessages.Echo([i]));
        }

        frames.Until(() => client.Packets.Count == 4, "the welcome and three echoes");

        Assert.Equal([[1], [2], [3]], client.PacketsOf(GameMessage.Echo).Select(p => p.Body));
        // One call for each of the four packets: the nested update neither repeats nor swallows
        // one.
        Assert.Equal(4, meddler.Calls);
    }

    /// <summary>Throws at every packet, after calling the connection's update from inside its delivery.</summary>
    private sealed class Meddler(Orvik_ClientConnection connection) : Orvik_Listener
    {
        public int Calls { get; private set; }

        /// <summary>
        /// Counts first, because the throw would otherwise skip it. The update re-enters the
        /// connection while this packet is still being delivered.
        /// </summary>
        public void PacketReceived(GamePacket p, object? state)
        {
            Calls++;
            connection.Update();
            throw new InvalidOperationException("the game's handler failed");
        }
    }
}
