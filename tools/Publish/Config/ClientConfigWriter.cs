using Tidepool.Engine.Device;

namespace Tidepool.Publish.Config;

/// <summary>
/// Sets the content-server lists of a "client.config": "Application.AppSecret" (where the version file and the
/// server list are fetched) and "Application.UpdateSecret" (where resource updates are fetched), both enciphered.
/// Every other line of an existing file is kept as it is.
/// </summary>
public static class ClientConfigWriter
{
    public const string Section = "Application";
    public static readonly string[] ServerListKeys = ["AppSecret", "UpdateSecret"];

    /// <summary>Writes the lists into the file at <paramref name="path"/>, creating it when missing.</summary>
    /// <param name="baseUrls">Absolute http or https URLs of content-server tree roots; a trailing '/' is dropped.</param>
    /// <exception cref="PublishException">No URL, a URL that is not absolute http(s) or holds ';', an empty key, or an unwritable file.</exception>
    public static void Write(string path, IReadOnlyList<string> baseUrls, string key)
    {
        if (key.Length == 0)
        {
            throw new PublishException("the key must not be empty");
        }
        var value = UrlListCipher.Encipher(CheckUrls(baseUrls), key);
        try
        {
            var lines = File.Exists(path) ? File.ReadAllLines(path).ToList() : [];
            foreach (var name in ServerListKeys)
            {
                SetEntry(lines, name, value);
            }
            var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
            Directory.CreateDirectory(folder);
            AtomicFile.WriteAllText(path, string.Join('\n', lines) + "\n");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new PublishException($"cannot write to {path}: {error.Message}", error);
        }
    }

    /// <summary>Sets one "key = value" entry of [Application] in the file at <paramref name="path"/>, keeping every other line.</summary>
    /// <exception cref="PublishException">The file cannot be read or written.</exception>
    public static void WriteEntry(string path, string key, string value)
    {
        try
        {
            var lines = File.Exists(path) ? File.ReadAllLines(path).ToList() : [];
            SetEntry(lines, key, value);
            AtomicFile.WriteAllText(path, string.Join('\n', lines) + "\n");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new PublishException($"cannot write to {path}: {error.Message}", error);
        }
    }

    private static List<string> CheckUrls(IReadOnlyList<string> baseUrls)
    {
        if (baseUrls.Count == 0)
        {
            throw new PublishException("at least one content-server base URL is needed");
        }
        var checkedUrls = new List<string>(baseUrls.Count);
        foreach (var url in baseUrls)
        {
            var ok = Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
            if (!ok || url.Contains(';'))
            {
                throw new PublishException($"content-server base URL must be an absolute http or https URL without ';': '{url}'");
            }
            checkedUrls.Add(url.TrimEnd('/'));
        }
        return checkedUrls;
    }

    /// <summary>Replaces every "key = ..." line of the section, or adds one after the last line of its first occurrence or a new section.</summary>
    private static void SetEntry(List<string> lines, string key, string value)
    {
        var entry = $"{key} = {value}";
        string? section = null;
        var found = false;
        for (var i = 0; i < lines.Count; i++)
        {
            if (SectionName(lines[i]) is { } name)
            {
                section = name;
                continue;
            }
            var trimmed = lines[i].Trim();
            var equals = trimmed.IndexOf('=');
            if (section == Section && equals > 0 && trimmed[..equals].Trim() == key)
            {
                lines[i] = entry;
                found = true;
            }
        }
        if (found)
        {
            return;
        }
        var header = lines.FindIndex(line => SectionName(line) == Section);
        if (header < 0)
        {
            if (lines.Count > 0 && lines[^1].Trim().Length > 0)
            {
                lines.Add("");
            }
            lines.Add($"[{Section}]");
            lines.Add(entry);
            return;
        }
        var last = header;
        for (var i = header + 1; i < lines.Count && SectionName(lines[i]) is null; i++)
        {
            if (lines[i].Trim().Length > 0)
            {
                last = i;
            }
        }
        lines.Insert(last + 1, entry);
    }

    private static string? SectionName(string line)
    {
        var trimmed = line.Trim();
        return trimmed.Length >= 2 && trimmed[0] == '[' && trimmed[^1] == ']' ? trimmed[1..^1] : null;
    }
}
