namespace Orvik;

/// <summary>Tells whether a file name from a manifest or a configuration stays inside the folder it is meant for.</summary>
public static class CacheFileNames
{
    /// <summary>
    /// True for a relative path that climbs out nowhere and names something below the folder: not rooted, no drive
    /// or stream colon, no NUL, no segment of dots (with '/' and '\' both taken as separators) other than ".", and
    /// at least one segment that is a name. Such a path joined to any folder stays under it, so nothing is resolved
    /// against the file system: a manifest of many thousand entries is checked without building a path per entry.
    /// </summary>
    public static bool IsSafe(string? fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName[0] is '/' or '\\' || fileName.Contains(':') || fileName.Contains('\0'))
        {
            return false;
        }
        var named = false;
        foreach (var range in fileName.AsSpan().SplitAny(FileUtils.FOLDER_SEPARATOR_CHARS))
        {
            var segment = fileName.AsSpan(range);
            if (segment.IsEmpty || segment is ".")
            {
                continue;
            }
            // "..", and names some platforms shorten to it or to nothing ("...", ". .").
            if (segment.TrimEnd(". ").IsEmpty)
            {
                return false;
            }
            named = true;
        }
        return named && !Path.IsPathRooted(fileName);
    }
}
