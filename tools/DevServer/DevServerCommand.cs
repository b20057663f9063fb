using Tidepool.DevServer.Content;

namespace Tidepool.DevServer;

/// <summary>The command line: serves a content-server tree until stopped.</summary>
internal static class DevServerCommand
{
    public const int Ok = 0;
    public const int StartupError = 1;
    public const int Usage = 64;

    private const string Help =
        """
        Serves a content-server tree on loopback with byte ranges.

        Usage: DevServer --root DIR [--port N] [--quiet]

          --root DIR   the folder to serve
          --port N     the loopback port (default 0: any free port)
          --quiet      do not print a line per request
          --help       show this text

        The first line printed is the server's base URL. Ctrl+C stops the server.
        """;

    /// <summary>Runs until the process is told to stop (Ctrl+C, SIGTERM) or <paramref name="stop"/> is cancelled.</summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error, CancellationToken stop = default)
    {
        string? root = null;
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
                case "--root" when i + 1 < args.Length:
                    root = args[++i];
                    break;
                case "--port" when i + 1 < args.Length:
                    if (!int.TryParse(args[++i], out port) || port is < 0 or > 65535)
                    {
                        error.WriteLine($"devserver: --port needs a number from 0 to 65535, not '{args[i]}'");
                        return Usage;
                    }
                    break;
                default:
                    error.WriteLine($"devserver: unknown or incomplete option '{args[i]}' (see --help)");
                    return Usage;
            }
        }
        if (root is null)
        {
            error.WriteLine("devserver: --root DIR is required (see --help)");
            return Usage;
        }

        ContentServer server;
        try
        {
            server = await ContentServer.StartAsync(root, new ContentServerOptions { Port = port, RequestLog = quiet ? null : output });
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"devserver: {exception.Message}");
            return StartupError;
        }
        await using (server)
        {
            output.WriteLine(server.BaseUrl);
            output.Flush();
            await server.WaitForShutdownAsync(stop);
        }
        return Ok;
    }
}
