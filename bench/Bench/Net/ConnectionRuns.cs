/*
 * Measures the full client connection while a player runs frames. Connect opens the connection,
 * attaches a PacketCounter and returns once the server's hello has arrived. Flood then drives
 * frames by hand through Frames until the counter reaches a total, while Echoes lets the player
 * run its own loop and leaves sending and timing to an EchoPinger component. PacketBytes stands
 * apart: it gives the cost of decoding one packet, which a caller can subtract from Flood's
 * allocation figure.
 */
using System.Diagnostics;
using GameLogic.Net;
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.Loop;
using Tidepool.Engine.Web.Sockets;

namespace Tidepool.Bench.Net;

/// <summary>The client's path: the player's socket, the connection with its key stream, delivery in the frame's update.</summary>
internal static class ConnectionRuns
{
    /// <summary>
    /// Limits each wait separately. Frames throws when it runs out, but Echoes just stops and
    /// returns the round trips it has so far, possibly none.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    /// <summary>Receives a flood of packets with the frame loop running flat out.</summary>
    /// <returns>Packets per second, and bytes allocated in the whole process per packet.</returns>
    public static (double Rate, double AllocatedPerPacket) Flood(int port, int warmUp, int count, int bodySize)
    {
        using var player = new Player(new PlayerSetup { Console = TextWriter.Null, Unpaced = true });
        var (connection, counter) = Connect(player, port);
        connection.SendPacket(GameMessages.AskFlood(warmUp, bodySize));
        Frames(player, connection, () => counter.Floods == warmUp);

        // Collecting here keeps the warm-up's garbage from being collected at the measured run's
        // expense.
        GC.Collect();
        var allocated = GC.GetTotalAllocatedBytes(precise: true);
        var started = Stopwatch.GetTimestamp();
        connection.SendPacket(GameMessages.AskFlood(count, bodySize));
        // The counter is never reset, so the target includes the warm-up: 100,000 and then 500,000
        // packets means waiting for 600,000.
        Frames(player, connection, () => counter.Floods == warmUp + count);
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        var perPacket = (GC.GetTotalAllocatedBytes(precise: true) - allocated) / (double)count;
        connection.Disconnect();
        return (count / seconds, perPacket);
    }

    /// <summary>Echo round trips with the frame loop paced at 60 frames a second: one echo in flight, sent from the frame's update.</summary>
    /// <returns>The round trips in seconds.</returns>
    public static List<double> Echoes(int port, int count)
    {
        using var player = new Player(new PlayerSetup { Console = TextWriter.Null, TargetFrameRate = 60 });
        var (connection, counter) = Connect(player, port);
        var pinger = player.CreateObject("Pinger").AddComponent<EchoPinger>();
        pinger.Start(connection, counter);
        var clock = Stopwatch.StartNew();
        player.Run(() => pinger.RoundTrips.Count < count && clock.Elapsed < Patience);
        connection.Disconnect();
        return pinger.RoundTrips;
    }

    /// <summary>The packet's own allocation when it is decoded: the object, its head and its body.</summary>
    public static long PacketBytes(int bodySize)
    {
        // Encoding happens before the first reading, so only the new packet and what Decode
        // allocates on this thread are counted.
        var bytes = GameMessages.Flood(0, bodySize).Encode();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var packet = new GamePacket();
        packet.Decode(bytes, 0, bytes.Length);
        var own = GC.GetAllocatedBytesForCurrentThread() - before;
        GC.KeepAlive(packet);
        return own;
    }

    private static (ClientConnection<GamePacket, WebSocketClient>, PacketCounter) Connect(Player player, int port)
    {
        var connection = new ClientConnection<GamePacket, WebSocketClient>(url => new WebSocketClient(url), useRC4: true);
        var counter = new PacketCounter();
        // The listener is attached before connecting, so the hello that Connect waits for cannot
        // arrive unseen.
        connection.AddListener(counter, null);
        connection.Connect("127.0.0.1", port, ignoreHttps: true);
        connection.QueuePacket(GameMessages.Hello("bench"));
        Frames(player, connection, () => counter.Hellos == 1);
        return (connection, counter);
    }

    private static void Frames(Player player, ClientConnection<GamePacket, WebSocketClient> connection, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            // The && binds tighter than the ||, so this throws when time is up, or when the state
            // is neither Connected nor Connecting. The loop tests done() first, so a total reached
            // in the last update still counts as success.
            if (clock.Elapsed > Patience || connection.State != ClientConnection<GamePacket, WebSocketClient>.ConnectionState.Connected && connection.State != ClientConnection<GamePacket, WebSocketClient>.ConnectionState.Connecting)
            {
                throw new InvalidOperationException($"the connection stopped short ({connection.State})");
            }
            player.RunFrames(1);
            connection.Update();
        }
    }

    /// <summary>Updates the connection each frame and keeps one echo in flight.</summary>
    private sealed class EchoPinger : Component
    {
        private ClientConnection<GamePacket, WebSocketClient>? _connection;
        private PacketCounter? _counter;
        /// <summary>
        /// Zero means no echo has been sent yet, so there is no round trip to record.
        /// </summary>
        private long _sent;
        /// <summary>
        /// The echo total at which the packet in flight counts as answered.
        /// </summary>
        private int _answered;

        public List<double> RoundTrips { get; } = [];

        public void Start(ClientConnection<GamePacket, WebSocketClient> connection, PacketCounter counter)
        {
            _connection = connection;
            _counter = counter;
            _answered = counter.Echoes;
        }

        protected override void OnUpdate()
        {
            // Updates before Start has supplied the connection and counter do nothing.
            if (_connection is null || _counter is null)
            {
                return;
            }
            _connection.Update();
            // With no echoes so far, the first update sends one and sets the target to 1. Later
            // updates return here while the total is 0; once it is 1, the trip is recorded, the
            // target becomes 2 and the next echo goes out in the same update.
            if (_sent != 0 && _counter.Echoes < _answered)
            {
                return;
            }
            if (_sent != 0)
            {
                // The end time is the moment the listener was called, so later work in this update
                // is left out.
                RoundTrips.Add(Stopwatch.GetElapsedTime(_sent, _counter.LastEchoTimestamp).TotalSeconds);
            }
            _answered = _counter.Echoes + 1;
            _sent = Stopwatch.GetTimestamp();
            _connection.SendPacket(GameMessages.Echo(new byte[8]));
        }
    }
}
