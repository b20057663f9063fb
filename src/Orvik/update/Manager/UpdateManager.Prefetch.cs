using Tidepool.Engine.Web;

namespace Orvik;

// Several files are on the wire at once: when a file's transfer starts, the transfers of the files after it are sent
// too, up to m_transfersInFlight in all, each into its own part file and hashed as it arrives. The download loop still
// takes the files one by one in the manifest's order, so a file is committed, counted in the progress and failed over
// at its turn exactly as if it had been fetched alone. Only the first attempt of a file is sent early, and only on the
// happy path: after any failed attempt the transfers sent early are dropped, so every later file starts on the server
// the failure moved to.
public partial class UpdateManager
{
    /// <summary>
    /// Most transfers on the wire at once, the one the loop waits for included. A phone on a mobile network gains
    /// little from more; values below 1 count as 1.
    /// </summary>
    public int m_transfersInFlight = 6;

    private sealed record EarlyTransfer(string Url, string PartPath, WebRequest Transfer);

    private readonly Dictionary<int, EarlyTransfer> m_earlyTransfers = [];

    // Items up to this index were considered for an early transfer; later ones were not yet.
    private int m_earlyConsidered = -1;

    // Sends the transfers of the files after the one at `index`, up to the limit in flight.
    private void PrepareEarlyTransfers(List<UpdateItem> updateList, int index)
    {
        if (!string.IsNullOrEmpty(m_error) || m_skipDownloading || GetTryCount() == 0)
        {
            return;
        }
        var end = Math.Min(updateList.Count, index + Math.Max(1, m_transfersInFlight));
        for (var next = Math.Max(index + 1, m_earlyConsidered + 1); next < end; next++)
        {
            m_earlyConsidered = next;
            var item = updateList[next];
            var cacheName = CacheName(item);
            var cachePath = CachedFilePath(cacheName);
            // A cached copy must be checked first, and an unsafe name is refused there, so both keep the plain order.
            if (!CacheFileNames.IsSafe(cacheName) || FileExists(cachePath))
            {
                continue;
            }
            var url = DownloadURI(item.fileName, Md5Tag(item));
            Log.UpdateManager.Info("Download {0}", url);
            var partPath = NewPartPath(cachePath);
            m_earlyTransfers[next] = new EarlyTransfer(url, partPath, NewTransfer(url, partPath).Send());
        }
    }

    // The transfer sent early for the item at this index, if any; the loop owns it from now on.
    private EarlyTransfer? TakeEarlyTransfer(int index) => m_earlyTransfers.Remove(index, out var early) ? early : null;

    // The part file of the transfer sent early for the item at this index, which leftovers of earlier runs must not take.
    private string? EarlyPartPath(int index) => m_earlyTransfers.TryGetValue(index, out var early) ? early.PartPath : null;

    // Calls off every transfer sent early; the files after the current one are considered again.
    private void DropEarlyTransfers()
    {
        foreach (var early in m_earlyTransfers.Values)
        {
            early.Transfer.Abort();
            CacheFiles.Discard(early.PartPath);
        }
        m_earlyTransfers.Clear();
        m_earlyConsidered = -1;
    }

    // The body is saved beside the cache file and hashed while it arrives; it takes the real name only when intact.
    private WebRequest NewTransfer(string url, string partPath) => Player.Web.Get(url).SaveBodyTo(partPath).ComputeBodyMd5();

    private int m_partCount;

    // Every transfer writes a file of its own: an abandoned one removes its file when its clean-up runs, which may be
    // after the next server's transfer for the same file has started.
    private string NewPartPath(string cachePath) => CacheFiles.PartPath(cachePath, ++m_partCount);

    private static string Md5Tag(UpdateItem item) => item.md5.Length > 7 ? item.md5[..7] : item.md5;
}
