using System.Diagnostics;
using Tidepool.Engine.Routines;
using Tidepool.Engine.Web;

namespace Orvik;

// A server that stops sending must not hold the update forever: a body that gains no byte for m_stallTimeout
// seconds is given up as timed out, and the next server is tried as after any failed transfer. The seconds are
// the wall clock's, not the player's: the network does not slow down with the game.
public partial class UpdateManager
{
    /// <summary>Seconds a transfer may go without receiving a byte before it is given up.</summary>
    public float m_stallTimeout = 30f;

    private object? m_stalledTransfer;

    // Waits until the transfer's body has arrived, it finished, or it stalled (then it is aborted); each look at it
    // first runs `meanwhile`, which the waiting routine uses to react to other transfers' completions.
    private WaitUntil BodyArrivedOrStalled(WebRequest transfer, Action meanwhile) =>
        ArrivedOrStalled(transfer, () => transfer.IsBodyReceived, () => transfer.DownloadedBytes, transfer.Abort, meanwhile);

    // Waits until the download finished or stalled (then it is aborted).
    private WaitUntil ArrivedOrStalled(Download download) =>
        ArrivedOrStalled(download, () => download.IsDone, () => download.BytesDownloaded, download.Dispose, null);

    private WaitUntil ArrivedOrStalled(object transfer, Func<bool> arrived, Func<long> received, Action abort, Action? meanwhile)
    {
        var lastBytes = -1L;
        var lastChange = 0L;
        return new WaitUntil(() =>
        {
            meanwhile?.Invoke();
            if (arrived())
            {
                return true;
            }
            var now = Stopwatch.GetTimestamp();
            var bytes = received();
            if (bytes != lastBytes)
            {
                (lastBytes, lastChange) = (bytes, now);
                return false;
            }
            if (Stopwatch.GetElapsedTime(lastChange, now).TotalSeconds < m_stallTimeout)
            {
                return false;
            }
            m_stalledTransfer = transfer;
            abort();
            return true;
        });
    }

    // The error of a finished transfer, a stall counting as a time-out.
    private string? TransferError(object transfer, string? error)
    {
        if (!ReferenceEquals(m_stalledTransfer, transfer))
        {
            return error;
        }
        m_stalledTransfer = null;
        return WebErrors.Timeout;
    }
}
