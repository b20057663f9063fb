/*
 * Checks the bytes a client sends after it receives its key, and the URL it builds for a host. A
 * scripted server sends the key, then records what arrives, and the test compares that with a key
 * stream it computes itself from the same key. The URL test needs no server, as its socket factory
 * only notes the URL and throws.
 */
using System.Buffers.Binary;
using System.Net.WebSockets;
using GameLogic.Net;
using GameConnection = Orvik.ClientConnection<GameLogic.Net.GamePacket, Tidepool.Engine.Web.Sockets.WebSocketClient>;
using RC4Crypto = Orvik.RC4Crypto;
using Tidepool.Net.Tests.Harness;

namespace Tidepool.Net.Tests.Connection;

/// <summary>The bytes on the wire: what is enciphered, with which bytes of the key stream, and what is not.</summary>
public sealed class KeyStreamTests
{
    private static readonly byte[] Key = [.. Enumerable.Range(1, 16).Select(i => (byte)i)];

    [Fact]
    public async Task Packets_continue_one_key_stream_and_a_raw_send_between_them_does_not_move_it()
    {
        var received = new List<byte[]>();
        await using var server = await ScriptedServer.StartAsync(async (socket, _) =>
        {
            // The key message and the start of a packet share the first message.
            var first = new byte[20 + 16];
            // The length 20 covers itself and the 16 key bytes. The packet follows at offset 20
            // and takes the other 16 bytes: size 4, kind 1, body 11. It is sent in the clear,
            // since only the client's packets are enciphered here.
            BinaryPrimitives.WriteUInt32BigEndian(first, 20);
            Key.CopyTo(first, 4);
            GameMessages.Echo(new byte[11]).Encode().CopyTo(first, 20);
            await socket.SendAsync(first, WebSocketMessageType.Binary, true, default);
            await ScriptedServer.RecordAsync(socket, received, _ => { });
        });
        using var frames = new Frames();
        var client = frames.NewClient();
        client.Connect(server.Port);
        frames.Until(() => client.Packets.Count == 1, "the packet after the key");

        // The size field of 10 counts its own four bytes, leaving six to encipher in each packet.
        byte[] first = [0, 0, 0, 10, 1, 2, 3, 4, 5, 6];
        byte[] raw = [0, 0, 0, 6, 42, 42];
        byte[] second = [0, 0, 0, 10, 7, 8, 9, 10, 11, 12];
        Assert.True(client.Connection.SendPacket(Packet(first)));
        // Sends a copy, so raw keeps its bytes for the comparison below.
        Assert.True(client.Connection.SendBytes([.. raw]));
        Assert.True(client.Connection.SendPacket(Packet(second)));
        Waiting.Until(() => Count(received) == 3, "three messages at the server");

        var stream = new byte[12];
        new RC4Crypto(Key).Output(stream, 0);
        // The first packet uses key stream bytes 0 to 5 and the second 6 to 11, as if the raw
        // message had not been sent.
        Assert.Equal(Expected(first, stream[..6]), received[0]);
        Assert.Equal(raw, received[1]);
        Assert.Equal(Expected(second, stream[6..]), received[2]);
        Assert.Equal(16, client.Packets.Single().Size);
    }

    public static TheoryData<string, bool, string> Urls => new()
    {
        { "game.example.com", false, "wss://game.example.com:7000" },
        { "game.example.com", true, "ws://game.example.com:7000" },
        { "10.1.2.3", false, "ws://10.1.2.3:7000" },
        { "::1", false, "ws://[::1]:7000" },
    };

    [Theory]
    [MemberData(nameof(Urls))]
    public void The_URL_is_wss_for_a_host_name_and_ws_for_an_address_or_when_told(string host, bool ignoreHttps, string url)
    {
        string? made = null;
        // The factory's exception must not escape Connect; it shows up as the ConnectionFailed
        // state.
        var connection = new GameConnection(given =>
        {
            made = given;
            throw new InvalidOperationException("no socket in this test");
        }, useRC4: true);

        connection.Connect(host, 7000, ignoreHttps);

        Assert.Equal(url, made);
        Assert.Equal(GameConnection.ConnectionState.ConnectionFailed, connection.State);
    }

    /// <summary>
    /// The four size bytes stay plain and the rest, kind included, is XORed from the start of the
    /// given stream, so the caller slices it to the right place.
    /// </summary>
    private static byte[] Expected(byte[] packet, byte[] stream) =>
        [.. packet[..4], .. packet[4..].Select((b, i) => (byte)(b ^ stream[i]))];

    /// <summary>
    /// The server adds messages while the test polls, so the count is read under the list's lock.
    /// </summary>
    private static int Count(List<byte[]> messages)
    {
        lock (messages)
        {
            return messages.Count;
        }
    }

    /// <summary>The game packet whose wire bytes (size, kind, body) are these.</summary>
    private static GamePacket Packet(byte[] bytes) => new((GameMessage)bytes[4], bytes[5..]);
}
