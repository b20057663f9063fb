/*
 * Runs the client's own round script against a local game server and judges the round only by the
 * exit code and the printed lines. InitializeAsync starts the server and publishes a game that
 * points at it; the test then runs the client to its end and compares scenes, screen flow and
 * single events with what a full round prints. DisposeAsync removes both again.
 */
using Tidepool.EndToEnd.Harness;
using Tidepool.GameServer.Serving;

namespace Tidepool.EndToEnd.Round;

/// <summary>
/// The published game played through a whole round by the client's round script, headless, with nobody at the
/// device, online on the sample game server.
/// </summary>
public sealed class ScriptedRoundTests : IAsyncLifetime
{
    private const string Entered = "[Client] entered the scene ";

    /// <summary>
    /// Both fields are filled by InitializeAsync, which xUnit awaits before the test runs.
    /// </summary>
    private SampleGameServer _server = null!;
    private PublishedGame _game = null!;

    public async Task InitializeAsync()
    {
        _server = await SampleGameServer.StartAsync();
        // The server has to be running first, because its URL goes into the published server list.
        _game = new PublishedGame(baseUrl: null, gameServerUrl: _server.Url);
    }

    public async Task DisposeAsync()
    {
        _game.Dispose();
        await _server.DisposeAsync();
    }

    [Fact]
    public void The_round_script_goes_from_the_lobby_through_the_arena_and_the_results_back_to_the_lobby_and_quits_with_0()
    {
        using var run = ClientRun.Headless(_game.PackagePath, _game.NewDataFolder(), "--network", "lan", "--script", "round", "--timeout", "60");

        // Waiting for the exit also drains the redirected output, so the lines read below are
        // complete.
        Assert.True(run.WaitForExit() == 0, run.Describe());
        var output = run.Output;
        // Only the first word after the mark is compared, so whatever follows the scene's name on
        // the line is free to vary.
        Assert.Equal(
            ["Startup", "Main", "Arena", "Results", "Main"],
            output.Where(l => l.StartsWith(Entered, StringComparison.Ordinal)).Select(l => l[Entered.Length..].Split(' ')[0]));
        // The order matters: each move to a new screen is printed before the previous screen
        // closes.
        Assert.Equal(
            ["[Flow] to Lobby", "[Flow] to Arena", "[Flow] Lobby closes", "[Flow] to Results", "[Flow] Arena closes", "[Flow] to Lobby", "[Flow] Results closes"],
            output.Where(l => l.StartsWith("[Flow] ", StringComparison.Ordinal)));
        Assert.Contains("[Arena] attack", output);
        Assert.Contains(output, l => l.StartsWith("[Net] online: ", StringComparison.Ordinal));
        Assert.Contains(output, l => l.StartsWith("[Round] over (left): ", StringComparison.Ordinal));
        Assert.Contains(output, l => l.StartsWith("[Results] Crates broken: ", StringComparison.Ordinal));
        // Being the last script line, it shows that the script ended by quitting from the lobby,
        // not at an earlier step.
        Assert.Equal("[Script] back in the lobby, pressing Quit", output.Last(l => l.StartsWith("[Script] ", StringComparison.Ordinal)));
        // Every component of the screens resolved and nothing failed on the way.
        Assert.DoesNotContain(output, l => l.StartsWith("Error", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal));
    }
}
