/*
 * Turns the command line into collector options, starts a ReportCollector with them and keeps it
 * running until shutdown. Options are read left to right over preset defaults, and the first bad
 * one ends the run with Usage before anything is started. A collector that starts has its base URL
 * printed, is awaited, and is disposed before Ok is returned.
 */
using System.Globalization;
using System.Net;
using Microsoft.Data.Sqlite;
using Tidepool.ReportServer.Collector;

namespace Tidepool.ReportServer;

/// <summary>The command line: collects error reports until stopped.</summary>
internal static class ReportServerCommand
{
    public const int Ok = 0;
    public const int StartupError = 1;
    public const int Usage = 64;

    private const string Help =
        """
        Collects the client's error reports and lists them on a web page.

        Usage: ReportServer [--db FILE] [--port N] [--address IP]

          --db FILE      the SQLite file of the reports, made on first start (default: reports.db)
          --port N       the port (default 47900; 0: any free port)
          --address IP   the address to listen on (default 127.0.0.1; give 0.0.0.0 only on a trusted network)
          --help         show this text

        Clients upload to BASE/submit/; BASE/ lists the reports. The first line printed is BASE.
        Ctrl+C stops the server.
        """;

    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error, CancellationToken stop = default)
    {
        var database = "reports.db";
        var port = ReportCollectorOptions.DefaultPort;
        var address = IPAddress.Loopback;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h":
                    output.WriteLine(Help);
                    return Ok;
                // The length guard sends a trailing "--db" without a value to the default case,
                // which reports it as incomplete. The next argument is taken as it stands, even if
                // it looks like an option.
                case "--db" when i + 1 < args.Length:
                    database = args[++i];
                    break;
                case "--port" when i + 1 < args.Length:
                    // NumberStyles.None admits digits only, so "-1" and " 80" fail to parse, while
                    // 65536 parses and fails the upper bound. The index has already moved, so the
                    // message quotes the value.
                    if (!int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
                    {
                        error.WriteLine($"reportserver: --port needs a number from 0 to 65535, not '{args[i]}'");
                        return Usage;
                    }
                    break;
                case "--address" when i + 1 < args.Length:
                    if (!IPAddress.TryParse(args[++i], out address!))
                    {
                        error.WriteLine($"reportserver: --address needs an IP address, not '{args[i]}'");
                        return Usage;
                    }
                    break;
                default:
                    error.WriteLine($"reportserver: unknown or incomplete option '{args[i]}' (see --help)");
                    return Usage;
            }
        }

        ReportCollector collector;
        // Only these three exception types become a one-line message and StartupError; others
        // propagate to the caller.
        try
        {
            collector = await ReportCollector.StartAsync(new ReportCollectorOptions { DatabasePath = database, Port = port, Address = address });
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or SqliteException)
        {
            error.WriteLine($"reportserver: {exception.Message}");
            return StartupError;
        }
        await using (collector)
        {
            output.WriteLine(collector.BaseUrl);
            // Flushed before the long wait, so a process reading buffered output gets the URL at
            // once.
            output.Flush();
            await collector.WaitForShutdownAsync(stop);
        }
        return Ok;
    }
}
