namespace Tidepool.Play.Watch;

/// <summary>
/// The files of one change to the game's sources, a burst of saves taken together, and what they call for:
/// code under GameLogic/ is built again; content and package files are only published again.
/// </summary>
internal sealed record SourceChanges(IReadOnlyList<string> Paths)
{
    public const string CodeFolderName = "GameLogic";

    private static readonly string[] s_buildOutputFolders = ["bin", "obj"];

    /// <summary>Whether a path under the game folder is a source the watch cares about: not build output, nor an editor's swap or backup file.</summary>
    public static bool IsSource(string gameFolder, string path)
    {
        var parts = Path.GetRelativePath(gameFolder, path).Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        if (parts[0] == ".." || Path.IsPathRooted(parts[0]))
        {
            return false;
        }
        if (parts[0] == CodeFolderName && parts.Length > 1 && s_buildOutputFolders.Contains(parts[1]))
        {
            return false;
        }
        var name = parts[^1];
        return !name.StartsWith('.') && !name.EndsWith('~') && !name.EndsWith(".swp", StringComparison.OrdinalIgnoreCase)
            && !name.EndsWith(".tmp", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Whether any of the files is the game's code, so GameLogic must be built again.</summary>
    public bool TouchesCode(string gameFolder) =>
        Paths.Any(path => Path.GetRelativePath(gameFolder, path).Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar)[0] == CodeFolderName);
}
