/*
 * Runs the sample game's online sessions against a real server on stepped time. Until is the
 * motor: it runs a player frame, then updates every session with the player's clock, until the
 * condition holds. Sessions made through Session are kept in a list, so they are all updated and
 * later stopped. Reconnecting is left to the sessions themselves; the tests only take the server
 * away, make it fail or bring it back.
 */
using GameLogic.Online;
using Tidepool.Engine;
using Tidepool.Engine.Loop;
using Tidepool.GameServer.Serving;
using Tidepool.Net.Tests.Harness;

namespace Tidepool.Net.Tests.Online;

/// <summary>The sample game online against the real game server: rooms, round trips, and the server going away and coming back.</summary>
public sealed class OnlineSessionTests : IAsyncLifetime
{
    private readonly Player _player = new(new PlayerSetup { TimeSource = new SteppedTimeSource(1.0 / 60), Console = TextWriter.Null });
    private readonly List<OnlineSession> _sessions = [];
    private SampleGameServer _server = null!;

    public async Task InitializeAsync() => _server = await SampleGameServer.StartAsync();

    [Fact]
    public async Task Two_players_see_each_other_lose_the_server_and_meet_again_when_it_is_back()
    {
        var ann = Session("ann");
        var bob = Session("bob");
        Until(() => Names(ann) == "bob" && Names(bob) == "ann" && ann.RoundTrip is not null, "both in the room with a round trip");

        // Kept because the sessions hold a fixed address: the new server must listen on the same
        // port to be found again.
        var port = _server.Port;
        await _server.DisposeAsync();
        Until(() => ann.State == OnlineState.Offline && bob.State == OnlineState.Offline, "both offline");
        Assert.Empty(ann.Others);
        Assert.Null(ann.RoundTrip);
        // Only the prefix is checked, so the test does not depend on which error the shutdown
        // produces.
        Assert.Contains("ERROR_", ann.Problem, StringComparison.Ordinal);

        _server = await SampleGameServer.StartAsync(new GameServerOptions { Port = port });
        Until(() => Names(ann) == "bob" && Names(bob) == "ann", "both back in the room");
        // One session before the loss and one after it.
        Assert.Equal(2, ann.Sessions);
    }

    public static TheoryData<GameServerFault, string> Losses => new()
    {
        { GameServerFault.NeverAnswer, "no answer from the server for 10 s" },
        { GameServerFault.CloseWithApplicationCode, "the server closed the connection" },
        { GameServerFault.CloseNormally, "the server closed the connection" },
        { GameServerFault.Drop, "lost the server (ERROR_RPC_PEER_DISCONNECTED)" },
    };

    [Theory]
    [MemberData(nameof(Losses))]
    public void A_server_that_fails_the_session_is_shown_as_lost_and_tried_again(GameServerFault fault, string problem)
    {
        _server.Fault = fault;
        // Only NeverAnswer needs the real limit: 10 s are about 600 frames of 1/60 s. The other
        // faults get an hour, so that silence cannot be the reason for their loss.
        var ann = Session("ann", fault == GameServerFault.NeverAnswer ? TimeSpan.FromSeconds(10) : null);

        // The state alone is not enough; a filled Problem shows that a loss has been reported.
        Until(() => ann.State == OnlineState.Offline && ann.Problem.Length > 0, "the loss");
        Assert.Equal(problem, ann.Problem);
        // Lifted only after the message was checked, since a successful retry could change it.
        _server.Fault = GameServerFault.None;
        Until(() => ann.State == OnlineState.Online, "the session back");
    }

    public async Task DisposeAsync()
    {
        // Sessions stop first, so none tries to reconnect while the player and the server are
        // taken down.
        foreach (var session in _sessions)
        {
            session.Stop();
        }
        _player.Dispose();
        await _server.DisposeAsync();
    }

    /// <param name="silenceLimit">None: so long that a busy machine, slow beside the stepped clock, never reaches it.</param>
    private OnlineSession Session(string name, TimeSpan? silenceLimit = null)
    {
        var session = new OnlineSession(new GameServerAddress("Local", "127.0.0.1", _server.Port, Secure: false), name)
        {
            SilenceLimit = silenceLimit ?? TimeSpan.FromHours(1),
        };
        _sessions.Add(session);
        return session;
    }

    private static string Names(OnlineSession session) => string.Join(",", session.Others.Select(other => other.Name));

    private void Until(Func<bool> condition, string what) => Waiting.Until(condition, () =>
    {
        _player.RunFrames(1);
        foreach (var session in _sessions)
        {
            session.Update(_player.Time.RealTimeSinceStartup);
        }
    }, () => $"{what}; " + string.Join(" | ", _sessions.Select(s => $"{s.PlayerName}: {s.State} {s.Problem} [{Names(s)}]")));
}
