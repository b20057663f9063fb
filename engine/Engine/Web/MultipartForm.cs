using System.Text;

namespace Tidepool.Engine.Web;

/// <summary>Text fields and files to post as multipart/form-data.</summary>
public sealed class MultipartForm
{
    private readonly List<Part> _parts = [];

    /// <summary>The separator between parts; random so it never occurs in the data by chance.</summary>
    internal string Boundary { get; } = "----TidepoolFormBoundary" + Guid.NewGuid().ToString("N");

    internal string ContentType => "multipart/form-data; boundary=" + Boundary;

    public void AddField(string name, string value) =>
        _parts.Add(new Part(name, Encoding.UTF8.GetBytes(value), null, null));

    public void AddBinaryData(string fieldName, byte[] bytes, string fileName, string mimeType) =>
        _parts.Add(new Part(fieldName, bytes, fileName, mimeType));

    /// <summary>The request body: every part in the order added, then the closing boundary.</summary>
    internal byte[] ToBytes()
    {
        using var body = new MemoryStream();
        foreach (var part in _parts)
        {
            var header = new StringBuilder()
                .Append("--").Append(Boundary).Append("\r\n")
                .Append("Content-Disposition: form-data; name=\"").Append(Quote(part.Name)).Append('"');
            if (part.FileName is not null)
            {
                header.Append("; filename=\"").Append(Quote(part.FileName)).Append('"');
            }
            header.Append("\r\n");
            if (part.MimeType is not null)
            {
                header.Append("Content-Type: ").Append(part.MimeType).Append("\r\n");
            }
            header.Append("\r\n");
            body.Write(Encoding.UTF8.GetBytes(header.ToString()));
            body.Write(part.Bytes);
            body.Write("\r\n"u8);
        }
        body.Write(Encoding.ASCII.GetBytes("--" + Boundary + "--\r\n"));
        return body.ToArray();
    }

    // Quotes and line breaks would end the header value early; they are percent-encoded as browsers do.
    private static string Quote(string value) =>
        value.Replace("\"", "%22").Replace("\r", "%0D").Replace("\n", "%0A");

    private sealed record Part(string Name, byte[] Bytes, string? FileName, string? MimeType);
}
