namespace Tidepool.Engine.Device;

/// <summary>
/// The device's user-interface thread: runs posted work one item at a time, in order, on a thread of its own that
/// lives while there is work. Work that raises is reported through <see cref="Failed"/> and the next item runs.
/// Posting is safe from any thread.
/// </summary>
public sealed class JavaUiThread
{
    [ThreadStatic]
    private static JavaUiThread? t_running;

    private readonly Queue<Action> _work = new();
    private readonly object _sync = new();
    private bool _draining;

    /// <summary>Receives what posted work raised, on the user-interface thread.</summary>
    public event Action<Exception>? Failed;

    /// <summary>True on this device's user-interface thread.</summary>
    public bool IsCurrent => t_running == this;

    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (_sync)
        {
            _work.Enqueue(work);
            if (_draining)
            {
                return;
            }
            _draining = true;
        }
        new Thread(Drain) { IsBackground = true, Name = "Android UI" }.Start();
    }

    /// <summary>Blocks until all work posted so far has run; false when that took longer than <paramref name="timeout"/>.</summary>
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        lock (_sync)
        {
            var deadline = DateTime.UtcNow + timeout;
            while (_draining)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_sync, left))
                {
                    return !_draining;
                }
            }
            return true;
        }
    }

    private void Drain()
    {
        t_running = this;
        while (true)
        {
            Action work;
            lock (_sync)
            {
                if (_work.Count == 0)
                {
                    _draining = false;
                    Monitor.PulseAll(_sync);
                    return;
                }
                work = _work.Dequeue();
            }
            try
            {
                work();
            }
            catch (Exception error)
            {
                Failed?.Invoke(error);
            }
        }
    }
}
