using System.Globalization;
using System.IO.Enumeration;
using Tidepool.Engine.Device;

namespace Orvik;

/// <summary>What checking a cached copy found: whether it matches, or why it could not be read.</summary>
internal readonly record struct CachedCopyCheck(bool Matches, string? ReadError);

/// <summary>
/// What earlier runs left in a cache folder: the bodies of transfers by the cache file they were for (with '/' as the
/// separator), and whether any other file than the cached manifest lies there.
/// </summary>
internal sealed record CacheFolderScan(Dictionary<string, List<string>> Parts, bool HoldsFiles);

/// <summary>Checks and places resource files in the update cache. Safe to call from a worker thread; never throws.</summary>
internal static class CacheFiles
{
    public static bool Md5Matches(string actual, string expected) => string.Equals(actual, expected, StringComparison.OrdinalIgnoreCase);

    public static CachedCopyCheck CheckCachedCopy(IFileIOAdapter adapter, string cachePath, string md5)
    {
        try
        {
            using var stream = adapter.File_OpenRead(cachePath);
            return new CachedCopyCheck(Md5Matches(CryptoUtils.MD5Encrypt(stream), md5), null);
        }
        catch (Exception error)
        {
            return new CachedCopyCheck(false, error.Message);
        }
    }

    /// <summary>Gives a received file its real name; the error text when the disk refused.</summary>
    public static string? Commit(string partPath, string cachePath)
    {
        try
        {
            AtomicFile.MoveIntoPlace(partPath, cachePath);
            return null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return error.Message;
        }
    }

    private const string PartExtension = ".part";

    /// <summary>Where transfer number <paramref name="number"/> of a file receives its body, beside the cache file.</summary>
    public static string PartPath(string cachePath, int number) => $"{cachePath}.{number}{PartExtension}";

    /// <summary>
    /// Looks through everything under <paramref name="folder"/> in one pass, however many files it holds, for the bodies
    /// that transfers left and for cached files; <paramref name="manifestName"/> in the folder itself does not count as one.
    /// </summary>
    public static CacheFolderScan ScanFolder(string folder, string manifestName)
    {
        var parts = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        if (!Directory.Exists(folder))
        {
            return new CacheFolderScan(parts, false);
        }
        var holdsFiles = false;
        try
        {
            var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
            // Only the bodies become strings; any other file just marks the folder as holding files.
            var found = new FileSystemEnumerable<string>(folder, (ref FileSystemEntry entry) => entry.ToSpecifiedFullPath(),
                new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0, IgnoreInaccessible = false })
            {
                ShouldIncludePredicate = (ref FileSystemEntry entry) =>
                {
                    if (entry.IsDirectory)
                    {
                        return false;
                    }
                    if (entry.FileName.EndsWith(PartExtension, StringComparison.Ordinal))
                    {
                        return true;
                    }
                    holdsFiles |= !(entry.Directory.Length == root.Length && entry.FileName.SequenceEqual(manifestName));
                    return false;
                },
            };
            foreach (var part in found)
            {
                holdsFiles |= !AddPart(parts, part);
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.UpdateManager.Warning("could not look for leftover transfer files in {0}: {1}", folder, error.Message);
            // What could not be seen may be there.
            holdsFiles = true;
        }
        return new CacheFolderScan(parts, holdsFiles);
    }

    // Files a transfer's body under the cache file it was for; false for a ".part" file that no transfer names so.
    private static bool AddPart(Dictionary<string, List<string>> parts, string part)
    {
        var numbered = part[..^PartExtension.Length];
        var dot = numbered.LastIndexOf('.');
        if (dot <= 0 || !int.TryParse(numbered.AsSpan(dot + 1), NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            return false;
        }
        var key = SeparatorsAsSlash(numbered[..dot]);
        if (!parts.TryGetValue(key, out var list))
        {
            parts[key] = list = [];
        }
        list.Add(part);
        return true;
    }

    /// <summary>Removes the bodies found for this cache file, all but <paramref name="keep"/>.</summary>
    public static void DiscardParts(Dictionary<string, List<string>> parts, string cachePath, string? keep)
    {
        if (!parts.Remove(SeparatorsAsSlash(cachePath), out var leftovers))
        {
            return;
        }
        foreach (var part in leftovers)
        {
            if (keep is null || SeparatorsAsSlash(part) != SeparatorsAsSlash(keep))
            {
                Discard(part);
            }
        }
    }

    private static string SeparatorsAsSlash(string path) => path.Replace('\\', '/');

    /// <summary>Removes what a failed or refused transfer left beside the cache file.</summary>
    public static void Discard(string partPath)
    {
        try
        {
            File.Delete(partPath);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.UpdateManager.Warning("could not remove {0}: {1}", partPath, error.Message);
        }
    }
}
