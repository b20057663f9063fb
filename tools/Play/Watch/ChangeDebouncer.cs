using System.Threading.Channels;

namespace Tidepool.Play.Watch;

/// <summary>
/// Turns single file events into changes: the paths seen are held until none has come for the quiet time, and
/// then handed on together, so an editor's burst of saves (or a checkout of many files) is published once.
/// </summary>
internal sealed class ChangeDebouncer : IDisposable
{
    public static readonly TimeSpan DefaultQuietTime = TimeSpan.FromMilliseconds(150);

    private readonly Lock _gate = new();
    private readonly SortedSet<string> _pending = new(StringComparer.Ordinal);
    private readonly Channel<SourceChanges> _changes = Channel.CreateUnbounded<SourceChanges>(new UnboundedChannelOptions { SingleReader = true });
    private readonly TimeSpan _quietTime;
    private readonly ITimer _timer;

    public ChangeDebouncer(TimeSpan quietTime, TimeProvider time)
    {
        _quietTime = quietTime;
        _timer = time.CreateTimer(_ => Flush(), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    /// <summary>How many distinct paths wait for the quiet time to pass.</summary>
    public int PendingCount
    {
        get
        {
            lock (_gate)
            {
                return _pending.Count;
            }
        }
    }

    /// <summary>Notes a changed path and starts the quiet time again.</summary>
    public void Record(string path)
    {
        lock (_gate)
        {
            _pending.Add(path);
            _timer.Change(_quietTime, Timeout.InfiniteTimeSpan);
        }
    }

    /// <summary>The next change, once its burst has ended.</summary>
    public ValueTask<SourceChanges> NextAsync(CancellationToken cancel) => _changes.Reader.ReadAsync(cancel);

    public void Dispose() => _timer.Dispose();

    private void Flush()
    {
        lock (_gate)
        {
            if (_pending.Count == 0)
            {
                return;
            }
            _changes.Writer.TryWrite(new SourceChanges([.. _pending]));
            _pending.Clear();
        }
    }
}
