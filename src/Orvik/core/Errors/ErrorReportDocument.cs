/*
 * Turns one logged message and its stack trace into the XML text that ErrorReporter uploads as a
 * form file. Build works only from its arguments, with the application's details gathered
 * beforehand into Facts, and appends the elements in a fixed order through Line and Pair.
 */
using System.Text;

namespace Orvik;

/// <summary>The XML document of one error report, one element per line, as the collector reads it.</summary>
internal static class ErrorReportDocument
{
    public readonly record struct Facts(string Version, string ProductName, string Platform, string EngineVersion, bool Genuine, string Locale);

    public static string Build(string message, string stackTrace, string hash, in Facts facts)
    {
        // The capacity is only a starting size; the builder grows past it as needed.
        var text = new StringBuilder(256 + message.Length + stackTrace.Length);
        Line(text, "<?xml version=\"1.0\" encoding=\"utf-8\"?>");
        Line(text, "<ReportedIssue>");
        // Escape replaces ampersands before angle brackets; in the other order the ampersand of a
        // fresh &lt; would be escaped again, giving &amp;lt;.
        Line(text, "\t<Summary>" + Escape(message) + "</Summary>");
        Line(text, "\t<Assertion>" + Escape(stackTrace) + "</Assertion>");
        // The same hash by which ErrorReporter skips reports it has already handled.
        Line(text, "\t<HashBlock>" + hash + "</HashBlock>");
        Line(text, "\t <BuildNumber>" + facts.Version + "</BuildNumber>");
        Line(text, "\t<Module>" + facts.ProductName + "</Module>");
        Line(text, "\t<EnteredBy>0</EnteredBy>");
        Line(text, "\t<IssueType>Exception</IssueType>");
        Line(text, "\t<ProjectId>0</ProjectId>");
        Line(text, "\t<Metadata><NameValuePairs>");
        Pair(text, "Build", facts.Version);
        Pair(text, "OS.Platform", facts.Platform);
        Pair(text, "Engine.Version", facts.EngineVersion);
        Pair(text, "Engine.Genuine", facts.Genuine ? "True" : "False");
        Pair(text, "Locale", facts.Locale);
        Line(text, "\t</NameValuePairs></Metadata>");
        Line(text, "</ReportedIssue>");
        return text.ToString();
    }

    /// <summary>Character data as an element's inner text writes it.</summary>
    public static string Escape(string text) => text.Replace("&", "&amp;").Replace("<", "&lt;").Replace(">", "&gt;");

    private static void Pair(StringBuilder text, string name, string value) =>
        Line(text, "\t\t<NameValuePair><Name>" + name + "</Name><Value>" + value + "</Value></NameValuePair>");

    /// <summary>
    /// Ends lines with a bare line feed, so the text doesn't vary with the platform's newline.
    /// </summary>
    private static void Line(StringBuilder text, string line) => text.Append(line).Append('\n');
}
