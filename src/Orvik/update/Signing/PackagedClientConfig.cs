namespace Orvik;

/// <summary>
/// Client variables as the application package ships them. Unlike <see cref="Vars"/> this never reads a copy
/// from the resource update's cache, so downloaded files cannot change what it answers.
/// </summary>
public static class PackagedClientConfig
{
    /// <summary>The packaged client.config's text; null when it cannot be read.</summary>
    public static string? ReadText()
    {
        try
        {
            using var download = FileUtils.LoadWWW(FileUtils.GetPackagedFileUrl(Vars.CONFIG_FILE_NAME));
            return download.Text;
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// The value of the full key ("Section.key", letter case counts) in a client.config's text; null when absent.
    /// The last entry of that key wins, as in the client variables; quoted values lose their quotes.
    /// </summary>
    public static string? Find(string text, string fullKey)
    {
        string? found = null;
        var section = "";
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length >= 2 && line[0] == '[' && line[^1] == ']')
            {
                section = line[1..^1];
                continue;
            }
            var equals = line.IndexOf('=');
            if (line.Length == 0 || line[0] == ';' || equals < 0 || $"{section}.{line[..equals].Trim()}" != fullKey)
            {
                continue;
            }
            var value = line[(equals + 1)..].Trim();
            found = value.Length >= 3 && value[0] == '"' && value[^1] == '"' ? value[1..^1] : value;
        }
        return found;
    }
}
