using Tidepool.Engine.Web;

namespace Orvik;

// Several files are on the wire at once: while the loop waits for a file, the transfers of the files after it are sent
// too, each into its own part file and hashed as it arrives. Up to m_transfersInFlight bodies arrive at once, the awaited
// one included, and a slot is refilled as soon as a body is in, up to LOOKAHEAD_PER_TRANSFER times that many files past
// the awaited one; bodies that are in wait in their part files for their turn. The download loop still takes the files
// one by one in the manifest's order, so a file is committed, counted in the progress and failed over at its turn
// exactly as if it had been fetched alone. Only the first attempt of a file is sent early, and only on the happy path:
// after any failed attempt the transfers sent early are dropped, so every later file starts on the server the failure
// moved to.
public partial class UpdateManager
{
    /// <summary>
    /// Most bodies arriving at once, the one the loop waits for included. A phone on a mobile network gains little
    /// from more; values below 1 count as 1.
    /// </summary>
    public int m_transfersInFlight = 6;

    // How many files past the awaited one may have been sent, as a multiple of m_transfersInFlight: a slow file then
    // does not leave the other slots idle, and a file that fails everywhere wastes a bounded amount of work.
    private const int LOOKAHEAD_PER_TRANSFER = 4;

    private sealed record EarlyTransfer(string Url, string PartPath, WebRequest Transfer);

    private readonly Dictionary<int, EarlyTransfer> m_earlyTransfers = [];

    // Items up to this index were considered for an early transfer; later ones were not yet.
    private int m_earlyConsidered = -1;

    // Sends the transfers of the files after the one at `index` while fewer than the limit of bodies are arriving.
    private void SendEarlyTransfers(List<UpdateItem> updateList, int index, WebRequest awaited)
    {
        if (!string.IsNullOrEmpty(m_error) || m_skipDownloading || GetTryCount() == 0)
        {
            return;
        }
        var limit = Math.Max(1, m_transfersInFlight);
        var end = (int)Math.Min(updateList.Count, index + 1L + ((long)limit * LOOKAHEAD_PER_TRANSFER));
        var next = Math.Max(index + 1, m_earlyConsidered + 1);
        if (next >= end)
        {
            return;
        }
        var arriving = awaited.IsBodyReceived ? 0 : 1;
        foreach (var early in m_earlyTransfers.Values)
        {
            arriving += early.Transfer.IsBodyReceived ? 0 : 1;
        }
        for (; next < end && arriving < limit; next++)
        {
            m_earlyConsidered = next;
            var item = updateList[next];
            var cacheName = CacheName(item);
            var cachePath = CachedFilePath(cacheName);
            // A cached copy must be checked first, and an unsafe name is refused there, so both keep the plain order.
            // A folder that held no file when the download began (a first run) can hold a copy of none of these.
            if (!CacheFileNames.IsSafe(cacheName) || (m_cacheScan?.HoldsFiles != false && FileExists(cachePath)))
            {
                continue;
            }
            var url = DownloadURI(item.fileName, Md5Tag(item));
            Log.UpdateManager.Info("Download {0}", url);
            var partPath = NewPartPath(cachePath);
            m_earlyTransfers[next] = new EarlyTransfer(url, partPath, NewTransfer(url, partPath).Send());
            arriving++;
        }
    }

    private bool IsSentEarly(int index) => m_earlyTransfers.ContainsKey(index);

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
