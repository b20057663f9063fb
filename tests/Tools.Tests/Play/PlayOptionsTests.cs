/*
 * Pins how PlayOptions.Parse divides a command line between launcher and client, how it derives
 * the game server's port and which values it refuses. The tests only parse literal arguments;
 * nothing is started and no port is opened.
 */
using Tidepool.Play;

namespace Tidepool.Tools.Tests.Play;

public sealed class PlayOptionsTests
{
    [Fact]
    public void The_launchers_own_options_are_taken_out_and_the_rest_go_to_the_client_in_order()
    {
        // The first --out is the value of --data, so only the second one sets the output folder,
        // to b.
        var options = PlayOptions.Parse(["--headless", "--fresh", "--watch", "--until-scene", "Main", "--port", "5000", "--data", "--out", "--out", "b", "--frames", "30"]);

        Assert.True(options.Fresh);
        Assert.True(options.Watch);
        Assert.Equal(5000, options.Port);
        Assert.Equal("b", options.OutputFolder);
        // A client option's value is passed on even when it looks like one of the launcher's.
        Assert.Equal(["--headless", "--until-scene", "Main", "--data", "--out", "--frames", "30"], options.ClientArguments);
        Assert.Equal("--out", options.ClientValue("--data"));
        Assert.Null(options.ClientValue("--profile"));
        Assert.Equal(PlayOptions.DefaultPort, PlayOptions.Parse([]).Port);
        Assert.False(PlayOptions.Parse([]).Watch);
    }

    /// <summary>
    /// 5000 gives 5200. For 65500 the sum, 65700, would pass the highest port, 65535, so the port
    /// goes 200 below instead, to 65300. An explicit --game-port replaces the derived one, even
    /// beside --no-game-server.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--port", "5000" }, 5200, false)]
    [InlineData(new[] { "--port", "65500" }, 65300, false)]
    [InlineData(new[] { "--port", "5000", "--game-port", "6000", "--no-game-server" }, 6000, true)]
    [InlineData(new string[0], PlayOptions.DefaultPort + 200, false)]
    public void The_game_server_listens_200_above_the_content_server_unless_told(string[] args, int gamePort, bool left)
    {
        var options = PlayOptions.Parse(args);

        Assert.Equal(gamePort, options.GameServerPort);
        Assert.Equal(left, options.NoGameServer);
        Assert.Empty(options.ClientArguments);
    }

    /// <summary>
    /// 65536 is one past the highest port. --out refuses a value that is itself a launcher option,
    /// whereas a client option such as --data takes it.
    /// </summary>
    [Theory]
    [InlineData("--game-port", "0")]
    [InlineData("--port", "0")]
    [InlineData("--port", "65536")]
    [InlineData("--port", "http")]
    [InlineData("--out", "--fresh")]
    public void A_launcher_option_without_a_usable_value_is_refused(string name, string value) =>
        Assert.Throws<FormatException>(() => PlayOptions.Parse([name, value]));
}
