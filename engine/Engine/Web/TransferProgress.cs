namespace Tidepool.Engine.Web;

/// <summary>
/// Byte counters written by the transfer thread and read by the main thread.
/// Lengths are -1 while unknown.
/// </summary>
internal sealed class TransferProgress(Action? bodyReceived = null)
{
    private int _bodyReceived;
    private long _received;
    private long _expected = -1;
    private long _sent;
    private long _toSend = -1;

    public long Received => Interlocked.Read(ref _received);
    public long Sent => Interlocked.Read(ref _sent);

    /// <summary>The whole response body has arrived and is stored; hashing may still be running.</summary>
    public bool BodyReceived => Volatile.Read(ref _bodyReceived) == 1;

    public void AddReceived(long count) => Interlocked.Add(ref _received, count);

    public void MarkBodyReceived()
    {
        if (Interlocked.Exchange(ref _bodyReceived, 1) == 0)
        {
            bodyReceived?.Invoke();
        }
    }
    public void SetExpected(long length) => Interlocked.Exchange(ref _expected, length);
    public void AddSent(long count) => Interlocked.Add(ref _sent, count);
    public void ResetSent() => Interlocked.Exchange(ref _sent, 0);
    public void SetToSend(long length) => Interlocked.Exchange(ref _toSend, length);

    public float ReceivedFraction => Fraction(Received, Interlocked.Read(ref _expected));
    public float SentFraction => Fraction(Sent, Interlocked.Read(ref _toSend));

    private static float Fraction(long done, long total)
    {
        if (total <= 0)
        {
            return 0f;
        }
        return done >= total ? 1f : (float)((double)done / total);
    }
}
