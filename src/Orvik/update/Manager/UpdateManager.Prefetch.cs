using Tidepool.Engine.Web;

namespace Orvik;

// The next file's transfer is prepared when the current one starts and sent by the transfer itself as soon as
// the current file's body has arrived, so the next body arrives while the current one's MD5 is still being
// computed, without waiting for the main thread in between. Only one body is on the wire at a time, and only on
// the happy path: after any failure the files are fetched strictly one after another again.
public partial class UpdateManager
{
    private sealed record EarlyTransfer(int Index, string Url, string PartPath, WebRequest Transfer);

    private EarlyTransfer? m_earlyTransfer;

    private void PrepareEarlyTransfer(List<UpdateItem> updateList, int index, WebRequest current)
    {
        if (index >= updateList.Count || m_earlyTransfer is not null || !string.IsNullOrEmpty(m_error) || m_skipDownloading)
        {
            return;
        }
        var next = updateList[index];
        var cacheName = CacheName(next);
        var cachePath = CachedFilePath(cacheName);
        // A cached copy must be checked first, and an unsafe name is refused there, so both keep the plain order.
        if (!CacheFileNames.IsSafe(cacheName) || FileExists(cachePath) || GetTryCount() == 0)
        {
            return;
        }
        var url = DownloadURI(next.fileName, Md5Tag(next));
        Log.UpdateManager.Info("Download {0}", url);
        var partPath = NewPartPath(cachePath);
        m_earlyTransfer = new EarlyTransfer(index, url, partPath, NewTransfer(url, partPath));
        current.SendAfterBody(m_earlyTransfer.Transfer);
    }

    // The transfer started early for the item at this index, if any; one started for another item is dropped.
    private EarlyTransfer? TakeEarlyTransfer(int index)
    {
        if (m_earlyTransfer is not { } early || early.Index != index)
        {
            DropEarlyTransfer();
            return null;
        }
        m_earlyTransfer = null;
        // Sent already unless the transfer before it ended without its whole body.
        early.Transfer.SendIfNotSent();
        return early;
    }

    private void DropEarlyTransfer()
    {
        if (m_earlyTransfer is { } early)
        {
            m_earlyTransfer = null;
            early.Transfer.Abort();
            CacheFiles.Discard(early.PartPath);
        }
    }

    // The body is saved beside the cache file and hashed while it arrives; it takes the real name only when intact.
    private WebRequest NewTransfer(string url, string partPath) => Player.Web.Get(url).SaveBodyTo(partPath).ComputeBodyMd5();

    private int m_partCount;

    // Every transfer writes a file of its own: an abandoned one removes its file when its clean-up runs, which may be
    // after the next server's transfer for the same file has started.
    private string NewPartPath(string cachePath) => CacheFiles.PartPath(cachePath, ++m_partCount);

    private static string Md5Tag(UpdateItem item) => item.md5.Length > 7 ? item.md5[..7] : item.md5;
}
