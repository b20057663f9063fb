/*
 * Runs the game server's command in-process with writers in place of the console. Bad arguments
 * must give the usage code and one exact message, while a good start is followed from the printed
 * address through a real client connection to a cancelled, orderly end.
 */
using Tidepool.GameServer;
using Tidepool.Net.Tests.Harness;

namespace Tidepool.Net.Tests.GameServer;

public sealed class GameServerCommandTests
{
    [Theory]
    [InlineData(new[] { "--port", "http" }, GameServerCommand.Usage, "gameserver: --port needs a number from 0 to 65535, not 'http'")]
    [InlineData(new[] { "--port", "70000" }, GameServerCommand.Usage, "gameserver: --port needs a number from 0 to 65535, not '70000'")]
    [InlineData(new[] { "--root", "x" }, GameServerCommand.Usage, "gameserver: unknown or incomplete option '--root' (see --help)")]
    public async Task A_bad_command_line_is_refused_with_its_reason(string[] args, int code, string message)
    {
        var error = new StringWriter();

        Assert.Equal(code, await GameServerCommand.RunAsync(args, TextWriter.Null, error));
        Assert.Equal(message, error.ToString().Trim());
    }

    [Fact]
    public async Task The_command_prints_its_address_first_and_serves_until_stopped()
    {
        var output = new StringWriter();
        using var stop = new CancellationTokenSource();
        // The command writes from other threads while the test is polling, hence the synchronized
        // writer.
        var run = GameServerCommand.RunAsync(["--quiet"], TextWriter.Synchronized(output), TextWriter.Null, stop.Token);
        // Waiting for the line break ensures that the address is complete before it is parsed.
        Waiting.Until(() => output.ToString().Contains('\n'), "the address line");

        var url = new Uri(output.ToString().Trim());
        using var frames = new Frames();
        var client = frames.NewClient();
        client.Connect(url.Port);
        frames.Until(() => client.Events.Contains("connect ERROR_OK"), "the connection");
        // Stopped with the client still connected: an open connection must not keep the command
        // from returning Ok.
        await stop.CancelAsync();

        Assert.Equal(GameServerCommand.Ok, Waiting.Result(run, "the server to stop"));
        Assert.Equal("ws", url.Scheme);
    }
}
