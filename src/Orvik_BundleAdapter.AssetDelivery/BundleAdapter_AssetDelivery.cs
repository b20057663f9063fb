using Orvik;
using Tidepool.Engine.Assets;

namespace Orvik_BundleAdapter;

/// <summary>
/// Opens a bundle from its resolved path when the file is there; otherwise copies it out of its asset pack
/// into the local cache folder and opens the copy.
/// </summary>
public class BundleAdapter_AssetDelivery : IBundleAdapter
{
    public const string assetPackNameHeader = "pack_";

    private const string BundleCacheFolderName = "Bundle";

    // The movie cache folder's name, as the asset loader names it.
    private const string MoviesFolderName = "Movies";

    public BaseBundleRequest LoadAssetBundleAsync(string assetBundleName, string path) =>
        new BundleRequest_AssetDelivery(assetBundleName, path);

    public void Unload(Bundle bundle, bool unloadAllLoadedObjects) => bundle.Close(unloadAllLoadedObjects);

    /// <summary>Where bundles fetched from asset packs are copied, ending with "/".</summary>
    public static string GetBundleCacheFolder() => Path.Combine(FileUtils.temporaryCachePath, BundleCacheFolderName) + "/";

    /// <summary>Where movies fetched from asset packs are copied, ending with "/".</summary>
    public static string GetMovieCacheFolder() => Path.Combine(FileUtils.temporaryCachePath, MoviesFolderName) + "/";

    /// <summary>Empties both cache folders: bundles first, then movies.</summary>
    public static void InitAssetDeliveryAdapter()
    {
        DeleteAndCreateCacheFolder(GetBundleCacheFolder());
        DeleteAndCreateCacheFolder(GetMovieCacheFolder());
    }

    /// <summary>
    /// The pack that holds a file: ".", "-" and "@" read as "_"; the text before the first "_" (before the
    /// second one for names starting with "atlas_"), after "pack_".
    /// </summary>
    public static string GetAssetPackNameByFileName(string fileFullName)
    {
        var text = fileFullName.Replace('.', '_').Replace('-', '_').Replace('@', '_');
        var end = text.IndexOf('_');
        if (end >= 0)
        {
            if (text.StartsWith("atlas_", StringComparison.Ordinal) && text.IndexOf('_', end + 1) is var second and >= 0)
            {
                end = second;
            }
            text = text[..end];
        }
        return assetPackNameHeader + text;
    }

    public static string GetAssetPackNameByFilePath(string fileFullPath) =>
        GetAssetPackNameByFileName(fileFullPath[(fileFullPath.LastIndexOfAny(FileUtils.FOLDER_SEPARATOR_CHARS) + 1)..]);

    private static void DeleteAndCreateCacheFolder(string folder)
    {
        Log.Asset.Debug("DeleteAndCreateCacheFolder :({0})", folder);
        try
        {
            if (FileUtils.IOAdapter.Directory_Exists(folder))
            {
                // The I/O adapter offers no removal.
                Directory.Delete(folder, recursive: true);
            }
            FileUtils.IOAdapter.Directory_CreateDirectory(folder);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.Asset.Error("DeleteAndCreateCacheFolder :({0}) failed: {1}", folder, error.Message);
        }
    }
}
