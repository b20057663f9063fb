/*
 * Plays game clients against a sample game server with nginx in between, and checks that joins, a
 * burst, a packet of the largest size, the server's closes and whole online sessions come through.
 * The server starts before the proxy, because the proxy is given the server's port. Clients dial
 * the proxy's port, and the tests wait by running the shared frames until the expected packets or
 * events are there. Without nginx the proxy stays null and the tests skip themselves.
 */
using System.Buffers.Binary;
using GameLogic.Net;
using GameLogic.Online;
using Tidepool.GameServer.Serving;
using Tidepool.Net.Tests.Harness;

namespace Tidepool.Net.Tests.Proxy;

/// <summary>The same sessions through nginx as a WebSocket reverse proxy in front of the game server: the client needs nothing of its own for it.</summary>
public sealed class NginxProxyTests : IAsyncLifetime
{
    private readonly Frames _frames = new();
    private SampleGameServer _server = null!;
    private NginxProxy? _proxy;

    public async Task InitializeAsync()
    {
        _server = await SampleGameServer.StartAsync();
        // A null here is the signal the tests read: they call Skip.If on it before they touch the
        // proxy's port.
        if (NginxProxy.Find() is { } nginx)
        {
            _proxy = NginxProxy.Start(nginx, _server.Port);
        }
    }

    [SkippableFact]
    public void Two_players_through_the_proxy_meet_in_a_room_and_a_burst_and_a_1_MiB_packet_arrive_whole()
    {
        Skip.If(_proxy is null, "nginx is not installed");
        // Set before either client connects, so both sessions run under it from their first
        // packet.
        _server.Fault = GameServerFault.SpanMessages;
        _server.PieceSize = 64 * 1024;
        var ann = Joined("ann");
        var bob = Joined("bob");
        // Ann joined first, so bob's entry reaches her as a Joined packet. Waiting for it means
        // her position, sent next, has somebody in the room to go to.
        _frames.Until(() => ann.PacketsOf(GameMessage.Joined).Any(), "bob in ann's room");

        ann.Connection.SendPacket(GameMessages.Position(1, 2));
        ann.Connection.SendPacket(GameMessages.AskFlood(5_000, 16));
        // The body is the maximum less the head, so head and body together make exactly MAX_SIZE,
        // the size checked at the end.
        bob.Connection.SendPacket(GameMessages.AskFlood(1, GamePacket.MAX_SIZE - GamePacket.HEAD_SIZE));
        _frames.Until(() => bob.PacketsOf(GameMessage.Position).Any() && ann.PacketsOf(GameMessage.Flood).Count() == 5_000
            && bob.PacketsOf(GameMessage.Flood).Any(), "the position, the burst and the big packet");

        Assert.Equal("bob", GameMessages.ReadJoined(ann.PacketsOf(GameMessage.Joined).Single()).Name);
        // Each flood body starts with a big-endian number, and the numbers must run 0 to 4,999 in
        // order, so one comparison catches a lost, repeated or reordered packet.
        Assert.Equal(Enumerable.Range(0, 5_000), ann.PacketsOf(GameMessage.Flood).Select(p => BinaryPrimitives.ReadInt32BigEndian(p.Body)));
        Assert.Equal(GamePacket.MAX_SIZE, bob.PacketsOf(GameMessage.Flood).Single().Size);
    }

    public static TheoryData<GameServerFault, string> Closes => new()
    {
        { GameServerFault.CloseNormally, "disconnect ERROR_OK" },
        { GameServerFault.Drop, "disconnect ERROR_RPC_PEER_DISCONNECTED" },
    };

    [SkippableTheory]
    [MemberData(nameof(Closes))]
    public void The_servers_close_reaches_the_client_through_the_proxy(GameServerFault fault, string expected)
    {
        Skip.If(_proxy is null, "nginx is not installed");
        _server.Fault = fault;
        var ann = _frames.NewClient();
        ann.Connect(_proxy!.Port);
        ann.Connection.QueuePacket(GameMessages.Hello("ann"));
        _frames.Until(() => ann.PacketsOf(GameMessage.Hello).Any(), "the welcome");
        // The expected events hold no Echo packet: after the welcome, the close has to come in
        // place of the answer.
        ann.Connection.SendPacket(GameMessages.Echo([1]));

        _frames.UntilSocketsFinished();

        Assert.Equal(["connect ERROR_OK", "packet Hello", expected], ann.Events);
    }

    [SkippableFact]
    public void The_game_online_through_the_proxy_sees_the_other_player()
    {
        Skip.If(_proxy is null, "nginx is not installed");
        var address = new GameServerAddress("Proxied", "127.0.0.1", _proxy!.Port, Secure: false);
        // Stepped time runs ahead of the network on a busy machine: no silence is long enough to count here.
        var ann = new OnlineSession(address, "ann") { SilenceLimit = TimeSpan.FromHours(1) };
        var bob = new OnlineSession(address, "bob") { SilenceLimit = TimeSpan.FromHours(1) };

        // Both sessions must see each other and ann must have a measured round trip. Updates take
        // the stepped player clock, not the wall clock.
        Waiting.Until(() => ann.Others.Any(other => other.Name == "bob") && bob.Others.Any(other => other.Name == "ann") && ann.RoundTrip is not null, () =>
        {
            _frames.Step();
            ann.Update(_frames.Player.Time.RealTimeSinceStartup);
            bob.Update(_frames.Player.Time.RealTimeSinceStartup);
        }, () => $"ann: {ann.State} {ann.Problem}, bob: {bob.State} {bob.Problem}");
        ann.Stop();
        bob.Stop();
    }

    public async Task DisposeAsync()
    {
        _frames.Dispose();
        _proxy?.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Hello and Join are queued in that order right after Connect, without waiting for the
    /// connection to open. It returns only once the Join answer is in, so calling it for ann and
    /// then bob fixes who enters first.
    /// </summary>
    private TestClient Joined(string name)
    {
        var client = _frames.NewClient();
        client.Connect(_proxy!.Port);
        client.Connection.QueuePacket(GameMessages.Hello(name));
        client.Connection.QueuePacket(GameMessages.Join("pond"));
        _frames.Until(() => client.PacketsOf(GameMessage.Join).Any(), $"{name} in the room");
        return client;
    }
}
