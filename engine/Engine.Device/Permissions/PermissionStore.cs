namespace Tidepool.Engine.Device;

/// <summary>
/// The file in which the device keeps its answers across starts, as a phone does until the application is
/// reinstalled: one line per permission, "granted NAME", "never NAME" (refused with "don't ask again") or
/// "asked NAME". Replaced whole through a temporary file, so a crash leaves the old or the new answers.
/// </summary>
internal sealed class PermissionStore(string path)
{
    private const string Granted = "granted";
    private const string Never = "never";
    private const string Asked = "asked";

    public string Path { get; } = path;

    /// <summary>Reads the kept answers into the sets; a missing file is a device that was never asked.</summary>
    /// <returns>Why the file could not be read, or null; lines of unknown kinds are skipped.</returns>
    public string? Load(HashSet<string> granted, HashSet<string> never, HashSet<string> asked)
    {
        string[] lines;
        try
        {
            if (!File.Exists(Path))
            {
                return null;
            }
            lines = File.ReadAllLines(Path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return $"cannot read the kept permission answers in {Path}: {error.Message}";
        }
        foreach (var line in lines)
        {
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            var set = space <= 0 ? null : line[..space] switch
            {
                Granted => granted,
                Never => never,
                Asked => asked,
                _ => null,
            };
            set?.Add(line[(space + 1)..].Trim());
        }
        return null;
    }

    /// <returns>Why the answers could not be kept, or null.</returns>
    public string? Save(HashSet<string> granted, HashSet<string> never, HashSet<string> asked)
    {
        var lines = granted.Order(StringComparer.Ordinal).Select(p => $"{Granted} {p}")
            .Concat(never.Order(StringComparer.Ordinal).Select(p => $"{Never} {p}"))
            .Concat(asked.Order(StringComparer.Ordinal).Select(p => $"{Asked} {p}"));
        var temporary = $"{Path}.{Guid.NewGuid():N}.tmp";
        try
        {
            File.WriteAllLines(temporary, lines);
            File.Move(temporary, Path, overwrite: true);
            return null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            File.Delete(temporary);
            return $"cannot keep the permission answers in {Path}: {error.Message}";
        }
    }
}
