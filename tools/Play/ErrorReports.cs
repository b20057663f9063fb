using Microsoft.Data.Sqlite;
using Tidepool.ReportServer.Collector;

namespace Tidepool.Play;

/// <summary>
/// The session's error-report collector: on loopback, 100 ports above the content server (below it near the top of
/// the range), its database "reports.db" in the publish folder, so reports outlive the session.
/// </summary>
internal static class ErrorReports
{
    public const int PortOffset = 100;
    public const string DatabaseFileName = "reports.db";

    public static int PortFor(int contentPort) => contentPort + PortOffset <= 65535 ? contentPort + PortOffset : contentPort - PortOffset;

    /// <summary>The collector's URL that the published client.config names.</summary>
    public static string UrlFor(int contentPort) => $"http://127.0.0.1:{PortFor(contentPort)}";

    /// <summary>Starts the collector; null, with the reason printed, when it cannot start (the game still runs, its reports are lost).</summary>
    public static async Task<ReportCollector?> StartAsync(int contentPort, string outputFolder, TextWriter output)
    {
        var database = Path.Combine(outputFolder, DatabaseFileName);
        try
        {
            var collector = await ReportCollector.StartAsync(new ReportCollectorOptions { DatabasePath = database, Port = PortFor(contentPort) });
            output.WriteLine($"error reports on {collector.BaseUrl} (kept in {database})");
            return collector;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or SqliteException)
        {
            output.WriteLine($"warning: no error-report collector on port {PortFor(contentPort)}: {error.Message}");
            return null;
        }
    }
}
