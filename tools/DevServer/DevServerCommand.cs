/*
 * Turns the command line into a running ContentServer: parse the options, start the server, set
 * the faults, print the URL, then wait for a stop. Expected problems become a message on the error
 * writer and an exit code: 64 for a bad command line, 1 when the server cannot start.
 */
using Tidepool.DevServer.Content;

namespace Tidepool.DevServer;

/// <summary>The command line: serves a content-server tree until stopped.</summary>
internal static class DevServerCommand
{
    public const int Ok = 0;
    public const int StartupError = 1;
    public const int Usage = 64;

    /// <summary>
    /// The kinds are listed by hand here, while the error text in DevServerOptions is built from
    /// the enum, so a new ContentFault must be added to this text.
    /// </summary>
    private const string Help =
        """
        Serves a content-server tree on loopback with byte ranges.

        Usage: DevServer --root DIR [--port N] [--quiet] [--fault PATH-PREFIX=KIND ...] [--fault-delay SECONDS]

          --root DIR                 the folder to serve (a relative path is taken from the current folder)
          --port N                   the loopback port (default 0: any free port)
          --quiet                    do not print a line per request
          --fault PATH-PREFIX=KIND   misbehave for paths that start with PATH-PREFIX ("/" for every path); the
                                     longest prefix wins; repeatable. KIND: none, server-error, refuse-connection,
                                     delay, cut-short, last-byte-missing, stall-halfway, throttle, wrong-bytes,
                                     not-found, ignore-ranges
          --fault-delay SECONDS      how long the delay fault holds a request back (default 30)
          --help                     show this text

        For example --fault /Android/=delay --fault-delay 5 serves every resource file 5 s late, so the loading
        screen can be watched. The first line printed is the server's base URL. Ctrl+C stops the server.
        """;

    /// <summary>Runs until the process is told to stop (Ctrl+C, SIGTERM) or <paramref name="stop"/> is cancelled.</summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error, CancellationToken stop = default)
    {
        DevServerOptions options;
        try
        {
            options = DevServerOptions.Parse(args);
        }
        catch (FormatException problem)
        {
            error.WriteLine($"devserver: {problem.Message} (see --help)");
            return Usage;
        }
        // Checked before the root so that --help works alone; a bad option elsewhere on the line
        // has already returned Usage.
        if (options.ShowHelp)
        {
            output.WriteLine(Help);
            return Ok;
        }
        if (options.Root is not { } root)
        {
            error.WriteLine("devserver: --root DIR is required (see --help)");
            return Usage;
        }

        var serverOptions = new ContentServerOptions { Port = options.Port, RequestLog = options.Quiet ? null : output };
        // Replaced only when given, so the default stays defined in one place,
        // ContentServerOptions.
        if (options.FaultDelay is { } delay)
        {
            serverOptions = serverOptions with { FaultDelay = delay };
        }
        ContentServer server;
        try
        {
            server = await ContentServer.StartAsync(root, serverOptions);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // A missing folder arrives here too, since DirectoryNotFoundException is an
            // IOException. Other exception types pass on to the caller.
            error.WriteLine($"devserver: {exception.Message}");
            return StartupError;
        }
        await using (server)
        {
            // Set before the URL is printed, so a client that waits for that line meets the faults
            // from its first request. List order matters: for one prefix, the last entry stands.
            foreach (var (prefix, fault) in options.Faults)
            {
                server.SetFault(prefix, fault);
            }
            output.WriteLine(server.BaseUrl);
            // Flushed at once because a program that started this one may be waiting for the line
            // to learn which port was picked.
            output.Flush();
            await server.WaitForShutdownAsync(stop);
        }
        return Ok;
    }
}
