using System.Globalization;
using Tidepool.Engine.Device;

namespace Orvik;

/// <summary>What checking a cached copy found: whether it matches, or why it could not be read.</summary>
internal readonly record struct CachedCopyCheck(bool Matches, string? ReadError);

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
    /// The bodies that transfers left anywhere under <paramref name="folder"/>, by the cache file they were for (with '/'
    /// as the separator), found in one pass over the folder however many files it holds.
    /// </summary>
    public static Dictionary<string, List<string>> FindParts(string folder)
    {
        var parts = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        if (!Directory.Exists(folder))
        {
            return parts;
        }
        try
        {
            foreach (var part in Directory.EnumerateFiles(folder, "*" + PartExtension, SearchOption.AllDirectories))
            {
                var numbered = part[..^PartExtension.Length];
                var dot = numbered.LastIndexOf('.');
                if (dot <= 0 || !int.TryParse(numbered.AsSpan(dot + 1), NumberStyles.None, CultureInfo.InvariantCulture, out _))
                {
                    continue;
                }
                var key = SeparatorsAsSlash(numbered[..dot]);
                if (!parts.TryGetValue(key, out var list))
                {
                    parts[key] = list = [];
                }
                list.Add(part);
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.UpdateManager.Warning("could not look for leftover transfer files in {0}: {1}", folder, error.Message);
        }
        return parts;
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
