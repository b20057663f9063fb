using System.Security.Cryptography;
using System.Text;
using System.Xml;

namespace Tidepool.ReportServer.Collector;

/// <summary>
/// Reads the "ReportedIssue" XML document a client uploads. The hash is worked out again from the summary and the
/// stack trace, so a client cannot file its report under another report's hash.
/// </summary>
public static class ReportDocument
{
    private static readonly XmlReaderSettings s_settings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        MaxCharactersInDocument = 4 << 20,
    };

    /// <exception cref="FormatException">Not a well-formed report document.</exception>
    public static ReceivedReport Read(Stream document)
    {
        string? summary = null, stackTrace = null, build = null, platform = null, locale = null;
        try
        {
            using var reader = XmlReader.Create(document, s_settings);
            reader.MoveToContent();
            if (reader.LocalName != "ReportedIssue")
            {
                throw new FormatException($"the root element is {reader.LocalName}, not ReportedIssue");
            }
            string? pairName = null;
            reader.Read();
            while (!reader.EOF)
            {
                // Reading an element's content moves past it, so the loop only steps on by itself over other nodes.
                if (reader.NodeType != XmlNodeType.Element)
                {
                    reader.Read();
                    continue;
                }
                switch (reader.LocalName)
                {
                    case "Summary":
                        summary = reader.ReadElementContentAsString();
                        break;
                    case "Assertion":
                        stackTrace = reader.ReadElementContentAsString();
                        break;
                    case "BuildNumber":
                        build = reader.ReadElementContentAsString().Trim();
                        break;
                    case "Name":
                        pairName = reader.ReadElementContentAsString();
                        break;
                    case "Value" when pairName == "OS.Platform":
                        platform = reader.ReadElementContentAsString();
                        break;
                    case "Value" when pairName == "Locale":
                        locale = reader.ReadElementContentAsString();
                        break;
                    default:
                        reader.Read();
                        break;
                }
            }
        }
        catch (XmlException error)
        {
            throw new FormatException($"the report is not well-formed XML: {error.Message}", error);
        }
        if (summary is null || stackTrace is null)
        {
            throw new FormatException("the report has no Summary or no Assertion");
        }
        var device = string.Join(' ', new[] { platform, locale }.Where(part => !string.IsNullOrEmpty(part)));
        return new ReceivedReport(Hash(summary + stackTrace), summary, stackTrace, build ?? "", device);
    }

    /// <summary>The report hash: SHA-1 of the UTF-8 text as 40 upper-case hexadecimal digits.</summary>
    public static string Hash(string text) => Convert.ToHexString(SHA1.HashData(Encoding.UTF8.GetBytes(text)));
}
