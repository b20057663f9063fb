namespace Tidepool.ReportServer.Collector;

/// <summary>One uploaded report as the collector keeps it.</summary>
/// <param name="Hash">40 upper-case hexadecimal digits of the SHA-1 of the summary followed by the stack trace.</param>
/// <param name="Device">The client's platform and locale.</param>
public sealed record ReceivedReport(string Hash, string Summary, string StackTrace, string ClientVersion, string Device);
