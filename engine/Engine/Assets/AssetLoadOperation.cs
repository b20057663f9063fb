using Tidepool.Engine.Routines;

namespace Tidepool.Engine.Assets;

/// <summary>
/// An asset being loaded from an open bundle: decoded on a worker thread, published when the main thread
/// next looks at it. Routines can yield it. A failure never throws: the operation ends with <see cref="Error"/>.
/// </summary>
public sealed class AssetLoadOperation : IWaitObject
{
    private readonly Bundle _bundle;
    private readonly bool _withSubAssets;
    private bool _done;

    // Written by the loading thread before _loaded, read by the main thread after it.
    private object? _asset;
    private IReadOnlyList<object>? _all;
    private Exception? _failure;
    private volatile bool _loaded;

    private AssetLoadOperation(Bundle bundle, string name, Type type, bool withSubAssets)
    {
        _bundle = bundle;
        Name = name;
        Type = type;
        _withSubAssets = withSubAssets;
    }

    internal AssetLoadOperation(Bundle bundle, string name, Type type, string error)
        : this(bundle, name, type, withSubAssets: false)
    {
        Error = error;
        _done = true;
    }

    /// <summary>Starts the load on a worker thread; the worker raises the store's signal when it is done.</summary>
    internal static AssetLoadOperation Start(Bundle bundle, string name, Type type, bool withSubAssets)
    {
        var operation = new AssetLoadOperation(bundle, name, type, withSubAssets);
        ThreadPool.QueueUserWorkItem(static op => op.LoadOnWorker(), operation, preferLocal: false);
        return operation;
    }

    /// <summary>Loads on the calling thread; the operation is done when it is returned.</summary>
    internal static AssetLoadOperation RunNow(Bundle bundle, string name, Type type)
    {
        var operation = new AssetLoadOperation(bundle, name, type, withSubAssets: false);
        operation.Load();
        operation.Publish();
        return operation;
    }

    public string Name { get; }

    /// <summary>The type asked for.</summary>
    public Type Type { get; }

    public bool IsDone
    {
        get
        {
            if (!_done && _loaded)
            {
                Publish();
            }
            return _done;
        }
    }

    public bool KeepWaiting => !IsDone;

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Why the load failed (one line naming the bundle and asset), or null.</summary>
    public string? Error { get; private set; }

    /// <summary>The asset once done; null while loading or after an error.</summary>
    public object? Asset { get; private set; }

    /// <summary>The asset followed by its sub-assets when they were asked for; else just the asset.</summary>
    public IReadOnlyList<object> AllAssets { get; private set; } = [];

    /// <summary>The asset as <typeparamref name="T"/>, or null.</summary>
    public T? AssetAs<T>()
        where T : class => (IsDone ? Asset : null) as T;

    private void LoadOnWorker()
    {
        Load();
        _bundle.Store.RaiseSignal();
    }

    private void Load()
    {
        try
        {
            if (_withSubAssets)
            {
                _all = _bundle.LoadWithSubAssets(Name);
                _asset = _all[0];
            }
            else
            {
                _asset = _bundle.LoadAsset(Name, Type);
            }
        }
        catch (Exception error)
        {
            _failure = error;
        }
        _loaded = true;
    }

    private void Publish()
    {
        _done = true;
        if (_failure is { } error)
        {
            Error = (error is BundleException ? error.Message : $"Bundle '{_bundle.Name}': '{Name}' could not be loaded: {error.Message}").ReplaceLineEndings(" ");
            return;
        }
        if (_bundle.IsClosed)
        {
            Error = $"Bundle '{_bundle.Name}' was closed before '{Name}' finished loading";
            return;
        }
        Asset = _asset;
        AllAssets = _all ?? [_asset!];
    }
}
