using Tidepool.Engine.Routines;

namespace Orvik;

/// <summary>
/// The cache as the last completed update left it: its manifest and the length of every file in the cache folder.
/// Read on worker threads while the announced manifest is still on its way, the manifest and the lengths side by side:
/// for a cache of many thousand files, the lengths cost more than anything else the comparison does. Waited on by the
/// routine that compares.
/// </summary>
internal sealed class CachedState : IWaitObject
{
    private readonly System.Threading.Tasks.Task<(UpdateManifest Manifest, Dictionary<string, long> Sizes, bool Listed)> m_work;

    private CachedState(System.Threading.Tasks.Task<(UpdateManifest, Dictionary<string, long>, bool)> work) => m_work = work;

    public bool KeepWaiting => !m_work.IsCompleted;

    /// <summary>The cached manifest; empty when there is none or it cannot be read. Only once the reading is done.</summary>
    public UpdateManifest Manifest => m_work.Result.Manifest;

    /// <summary>
    /// Starts reading the manifest at <paramref name="manifestPath"/> and the lengths of the files under
    /// <paramref name="folder"/>, where the files of the manifest's items lie under <paramref name="cacheNameOf"/> of them;
    /// <paramref name="signal"/> is raised when done.
    /// </summary>
    public static CachedState Read(IFileIOAdapter adapter, string folder, string manifestPath, Func<UpdateItem, string> cacheNameOf, CompletionSignal signal)
    {
        var exists = Exists(adapter, manifestPath);
        var manifest = System.Threading.Tasks.Task.Run(() =>
        {
            var read = new UpdateManifest();
            if (exists)
            {
                read.Load(manifestPath);
            }
            return read;
        });
        // Without a cached manifest no length is asked for.
        var listing = exists
            ? System.Threading.Tasks.Task.Run(() => CacheListing.Sizes(folder))
            : System.Threading.Tasks.Task.FromResult<Dictionary<string, long>?>([]);
        var work = System.Threading.Tasks.Task.WhenAll(manifest, listing).ContinueWith(_ =>
            // One file at a time only where the folder could not be listed.
            (manifest.Result, listing.Result ?? SizesOneByOne(adapter, folder, manifest.Result.Items.Select(cacheNameOf)), exists && listing.Result is not null),
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        work.ContinueWith(_ => signal.Raise(), TaskContinuationOptions.ExecuteSynchronously);
        return new CachedState(work);
    }

    /// <summary>
    /// What earlier transfers left in the cache folder, from the listing of its files; null when the folder was not
    /// listed as a whole. Only once the reading is done.
    /// </summary>
    public CacheFolderScan? FolderScan(string folder, string manifestName) =>
        m_work.Result.Listed ? CacheFiles.ScanListed(folder, m_work.Result.Sizes.Keys, manifestName) : null;

    /// <summary>The length of the cached file of this cache name; null when it is missing or cannot be read.</summary>
    public long? SizeOf(string cacheName) => m_work.Result.Sizes.TryGetValue(CacheListing.Listed(cacheName), out var size) ? size : null;

    private static Dictionary<string, long> SizesOneByOne(IFileIOAdapter adapter, string folder, IEnumerable<string> names)
    {
        var sizes = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            try
            {
                sizes[CacheListing.Listed(name)] = adapter.File_Size($"{folder}/{name}", false);
            }
            catch (Exception)
            {
                // Missing, a folder, or unreadable: the file is downloaded again.
            }
        }
        return sizes;
    }

    private static bool Exists(IFileIOAdapter adapter, string path)
    {
        try
        {
            return adapter.File_Exists(path);
        }
        catch (Exception)
        {
            // As a missing manifest: everything the announced one lists is downloaded.
            return false;
        }
    }
}
