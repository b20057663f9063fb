using System.Buffers.Binary;
using System.Net.WebSockets;
using System.Text;
using GameLogic.Net;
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
        Waiting.Until(() => client.SocketFinished, "the socket to end");

        if (dropFirst)
        {
            client.Connection.Disconnect();
        }
        frames.Step();

        Assert.Equal(events, client.Events);
    }
}
