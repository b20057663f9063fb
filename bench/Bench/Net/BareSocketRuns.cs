/*
 * Measures flood throughput and echo round trips over a raw WebSocket, as the yardstick for the
 * full connection. ConnectAsync must come first, since it reads the key message that SendAsync's
 * cipher needs. The runs then share one socket, one receive buffer and one key stream, so they
 * must follow one another and never overlap. Received packets are only counted by message; their
 * contents are neither decrypted nor decoded.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net.WebSockets;
using GameLogic.Net;
using RC4Crypto = Orvik.RC4Crypto;

namespace Tidepool.Bench.Net;

/// <summary>The peer: a bare ClientWebSocket loop on the same server, with the same key exchange and packets, no frames and no events.</summary>
internal sealed class BareSocketRuns : IAsyncDisposable
{
    private readonly ClientWebSocket _socket = new();
    /// <summary>
    /// Every message is written from the start of this buffer, over the one before, so a caller
    /// must use the bytes before the next receive.
    /// </summary>
    private readonly byte[] _buffer = new byte[1 << 16];
    private RC4Crypto? _rc4;

    public static async Task<BareSocketRuns> ConnectAsync(int port)
    {
        var runs = new BareSocketRuns();
        await runs._socket.ConnectAsync(new Uri($"ws://127.0.0.1:{port}"), CancellationToken.None);
        var length = await runs.ReceiveMessageAsync();
        // The length field is big-endian and counts its own four bytes: a 20-byte message must say
        // 20, and bytes 4 to 19 are the key.
        var keyLength = (int)BinaryPrimitives.ReadUInt32BigEndian(runs._buffer);
        if (length != keyLength)
        {
            throw new InvalidOperationException($"a key message of {length} bytes whose length field says {keyLength}");
        }
        runs._rc4 = new RC4Crypto(runs._buffer[4..length]);
        return runs;
    }

    /// <returns>Packets per second, and bytes allocated in the whole process per packet.</returns>
    public async Task<(double Rate, double AllocatedPerPacket)> FloodAsync(int warmUp, int count, int bodySize)
    {
        // The warm-up flood is received in full before the counters are read, so none of its
        // packets fall into the measured run.
        await SendAsync(GameMessages.AskFlood(warmUp, bodySize));
        await ReceiveMessagesAsync(warmUp);
        GC.Collect();
        var allocated = GC.GetTotalAllocatedBytes(precise: true);
        var started = Stopwatch.GetTimestamp();
        await SendAsync(GameMessages.AskFlood(count, bodySize));
        await ReceiveMessagesAsync(count);
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        return (count / seconds, (GC.GetTotalAllocatedBytes(precise: true) - allocated) / (double)count);
    }

    /// <returns>The round trips in seconds.</returns>
    public async Task<List<double>> EchoesAsync(int count)
    {
        var trips = new List<double>();
        for (var i = 0; i < count; i++)
        {
            var started = Stopwatch.GetTimestamp();
            await SendAsync(GameMessages.Echo(new byte[8]));
            await ReceiveMessageAsync();
            trips.Add(Stopwatch.GetElapsedTime(started).TotalSeconds);
        }
        return trips;
    }

    public async ValueTask DisposeAsync()
    {
        // Abort drops the connection without a closing handshake, so disposal does not wait for
        // the server.
        _socket.Abort();
        _socket.Dispose();
        await Task.CompletedTask;
    }

    private async Task SendAsync(GamePacket packet)
    {
        var bytes = packet.Encode();
        // RC4 carries its state from packet to packet, so packets must be sent in the order they
        // are encrypted.
        _rc4!.Output(bytes, 4);
        await _socket.SendAsync(bytes, WebSocketMessageType.Binary, true, CancellationToken.None);
    }

    // The server sends one packet a message, so a message is a packet.
    private async Task ReceiveMessagesAsync(int count)
    {
        for (var i = 0; i < count; i++)
        {
            await ReceiveMessageAsync();
        }
    }

    private async Task<int> ReceiveMessageAsync()
    {
        var length = 0;
        ValueWebSocketReceiveResult result;
        do
        {
            // One message can arrive in pieces: 3,000 bytes and then 1,000 are written at offsets
            // 0 and 3,000, and give a length of 4,000.
            result = await _socket.ReceiveAsync(_buffer.AsMemory(length), CancellationToken.None);
            length += result.Count;
        }
        while (!result.EndOfMessage);
        return length;
    }
}
