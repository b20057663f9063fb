/*
 * Runs a real game server and two windowed clients against it, and checks from both sides that the
 * players see each other. The printed lines prove that each client knows the other's name, and the
 * saved arena pictures prove that a name is drawn. The clients start one after the other, which
 * fixes who is already in the room and who joins. InitializeAsync must finish before the test,
 * since it fills both fields.
 */
using System.Text.RegularExpressions;
using Tidepool.EndToEnd.Harness;
using Tidepool.GameServer.Serving;

namespace Tidepool.EndToEnd.Windowed;

/// <summary>Two clients on one machine in real windows, online in the same room of the game server.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class TwoPlayersWindowTests : IAsyncLifetime
{
    /// <summary>
    /// The client saves its picture when it prints this line, which pressing Leave in the arena
    /// brings about.
    /// </summary>
    private const string LeaveLine = "[Flow] to Results";

    private SampleGameServer _server = null!;
    private PublishedGame _game = null!;

    public async Task InitializeAsync()
    {
        // The server comes first because the game is published with the server's address.
        _server = await SampleGameServer.StartAsync();
        _game = new PublishedGame(baseUrl: null, gameServerUrl: _server.Url);
    }

    [SkippableFact]
    public void Each_window_shows_the_other_players_name()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display for a window: run windowed tests under xvfb-run.");
        // XWindow starts Tool without a null check, so a missing xdotool has to end the test here.
        Skip.If(XWindow.Tool is null, "xdotool is not installed");
        var shots = new[] { Path.Combine(_game.Folder, "first.png"), Path.Combine(_game.Folder, "second.png") };
        // The arena is saved as it shows when its Leave button is pressed.
        using var first = ClientRun.Windowed(_game.PackagePath, _game.NewDataFolder(), "--network", "lan", "--timeout", "80", "--screenshot-on-line", LeaveLine + "=" + shots[0]);
        // Waiting for the first player to be in the room before the second client starts makes the
        // first the one who hears "joined" and the second the one who finds somebody there.
        var firstName = NameOf(first);
        using var second = ClientRun.Windowed(_game.PackagePath, _game.NewDataFolder(), "--network", "lan", "--timeout", "80", "--screenshot-on-line", LeaveLine + "=" + shots[1]);
        var secondName = NameOf(second);
        first.WaitForLine(line => line.Contains($"[Net] online: {secondName} joined, room now [{secondName}]", StringComparison.Ordinal), "the second player in the first one's room");
        second.WaitForLine(line => line.Contains($"[Net] online: {secondName} in room lobby of Local with [{firstName}]", StringComparison.Ordinal), "the first player in the second one's room");

        // Held as they are: neither window hears of the other leaving while both leave and save their screens.
        _server.Frozen = true;
        // Both clients reach their results, and so have passed the line that saves the arena,
        // before either goes on to the lobby and quits.
        foreach (var client in new[] { first, second })
        {
            Click(XWindow.OfProcess(client.ProcessId), GameButtons.TopRight);
            client.WaitForLine(line => line.StartsWith("[Results] ", StringComparison.Ordinal), "the results");
        }
        foreach (var client in new[] { first, second })
        {
            var window = XWindow.OfProcess(client.ProcessId);
            Click(window, GameButtons.Lobby);
            client.WaitForLine(line => line.StartsWith("[Scene] Profile Scene Load 0", StringComparison.Ordinal), "the lobby again", times: 2);
            Click(window, GameButtons.TopRight);
            Assert.True(client.WaitForExit() == 0, client.Describe());
        }

        foreach (var shot in shots)
        {
            // The distance is the sum over the three channels: a pixel off by 20 in each one (60)
            // still counts, while white is 0 + 153 + 31 = 184 away and does not.
            var names = ScreenPicture.Load(shot).CountNear(0xFF, 0x66, 0xE0, distance: 60);
            Assert.True(names > 300, $"{Path.GetFileName(shot)} shows {names} pixels of the other players' name colour");
        }
    }

    public async Task DisposeAsync()
    {
        // The clients are disposed at the end of the test method, so they are gone before the
        // server stops.
        _game.Dispose();
        await _server.DisposeAsync();
    }

    private static void Click(XWindow window, System.Numerics.Vector2 button)
    {
        // The button's point becomes shares of the screen, which XWindow scales to the window's
        // current size: a share of 0.5 in a window 800 wide at X 100 clicks X 500.
        var (x, y) = GameButtons.Share(button);
        window.Click(x, y);
    }

    /// <summary>The player's own name, from the line the game writes once it is in the room, which it enters from the lobby's Play.</summary>
    private static string NameOf(ClientRun client)
    {
        client.WaitForLine(line => line.StartsWith("[Scene] MainScreen: title", StringComparison.Ordinal), "the lobby");
        Click(XWindow.OfProcess(client.ProcessId), GameButtons.Play);
        client.WaitForLine(line => OnlineLine().IsMatch(line), "the player in the room");
        // The wait above guarantees a match for First. Group 1 is the name.
        return OnlineLine().Match(client.Output.First(line => OnlineLine().IsMatch(line))).Groups[1].Value;
    }

    /// <summary>
    /// Matches "[Net] online: Ann in room lobby of Local" and yields "Ann"; a line such as "[Net]
    /// online: Bob joined" does not match, so another player's arrival is not taken for the
    /// client's own name.
    /// </summary>
    [GeneratedRegex(@"\[Net\] online: (\S+) in room lobby")]
    private static partial Regex OnlineLine();
}
