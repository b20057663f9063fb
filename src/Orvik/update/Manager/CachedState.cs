using Tidepool.Engine.Routines;

namespace Orvik;

/// <summary>
/// The cache as the last completed update left it: its manifest, the length of each file it lists, and what earlier
/// transfers left in the cache folder. Read on worker threads while the announced manifest is still on its way: the
/// lengths as the manifest names the files, the look through the folder beside them. For a cache of many
/// thousand files these cost more than anything else the comparison does. Waited on by the routine that compares.
/// </summary>
internal sealed class CachedState : IWaitObject
{
    private readonly System.Threading.Tasks.Task<(UpdateManifest Manifest, long[] Lengths)> m_files;
    private readonly System.Threading.Tasks.Task<CacheFolderScan>? m_scan;

    private CachedState(System.Threading.Tasks.Task<(UpdateManifest, long[])> files, System.Threading.Tasks.Task<CacheFolderScan>? scan) =>
        (m_files, m_scan) = (files, scan);

    public bool KeepWaiting => !m_files.IsCompleted || m_scan is { IsCompleted: false };

    /// <summary>The cached manifest; empty when there is none or it cannot be read. Only once the reading is done.</summary>
    public UpdateManifest Manifest => m_files.Result.Manifest;

    /// <summary>
    /// What earlier transfers left in the cache folder; null when there was no cached manifest, so that nothing was
    /// looked for yet. Only once the reading is done.
    /// </summary>
    public CacheFolderScan? FolderScan => m_scan?.Result;

    /// <summary>
    /// Starts reading the manifest <paramref name="manifestName"/> in <paramref name="folder"/>, the lengths of the
    /// files it lists, which lie under <paramref name="cacheNameOf"/> of its items, and what transfers left there;
    /// <paramref name="signal"/> is raised when all is done.
    /// </summary>
    public static CachedState Read(IFileIOAdapter adapter, string folder, string manifestName, Func<UpdateItem, string> cacheNameOf, CompletionSignal signal)
    {
        var manifestPath = $"{folder}/{manifestName}";
        var exists = Exists(adapter, manifestPath);
        var files = System.Threading.Tasks.Task.Run(() =>
        {
            var manifest = new UpdateManifest();
            if (!exists)
            {
                // Without a cached manifest no length is asked for.
                return (manifest, Array.Empty<long>());
            }
            // The lengths are asked for while the rest of the manifest is still being read.
            var lengths = CacheFileLengths.Under(adapter, folder);
            manifest.Load(manifestPath, item => lengths.Add(cacheNameOf(item)));
            return (manifest, lengths.Finish());
        });
        var scan = exists ? System.Threading.Tasks.Task.Run(() => CacheFiles.ScanFolder(folder, manifestName)) : null;
        var all = scan is null ? (System.Threading.Tasks.Task)files : System.Threading.Tasks.Task.WhenAll(files, scan);
        all.ContinueWith(_ => signal.Raise(), TaskContinuationOptions.ExecuteSynchronously);
        return new CachedState(files, scan);
    }

    /// <summary>
    /// The length of the cached file of the cached manifest's item at <paramref name="index"/>; null when it is missing
    /// or cannot be read. Only once the reading is done.
    /// </summary>
    public long? LengthAt(int index) => m_files.Result.Lengths[index] is var length and not CacheFileLengths.Missing ? length : null;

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
