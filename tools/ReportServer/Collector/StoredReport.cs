namespace Tidepool.ReportServer.Collector;

/// <summary>The reports of one hash: how often they came, when first and last, and the latest one's facts.</summary>
public sealed record StoredReport(
    string Hash, long Count, DateTimeOffset FirstSeen, DateTimeOffset LastSeen, string ClientVersion, string Device, string Summary, string StackTrace);
