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

    /// <summary>Removes the bodies that transfers of this file left behind, all but <paramref name="keep"/>.</summary>
    public static void DiscardParts(string cachePath, string? keep)
    {
        var folder = Path.GetDirectoryName(cachePath);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
        {
            return;
        }
        foreach (var part in Directory.GetFiles(folder, Path.GetFileName(cachePath) + ".*" + PartExtension))
        {
            if (keep is null || Path.GetFullPath(part) != Path.GetFullPath(keep))
            {
                Discard(part);
            }
        }
    }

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
