using Tidepool.Engine.Routines;
using Tidepool.Engine.Web;

namespace Orvik;

// Starting the next file's transfer as soon as the current file's body has arrived, so that the next body
// arrives while the current one's MD5 is still being computed. Only one body is on the wire at a time, and
// only on the happy path: after any failure the files are fetched strictly one after another again.
public partial class UpdateManager
{
    private sealed record EarlyTransfer(int Index, string Url, string PartPath, WebRequest Transfer);

    private EarlyTransfer? m_earlyTransfer;

    // Waits until the transfer's body has arrived (or it finished, possibly with an error).
    private static WaitUntil BodyArrived(WebRequest transfer) => new(() => transfer.IsBodyReceived);

    private void StartEarlyTransfer(List<UpdateItem> updateList, int index)
    {
        if (index >= updateList.Count || m_earlyTransfer is not null || !string.IsNullOrEmpty(m_error) || m_skipDownloading)
        {
            return;
        }
        var next = updateList[index];
        var cacheName = CacheName(next);
        var cachePath = CachedFilePath(cacheName);
        // A cached copy must be checked first, and an unsafe name is refused there, so both keep the plain order.
        if (!CacheFileNames.IsSafe(CachedFileFolder(), cacheName) || FileExists(cachePath) || GetTryCount() == 0)
        {
            return;
        }
        var url = DownloadURI(next.fileName, Md5Tag(next));
        Log.UpdateManager.Info("Download {0}", url);
        var partPath = cachePath + ".part";
        m_earlyTransfer = new EarlyTransfer(index, url, partPath, StartTransfer(url, partPath));
    }

    // The transfer started early for the item at this index, if any; one started for another item is dropped.
    private EarlyTransfer? TakeEarlyTransfer(int index)
    {
        var early = m_earlyTransfer;
        m_earlyTransfer = null;
        if (early is null || early.Index == index)
        {
            return early;
        }
        early.Transfer.Abort();
        CacheFiles.Discard(early.PartPath);
        return null;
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
    private WebRequest StartTransfer(string url, string partPath) => Player.Web.Get(url).SaveBodyTo(partPath).ComputeBodyMd5().Send();

    private static string Md5Tag(UpdateItem item) => item.md5.Length > 7 ? item.md5[..7] : item.md5;
}
