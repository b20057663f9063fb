using Tidepool.Engine.Routines;

namespace Orvik;

/// <summary>
/// The cache as the last completed update left it: its manifest and the length of every file that manifest lists.
/// Read on worker threads while the announced manifest is still on its way: for a cache of many thousand files,
/// asking the file system for each length costs more than anything else the comparison does, and the lengths are
/// asked for several at once. Waited on by the routine that compares.
/// </summary>
internal sealed class CachedState : IWaitObject
{
    private readonly System.Threading.Tasks.Task<(UpdateManifest Manifest, Dictionary<string, long?> Sizes)> m_work;

    private CachedState(System.Threading.Tasks.Task<(UpdateManifest, Dictionary<string, long?>)> work) => m_work = work;

    public bool KeepWaiting => !m_work.IsCompleted;

    /// <summary>The cached manifest; empty when there is none or it cannot be read. Only once the reading is done.</summary>
    public UpdateManifest Manifest => m_work.Result.Manifest;

    /// <summary>
    /// Starts reading the manifest at <paramref name="manifestPath"/> and the lengths of the files it lists, each at
    /// <paramref name="cachePathOf"/> of its item; <paramref name="signal"/> is raised when done.
    /// </summary>
    public static CachedState Read(IFileIOAdapter adapter, string manifestPath, Func<UpdateItem, string> cachePathOf, CompletionSignal signal)
    {
        var work = System.Threading.Tasks.Task.Run(() =>
        {
            var manifest = new UpdateManifest();
            if (Exists(adapter, manifestPath))
            {
                manifest.Load(manifestPath);
            }
            var items = manifest.Items.ToArray();
            var sizes = new long?[items.Length];
            Parallel.For(0, items.Length, index => sizes[index] = SizeOf(adapter, cachePathOf(items[index])));
            var byName = new Dictionary<string, long?>(items.Length, StringComparer.Ordinal);
            for (var index = 0; index < items.Length; index++)
            {
                byName[items[index].fileName] = sizes[index];
            }
            return (manifest, byName);
        });
        work.ContinueWith(_ => signal.Raise(), TaskContinuationOptions.ExecuteSynchronously);
        return new CachedState(work);
    }

    /// <summary>The length of the cached file of a listed name; null when it is missing or cannot be read.</summary>
    public long? SizeOf(string fileName) => m_work.Result.Sizes.TryGetValue(fileName, out var size) ? size : null;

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

    private static long? SizeOf(IFileIOAdapter adapter, string path)
    {
        try
        {
            return adapter.File_Size(path, false);
        }
        catch (Exception)
        {
            // Missing, a folder, or unreadable: the file is downloaded again.
            return null;
        }
    }
}
