namespace Orvik;

/// <summary>Tells whether a file name from a manifest or a configuration stays inside the folder it is meant for.</summary>
public static class CacheFileNames
{
    /// <summary>
    /// True for a relative path that climbs out nowhere: not rooted, no drive or stream colon, no ".." segment
    /// (with '/' and '\' both taken as separators), and still under <paramref name="folder"/> once resolved.
    /// </summary>
    public static bool IsSafe(string folder, string? fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName[0] is '/' or '\\' || fileName.Contains(':') || fileName.Contains('\0'))
        {
            return false;
        }
        foreach (var segment in fileName.Split(FileUtils.FOLDER_SEPARATOR_CHARS))
        {
            if (segment == "..")
            {
                return false;
            }
        }
        if (Path.IsPathRooted(fileName))
        {
            return false;
        }
        try
        {
            var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
            var target = Path.GetFullPath(Path.Combine(folder, fileName));
            return target.StartsWith(root, StringComparison.Ordinal) && target.Length > root.Length;
        }
        catch (Exception)
        {
            // A path the platform cannot resolve is not one to write to.
            return false;
        }
    }
}
