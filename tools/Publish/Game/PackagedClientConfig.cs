using Tidepool.Publish.Code;
using Tidepool.Publish.Config;

namespace Tidepool.Publish.Game;

/// <summary>
/// The client.config that goes into the application package: the content folder's one with the enciphered
/// content-server lists and the error-report collector of [Application], and the code signing key of [Hotload].
/// </summary>
public static class PackagedClientConfig
{
    public const string FileName = "client.config";
    public const string SecretKeyName = "SecretKey";
    public const string ErrorReportUrlName = "ErrorReportUrl";

    /// <summary>Writes the packaged copy to <paramref name="target"/>.</summary>
    /// <exception cref="PublishException">The source is missing, a URL is not usable, or the file cannot be written.</exception>
    public static void Write(string source, string target, IReadOnlyList<string> baseUrls, string errorReportUrl, string publicKey)
    {
        if (!File.Exists(source))
        {
            throw new PublishException($"client.config not found: {source}");
        }
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(source, target, overwrite: true);
        // The client deciphers with the key its own config names, so the lists are enciphered with that one.
        var key = ApplicationEntry(File.ReadAllLines(source), SecretKeyName) ?? UrlListCipher.DefaultKey;
        ClientConfigWriter.Write(target, baseUrls, key);
        ClientConfigWriter.WriteEntry(target, ErrorReportUrlName, CheckedErrorReportUrl(errorReportUrl));
        PublicKeyEntry.Write(target, publicKey);
    }

    private static string CheckedErrorReportUrl(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? url.TrimEnd('/')
            : throw new PublishException($"the error-report URL must be an absolute http or https URL: '{url}'");

    // The last "key = value" of [Application], its quotes removed, as the client variables read it.
    private static string? ApplicationEntry(string[] lines, string key)
    {
        string? found = null;
        var section = "";
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (line.Length >= 2 && line[0] == '[' && line[^1] == ']')
            {
                section = line[1..^1].Trim();
                continue;
            }
            var equals = line.IndexOf('=');
            if (equals > 0 && line[0] != ';' && section.Equals(ClientConfigWriter.Section, StringComparison.OrdinalIgnoreCase)
                && line[..equals].Trim().Equals(key, StringComparison.OrdinalIgnoreCase))
            {
                var value = line[(equals + 1)..].Trim();
                found = value.Length >= 2 && value[0] == '"' && value[^1] == '"' ? value[1..^1] : value;
            }
        }
        return found;
    }
}
