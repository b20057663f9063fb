using Microsoft.Win32.SafeHandles;
using Tidepool.Engine.Routines;

namespace Tidepool.Engine.Assets;

/// <summary>
/// The player's open bundles. Opening reads and checks a bundle on a worker thread; finished opens are
/// published, in the order they were asked for, whenever the main thread looks at this store or at an open
/// operation whose read has ended. Names of open bundles are unique, ignoring case. Main thread, except <see cref="AssetSource"/>.
/// </summary>
/// <remarks>
/// Assets decoded from an open bundle are held by it. A bundle closed without destruction hands them to weak
/// tracking: they live for as long as the game references them, and <see cref="UnloadUnusedAssets"/> collects
/// and forgets those nobody references. Closing with destruction releases them at once.
/// </remarks>
public sealed class BundleStore
{
    private readonly object _gate = new();
    private readonly List<Bundle> _open = [];
    private readonly List<BundleOpenOperation> _pending = [];
    private readonly AssetTracker _tracker = new();
    private readonly CompletionSignal? _signal;

    internal BundleStore(Player player)
    {
        Log = player.Log;
        _signal = player.Routines.Signal;
        AssetSource = new BundleAssetSource(this, null);
        player.Quitting += () => CloseAll(destroyLoaded: false);
    }

    /// <summary>Raised on the main thread for each asset released by closing its bundle with destruction.</summary>
    public event Action<object>? AssetReleased;

    /// <summary>Resolves {"asset": name, "bundle": b} through the open bundles; an asset without a bundle is not found.</summary>
    public BundleAssetSource AssetSource { get; }

    /// <summary>The open bundles, in the order they opened.</summary>
    public IReadOnlyList<Bundle> OpenBundles
    {
        get
        {
            Publish();
            lock (_gate)
            {
                return [.. _open];
            }
        }
    }

    /// <summary>Decoded assets alive now: those open bundles hold, and those of closed bundles that are still referenced.</summary>
    public int LoadedAssetCount
    {
        get
        {
            Publish();
            int held;
            lock (_gate)
            {
                held = _open.Sum(b => b.LoadedCount);
            }
            return held + _tracker.LiveLooseCount;
        }
    }

    internal DebugLog Log { get; }

    /// <summary>Opens a bundle file; the file stays open (for reading assets) until the bundle closes.</summary>
    public BundleOpenOperation OpenFileAsync(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return Start(path, op => ReadFile(op, path));
    }

    /// <summary>Opens a bundle held in memory; <paramref name="label"/> names it in messages.</summary>
    public BundleOpenOperation OpenBytesAsync(byte[] bundle, string? label = null)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        return Start(label ?? $"bundle in memory ({bundle.Length} bytes)", op => ReadBytes(op, bundle));
    }

    /// <summary>The open bundle of this name (ignoring case), or null.</summary>
    public Bundle? Find(string name)
    {
        Publish();
        return FindOpen(name);
    }

    /// <summary>True once the asset was released by closing its bundle with destruction.</summary>
    public bool IsReleased(object asset) => _tracker.IsReleased(asset);

    /// <summary>
    /// Frees decoded assets that no open bundle holds and nothing else references: runs a full garbage
    /// collection and forgets them. Returns how many were freed. One collection is enough: the tracker's weak
    /// references are cleared by the collection that finds their assets unreachable, even one a finalizer still
    /// holds, so waiting for finalizers and collecting again would only pause the caller (a mode switch) longer.
    /// </summary>
    public int UnloadUnusedAssets()
    {
        GC.Collect();
        return _tracker.Prune();
    }

    public void CloseAll(bool destroyLoaded)
    {
        foreach (var bundle in OpenBundles)
        {
            bundle.Close(destroyLoaded);
        }
    }

    internal Bundle? FindOpen(string name)
    {
        lock (_gate)
        {
            return FindOpenLocked(name);
        }
    }

    private Bundle? FindOpenLocked(string name)
    {
        foreach (var bundle in _open)
        {
            if (string.Equals(bundle.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return bundle;
            }
        }
        return null;
    }

    /// <summary>Turns finished opens into open bundles or errors, in request order.</summary>
    internal void Publish()
    {
        lock (_gate)
        {
            for (var i = 0; i < _pending.Count; i++)
            {
                var operation = _pending[i];
                if (!operation.Work.IsCompleted)
                {
                    continue;
                }
                _pending.RemoveAt(i--);
                if (!operation.Work.IsCompletedSuccessfully)
                {
                    var error = operation.Work.Exception!.InnerException!;
                    Fail(operation, error is BundleException ? error.Message : $"{operation.Source}: cannot be read: {error.Message}");
                    continue;
                }
                var (contents, data) = operation.Work.Result;
                if (FindOpenLocked(contents.Name) is not null)
                {
                    data.Dispose();
                    Fail(operation, $"{operation.Source}: a bundle named '{contents.Name}' is already open");
                    continue;
                }
                var bundle = new Bundle(this, operation.Source, contents, data);
                _open.Add(bundle);
                operation.Finish(bundle, null);
            }
        }
    }

    internal void SignalWhenDone(Task work)
    {
        if (_signal is { } signal)
        {
            // Raised on the thread that finished the work: a hand-over per finished open would cost more than the raise.
            work.ContinueWith(_ => signal.Raise(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
    }

    /// <summary>Tells the frame loop, from the thread that finished a load, that a wait may be over.</summary>
    internal void RaiseSignal() => _signal?.Raise();

    internal void Closed(Bundle bundle, List<object> loaded, bool destroyLoaded)
    {
        lock (_gate)
        {
            _open.Remove(bundle);
        }
        if (!destroyLoaded)
        {
            _tracker.AddLoose(loaded);
            return;
        }
        foreach (var asset in loaded)
        {
            _tracker.MarkReleased(asset);
        }
        foreach (var asset in loaded)
        {
            try
            {
                AssetReleased?.Invoke(asset);
            }
            catch (Exception error)
            {
                Log.Exception(error);
            }
        }
    }

    private BundleOpenOperation Start(string source, Func<BundleOpenOperation, (BundleContents, BundleData)> read)
    {
        var operation = new BundleOpenOperation(this, source);
        operation.Work = Task.Run(() => read(operation));
        SignalWhenDone(operation.Work);
        lock (_gate)
        {
            _pending.Add(operation);
        }
        return operation;
    }

    private void Fail(BundleOpenOperation operation, string error)
    {
        error = error.ReplaceLineEndings(" ");
        Log.Error($"Bundle open failed: {error}");
        operation.Finish(null, error);
    }

    private static (BundleContents, BundleData) ReadBytes(BundleOpenOperation operation, byte[] bundle)
    {
        var tocLength = BundleFormat.ReadHeader(operation.Source, bundle, bundle.Length);
        var toc = bundle.AsSpan(BundleFormat.HeaderSize, (int)tocLength).ToArray();
        var dataStart = BundleFormat.HeaderSize + (int)tocLength;
        operation.ReportProgress(0.1f);
        var contents = BundleFormat.ReadContents(operation.Source, toc, bundle.Length - dataStart, p => operation.ReportProgress(0.1f + (0.9f * p)));
        return (contents, BundleData.InMemory(bundle, dataStart));
    }

    // Files up to this size are read whole when opened; larger ones stay on disk and are read per asset.
    private const long WholeReadLimit = 1024 * 1024;

    private static (BundleContents, BundleData) ReadFile(BundleOpenOperation operation, string path)
    {
        var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        try
        {
            var length = RandomAccess.GetLength(file);
            if (length <= WholeReadLimit)
            {
                var whole = new byte[length];
                var count = ReadFully(file, whole);
                file.Dispose();
                return ReadBytes(operation, count == whole.Length ? whole : whole[..count]);
            }
            var header = new byte[BundleFormat.HeaderSize];
            var headerRead = RandomAccess.Read(file, header, 0);
            var tocLength = BundleFormat.ReadHeader(operation.Source, header.AsSpan(0, headerRead), length);
            var toc = new byte[tocLength];
            for (var done = 0; done < toc.Length;)
            {
                var read = RandomAccess.Read(file, toc.AsSpan(done), BundleFormat.HeaderSize + done);
                if (read == 0)
                {
                    throw new BundleException($"{operation.Source}: truncated while reading the table of contents");
                }
                done += read;
            }
            operation.ReportProgress(0.1f);
            var dataStart = BundleFormat.HeaderSize + (long)tocLength;
            var contents = BundleFormat.ReadContents(operation.Source, toc, length - dataStart, p => operation.ReportProgress(0.1f + (0.9f * p)));
            return (contents, BundleData.InFile(file, dataStart, length));
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    private static int ReadFully(SafeFileHandle file, byte[] buffer)
    {
        var done = 0;
        while (done < buffer.Length)
        {
            var read = RandomAccess.Read(file, buffer.AsSpan(done), done);
            if (read == 0)
            {
                break;
            }
            done += read;
        }
        return done;
    }
}
