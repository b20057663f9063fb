/*
 * Drops each existing entry for the key from the section, then inserts one fresh entry and writes
 * the whole text back. Since removal comes first, repeated runs and duplicate entries still end
 * with a single one.
 */
using Tidepool.Engine.Device;

namespace Tidepool.Publish.Code;

/// <summary>
/// Sets "Hotload.PublicKey" in a client.config that goes into the application package; every other line is kept.
/// </summary>
public static class PublicKeyEntry
{
    public const string Section = "Hotload";
    public const string Key = "PublicKey";

    /// <exception cref="PublishException">The file cannot be read or written.</exception>
    public static void Write(string path, string publicKey)
    {
        try
        {
            var lines = File.Exists(path) ? File.ReadAllLines(path).ToList() : [];
            string? section = null;
            // The predicate carries the current section from line to line, so it depends on the
            // list being visited in order; the same key under another header stays.
            lines.RemoveAll(line =>
            {
                var trimmed = line.Trim();
                if (trimmed.StartsWith('[') && trimmed.EndsWith(']'))
                {
                    section = trimmed[1..^1];
                    return false;
                }
                // The first '=' ends the key, so Base64 padding in the value does not matter.
                var equals = trimmed.IndexOf('=');
                return section == Section && equals > 0 && trimmed[..equals].Trim() == Key;
            });
            var entry = $"{Key} = {publicKey}";
            var header = lines.FindIndex(line => line.Trim() == $"[{Section}]");
            if (header >= 0)
            {
                // Right below the first matching header, the entry cannot fall into a later
                // section.
                lines.Insert(header + 1, entry);
            }
            else
            {
                // An empty file, or one already ending in a blank line, gets no separator.
                if (lines.Count > 0 && lines[^1].Trim().Length > 0)
                {
                    lines.Add("");
                }
                lines.AddRange([$"[{Section}]", entry]);
            }
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            AtomicFile.WriteAllText(path, string.Join('\n', lines) + "\n");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new PublishException($"cannot write the public key into {path}: {error.Message}", error);
        }
    }
}
