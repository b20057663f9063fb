/*
 * Parses the command line, starts a SampleGameServer and keeps it running until shutdown is
 * requested. All arguments are read before anything starts, so a bad option never opens a port.
 * The server's address goes to the output writer once it listens, and the returned number becomes
 * the process's exit code.
 */
using System.Globalization;
using Tidepool.GameServer.Serving;

namespace Tidepool.GameServer;

/// <summary>The command line: runs the sample game server until stopped.</summary>
internal static class GameServerCommand
{
    public const int Ok = 0;
    public const int StartupError = 1;
    public const int Usage = 64;

    private const string Help =
        """
        Runs the sample game server on loopback (WebSocket, the key message and enciphered packets).

        Usage: GameServer [--port N] [--quiet]

          --port N     the loopback port (default 0: any free port)
          --quiet      do not print a line per connection
          --help       show this text

        The first line printed is the server's address. Ctrl+C stops the server.
        """;

    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error, CancellationToken stop = default)
    {
        var port = 0;
        var quiet = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h":
                    output.WriteLine(Help);
                    return Ok;
                case "--quiet":
                    quiet = true;
                    break;
                // A trailing --port without a value fails this guard and falls to the default
                // case, which reports it as incomplete.
                case "--port" when i + 1 < args.Length:
                    // NumberStyles.None takes digits only, so "-1" and "+80" already fail to parse
                    // and only the upper bound is left to check.
                    if (!int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
                    {
                        error.WriteLine($"gameserver: --port needs a number from 0 to 65535, not '{args[i]}'");
                        return Usage;
                    }
                    break;
                default:
                    error.WriteLine($"gameserver: unknown or incomplete option '{args[i]}' (see --help)");
                    return Usage;
            }
        }
        SampleGameServer server;
        try
        {
            server = await SampleGameServer.StartAsync(new GameServerOptions { Port = port, Log = quiet ? null : output });
        }
        catch (IOException exception)
        {
            error.WriteLine($"gameserver: cannot listen on port {port}: {exception.Message}");
            return StartupError;
        }
        // Leaving the block disposes the server, which stops it even when the wait throws.
        await using (server)
        {
            output.WriteLine(server.Url);
            // With a buffered writer, a waiting reader would otherwise not see the address while
            // the server runs.
            output.Flush();
            await server.WaitForShutdownAsync(stop);
        }
        return Ok;
    }
}
