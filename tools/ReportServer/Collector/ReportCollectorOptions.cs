using System.Net;

namespace Tidepool.ReportServer.Collector;

/// <summary>Where the collector listens and keeps its reports.</summary>
public sealed record ReportCollectorOptions
{
    public const int DefaultPort = 47900;

    /// <summary>The SQLite file; made with its table on first start.</summary>
    public required string DatabasePath { get; init; }

    /// <summary>The port; 0 picks a free one.</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>The address to listen on; loopback unless a team serves its collector to other machines.</summary>
    public IPAddress Address { get; init; } = IPAddress.Loopback;

    /// <summary>The largest upload taken; reports are a few kilobytes.</summary>
    public long MaxUploadBytes { get; init; } = 1 << 20;
}
