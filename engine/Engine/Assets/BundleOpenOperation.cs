using Tidepool.Engine.Routines;

namespace Tidepool.Engine.Assets;

/// <summary>
/// A bundle being opened: its table of contents is read and checked on a worker thread, and the result is
/// published when the main thread next looks at this operation or at the store. Routines can yield it.
/// </summary>
public sealed class BundleOpenOperation : IWaitObject
{
    private readonly BundleStore _store;
    private volatile float _progress;
    private volatile bool _done;

    internal BundleOpenOperation(BundleStore store, string source)
    {
        _store = store;
        Source = source;
    }

    /// <summary>The file path, or the label given for bytes in memory.</summary>
    public string Source { get; }

    public bool IsDone
    {
        get
        {
            // Only once its own work has ended: asking the store while the read runs would lock it for nothing.
            if (!_done && Work.IsCompleted)
            {
                _store.Publish();
            }
            return _done;
        }
    }

    public bool KeepWaiting => !IsDone;

    /// <summary>From 0 to 1; 1 once done.</summary>
    public float Progress => IsDone ? 1f : _progress;

    /// <summary>Why the bundle could not be opened (one line naming the source), or null.</summary>
    public string? Error { get; private set; }

    /// <summary>The open bundle once done; null while opening or after an error.</summary>
    public Bundle? Bundle { get; private set; }

    internal Task<(BundleContents Contents, BundleData Data)> Work { get; set; } = null!;

    internal void ReportProgress(float progress) => _progress = Math.Clamp(progress, 0f, 0.99f);

    internal void Finish(Bundle? bundle, string? error)
    {
        Bundle = bundle;
        Error = error;
        _done = true;
    }
}
