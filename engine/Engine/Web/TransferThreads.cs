namespace Tidepool.Engine.Web;

/// <summary>
/// Threads of their own that each run one transfer at a time from start to end with blocking calls. A transfer's
/// steps (the request, the answer, every read of the body) then wake only the thread that waits for them, with no
/// hand-over to the thread pool in between; a thread with nothing to do sleeps and, after a while, ends.
/// </summary>
internal sealed class TransferThreads : IDisposable
{
    /// <summary>More transfers than this at once wait in line for a thread.</summary>
    internal const int MaxThreads = 32;
    private static readonly TimeSpan IdleLifetime = TimeSpan.FromSeconds(10);

    private readonly object _gate = new();
    private readonly Queue<Action> _waiting = new();
    private int _threads;
    private int _idle;
    private bool _disposed;

    /// <summary>Runs <paramref name="transfer"/> on a transfer thread; it must not throw.</summary>
    public void Run(Action transfer)
    {
        lock (_gate)
        {
            _waiting.Enqueue(transfer);
            if (_idle >= _waiting.Count)
            {
                Monitor.Pulse(_gate);
                return;
            }
            if (_threads >= MaxThreads)
            {
                return;
            }
            _threads++;
        }
        new Thread(Work) { IsBackground = true, Name = "Transfer" }.Start();
    }

    /// <summary>
    /// Lets the threads end as soon as nothing is in line instead of after their idle time. Transfers in line, or run
    /// after this, still run, so each finishes (with an error, once the client they use is closed).
    /// </summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            Monitor.PulseAll(_gate);
        }
    }

    private void Work()
    {
        while (Next() is { } transfer)
        {
            transfer();
        }
    }

    // The next transfer in line, waiting for one while the thread is young enough; null when the thread is to end.
    private Action? Next()
    {
        lock (_gate)
        {
            while (_waiting.Count == 0)
            {
                if (_disposed)
                {
                    _threads--;
                    return null;
                }
                _idle++;
                var woken = Monitor.Wait(_gate, IdleLifetime);
                _idle--;
                if (!woken && _waiting.Count == 0)
                {
                    _threads--;
                    return null;
                }
            }
            return _waiting.Dequeue();
        }
    }
}
