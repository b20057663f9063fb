using Tidepool.Bench.Update;

namespace Tidepool.Bench.Net;

/// <summary>
/// The game connection beside a bare ClientWebSocket loop on the same game server (a process of its own):
/// packets per second received through the connection and delivered in the frame's update at an unthrottled
/// frame loop, with what the whole client process allocates per packet beyond the packet itself; and the echo
/// round trip with frames paced at 60 a second.
/// </summary>
public static class NetBenchmark
{
    private const int WarmUp = 100_000;
    private const int FloodPackets = 500_000;
    private const int BodySize = 32;
    private const int Echoes = 120;
    private const double MinRateShare = 0.8;
    private const double Frame = 1.0 / 60;

    // The smallest object is 24 bytes, so an average below 8 bytes a packet is no object per packet: what is left is
    // the event pool and lists growing to the largest backlog between two frames on a busy machine, and what the
    // runtime's socket layer allocates now and then (the bare loop's figure is its own awaits, about 72 bytes a message).
    private const int NoObjectBytes = 8;

    private static readonly string[] s_headings = ["benchmark", "ours", "bare ClientWebSocket loop", "goal", "result"];

    public static string Run(TextWriter progress)
    {
        try
        {
            using var server = GameServerProcess.Start();
            progress.WriteLine($"net: game server on port {server.Port}; {FloodPackets:N0} packets of {BodySize + GameLogic.Net.GamePacket.HEAD_SIZE} bytes each way");
            var ((bareRate, bareAllocated), bareTrips) = Task.Run(async () =>
            {
                await using var bare = await BareSocketRuns.ConnectAsync(server.Port);
                return (await bare.FloodAsync(WarmUp, FloodPackets, BodySize), await bare.EchoesAsync(Echoes));
            }).GetAwaiter().GetResult();
            var (rate, allocated) = ConnectionRuns.Flood(server.Port, WarmUp, FloodPackets, BodySize);
            var beyondPacket = allocated - ConnectionRuns.PacketBytes(BodySize);
            var trips = ConnectionRuns.Echoes(server.Port, Echoes);
            var trip = Runs.Median(trips);
            var bareTrip = Runs.Median(bareTrips);
            string[][] rows =
            [
                [
                    "packets received per second", Runs.Number(rate, "N0"), Runs.Number(bareRate, "N0"),
                    $">= {MinRateShare:0.0}x the bare loop ({Runs.Number(rate / bareRate, "0.00")}x)", Runs.Verdict(rate >= MinRateShare * bareRate),
                ],
                [
                    "allocated per packet beyond the packet", Runs.Number(beyondPacket, "0.00") + " B", Runs.Number(bareAllocated, "0.00") + " B in all",
                    $"no object per packet (< {NoObjectBytes} B a packet)", Runs.Verdict(beyondPacket < NoObjectBytes),
                ],
                [
                    "echo round trip (median, 60 frames a second)", Runs.Milliseconds(trip), Runs.Milliseconds(bareTrip),
                    $"<= bare + one frame ({Runs.Milliseconds(bareTrip + Frame)})", Runs.Verdict(trip <= bareTrip + Frame),
                ],
            ];
            return PlainTable.Render("Game connection goals (ClientConnection with RC4 beside a bare ClientWebSocket loop; same server, same run):", s_headings, rows);
        }
        catch (InvalidOperationException error)
        {
            return Environment.NewLine + $"Game connection goals: {error.Message}; skipped." + Environment.NewLine;
        }
    }
}
