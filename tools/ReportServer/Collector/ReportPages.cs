/*
 * Renders stored reports as complete HTML strings, without touching the database or the request.
 * Both pages share one pattern: Begin opens the document in a StringBuilder, the page method
 * appends its body, and End closes it and returns the text. Client-supplied text must go through
 * Encode on its way in, while counts and times are formatted with the invariant culture so that
 * the server's locale does not alter them.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Tidepool.ReportServer.Collector;

/// <summary>The collector's two pages: every report hash, newest first, and the full text of one. Every value is HTML-encoded.</summary>
public static class ReportPages
{
    private const string Style = """
        body { font-family: sans-serif; margin: 1.5em; }
        table { border-collapse: collapse; width: 100%; }
        th, td { border-bottom: 1px solid #ccc; padding: 0.3em 0.6em; text-align: left; vertical-align: top; }
        td.hash { font-family: monospace; }
        pre { background: #f4f4f4; padding: 1em; white-space: pre-wrap; }
        """;

    public static string List(IReadOnlyList<StoredReport> reports)
    {
        var page = Begin("Error reports");
        page.Append("<h1>Error reports</h1>\n");
        if (reports.Count == 0)
        {
            page.Append("<p id=\"empty\">No reports yet.</p>\n");
            return End(page);
        }
        page.Append("<table id=\"reports\">\n<tr><th>Summary</th><th>Count</th><th>Last seen</th><th>First seen</th><th>Version</th><th>Device</th><th>Hash</th></tr>\n");
        foreach (var report in reports)
        {
            // Relative to the list at "/", this leads to "/reports/{hash}"; the "../" link on the
            // report page leads back the same way.
            var link = "reports/" + report.Hash;
            page.Append("<tr class=\"report\">")
                .Append("<td><a href=\"").Append(Encode(link)).Append("\">").Append(Encode(FirstLine(report.Summary))).Append("</a></td>")
                .Append("<td class=\"count\">").Append(report.Count.ToString(CultureInfo.InvariantCulture)).Append("</td>")
                .Append("<td>").Append(Time(report.LastSeen)).Append("</td>")
                .Append("<td>").Append(Time(report.FirstSeen)).Append("</td>")
                .Append("<td>").Append(Encode(report.ClientVersion)).Append("</td>")
                .Append("<td>").Append(Encode(report.Device)).Append("</td>")
                .Append("<td class=\"hash\">").Append(report.Hash).Append("</td></tr>\n");
        }
        page.Append("</table>\n");
        return End(page);
    }

    public static string One(StoredReport report)
    {
        var page = Begin("Error report " + report.Hash);
        page.Append("<p><a href=\"../\">All reports</a></p>\n")
            .Append("<h1>").Append(Encode(FirstLine(report.Summary))).Append("</h1>\n")
            .Append("<p>Seen ").Append(report.Count.ToString(CultureInfo.InvariantCulture)).Append(" times, first ").Append(Time(report.FirstSeen))
            .Append(", last ").Append(Time(report.LastSeen)).Append("; version ").Append(Encode(report.ClientVersion))
            .Append(", device ").Append(Encode(report.Device)).Append("; hash <code>").Append(report.Hash).Append("</code></p>\n")
            .Append("<h2>Message</h2>\n<pre id=\"summary\">").Append(Encode(report.Summary)).Append("</pre>\n")
            .Append("<h2>Stack trace</h2>\n<pre id=\"stack\">").Append(Encode(report.StackTrace)).Append("</pre>\n");
        return End(page);
    }

    /// <summary>
    /// The title is encoded here, so callers pass it raw; Style is a constant and goes in as it
    /// stands.
    /// </summary>
    private static StringBuilder Begin(string title) =>
        new StringBuilder("<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\"><title>")
            .Append(Encode(title)).Append("</title><style>").Append(Style).Append("</style></head><body>\n");

    private static string End(StringBuilder page) => page.Append("</body></html>\n").ToString();

    /// <summary>
    /// Shortens a summary for links and headings; text without a line break is returned whole.
    /// </summary>
    private static string FirstLine(string text)
    {
        var end = text.IndexOf('\n');
        return end < 0 ? text : text[..end];
    }

    /// <summary>
    /// Converted to UTC before formatting, so 14:05:09 at offset +02:00 shows as 12:05:09 UTC.
    /// </summary>
    private static string Time(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture);

    private static string Encode(string text) => WebUtility.HtmlEncode(text);
}
