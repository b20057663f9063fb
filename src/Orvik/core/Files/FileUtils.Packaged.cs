namespace Orvik;

// Paths and URLs of packaged files.
public static partial class FileUtils
{
    private const string UrlSchemeMark = "://";

    /// <summary>The path a packaged file is read from: the resource update's copy if there is one, else the packaged file.</summary>
    /// <param name="isBundlePath">Has no effect.</param>
    public static string GetAssetPath(string fileName, bool isBundlePath = false)
    {
        if (CachedCopy(fileName) is { } cached)
        {
            return cached;
        }
        if (PlatformSettings.OS == OSCategory.Android)
        {
            return $"{EnginePlayer.Current.Application.DataPath}!assets/{fileName}";
        }
        return Path.Combine(IOAdapter.StreamingAssetsPath, fileName);
    }

    public static string GetFileUrl(string fileName) => GetFileUrl(fileName, out _);

    /// <summary>The URL a packaged file is fetched from with a web request.</summary>
    /// <param name="isCacheFlag">Whether the URL names the resource update's copy.</param>
    public static string GetFileUrl(string fileName, out bool isCacheFlag)
    {
        var cached = CachedCopy(fileName);
        isCacheFlag = cached is not null;
        return cached is not null ? PathToFileUrl(cached) : GetPackagedFileUrl(fileName);
    }

    /// <summary>The URL of the application package's own copy of a file, whatever the resource update holds.</summary>
    public static string GetPackagedFileUrl(string fileName) =>
        PlatformSettings.OS == OSCategory.Android
            ? $"{EnginePlayer.Current.Application.StreamingAssetsPath}/{fileName}"
            : PathToFileUrl($"{IOAdapter.StreamingAssetsPath}/{fileName}");

    /// <summary>A file:// URL for the path; a path that already is a URL stays as it is.</summary>
    public static string PathToFileUrl(string filePath)
    {
        if (filePath.Contains(UrlSchemeMark, StringComparison.Ordinal))
        {
            return filePath;
        }
        // A URL has no notion of a working folder, so a relative path is made absolute first.
        return "file://" + (Path.IsPathRooted(filePath) ? filePath : Path.GetFullPath(filePath));
    }

    // The resource update's copy of the file, when the update manager runs and the copy exists.
    private static string? CachedCopy(string fileName)
    {
        var manager = UpdateManager.Get();
        if (manager is null)
        {
            return null;
        }
        var cacheName = PlatformSettings.OS == OSCategory.WebGL ? BundleNameHash.Remove(fileName) : fileName;
        var path = manager.CachedFilePath(cacheName);
        return IOAdapter.File_Exists(path) ? path : null;
    }
}
