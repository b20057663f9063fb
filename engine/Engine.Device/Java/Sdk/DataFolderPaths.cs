namespace Tidepool.Engine.Device;

/// <summary>Paths given to the SDK manager, resolved inside the application's data folder or refused.</summary>
internal static class DataFolderPaths
{
    /// <exception cref="JavaException">The path leaves the folder (a "java.io.IOException").</exception>
    public static string Resolve(string folder, string given)
    {
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, given));
        if (!IsInside(root, full))
        {
            throw new JavaException("java.io.IOException", $"'{given}' is outside the application's data folder");
        }
        return full;
    }

    /// <summary>Whether <paramref name="path"/> is <paramref name="root"/> or below it (both full paths).</summary>
    public static bool IsInside(string root, string path)
    {
        var trimmed = Path.TrimEndingDirectorySeparator(root);
        return path == trimmed || path.StartsWith(trimmed + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }
}
