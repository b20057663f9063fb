/*
 * Tallies received packets by kind, so that code driving the connection can wait until a total is
 * reached. Totals only grow, and packets of other kinds are ignored.
 */
using System.Diagnostics;
using GameLogic.Net;
using Orvik;

namespace Tidepool.Bench.Net;

/// <summary>A listener that only counts, and notes when the latest echo came back; it allocates nothing.</summary>
internal sealed class PacketCounter : IConnectionListener<GamePacket>
{
    public int Hellos { get; private set; }

    public int Floods { get; private set; }

    public int Echoes { get; private set; }

    public long LastEchoTimestamp { get; private set; }

    public void PacketReceived(GamePacket p, object? state)
    {
        switch (p.Kind)
        {
            case GameMessage.Hello:
                Hellos++;
                break;
            case GameMessage.Flood:
                Floods++;
                break;
            case GameMessage.Echo:
                Echoes++;
                // Taken on delivery to the listener, so a round trip includes the wait for the
                // update that delivers it.
                LastEchoTimestamp = Stopwatch.GetTimestamp();
                break;
        }
    }
}
