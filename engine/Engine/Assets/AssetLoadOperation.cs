using Tidepool.Engine.Routines;

namespace Tidepool.Engine.Assets;

/// <summary>
/// An asset being loaded from an open bundle: decoded on a worker thread, published when the main thread
/// next looks at it. Routines can yield it. A failure never throws: the operation ends with <see cref="Error"/>.
/// </summary>
public sealed class AssetLoadOperation : IWaitObject
{
    private readonly Bundle _bundle;
    private readonly Task<IReadOnlyList<object>>? _work;
    private bool _done;

    internal AssetLoadOperation(Bundle bundle, string name, Type type, Func<IReadOnlyList<object>> work)
    {
        _bundle = bundle;
        Name = name;
        Type = type;
        _work = Task.Run(work);
        bundle.Store.SignalWhenDone(_work);
    }

    /// <summary>Loads on the calling thread; the operation is done when it is returned.</summary>
    internal static AssetLoadOperation RunNow(Bundle bundle, string name, Type type, Func<IReadOnlyList<object>> work)
    {
        var operation = new AssetLoadOperation(bundle, name, type);
        Task<IReadOnlyList<object>> outcome;
        try
        {
            outcome = Task.FromResult(work());
        }
        catch (Exception error)
        {
            outcome = Task.FromException<IReadOnlyList<object>>(error);
        }
        operation.Publish(outcome);
        return operation;
    }

    private AssetLoadOperation(Bundle bundle, string name, Type type)
    {
        _bundle = bundle;
        Name = name;
        Type = type;
    }

    internal AssetLoadOperation(Bundle bundle, string name, Type type, string error)
    {
        _bundle = bundle;
        Name = name;
        Type = type;
        Error = error;
        _done = true;
    }

    public string Name { get; }

    /// <summary>The type asked for.</summary>
    public Type Type { get; }

    public bool IsDone
    {
        get
        {
            if (!_done && _work is { IsCompleted: true })
            {
                Publish(_work);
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

    private void Publish(Task<IReadOnlyList<object>> work)
    {
        _done = true;
        if (work.IsCompletedSuccessfully)
        {
            if (_bundle.IsClosed)
            {
                Error = $"Bundle '{_bundle.Name}' was closed before '{Name}' finished loading";
                return;
            }
            AllAssets = work.Result;
            Asset = work.Result[0];
            return;
        }
        var error = work.Exception!.InnerException!;
        Error = (error is BundleException ? error.Message : $"Bundle '{_bundle.Name}': '{Name}' could not be loaded: {error.Message}").ReplaceLineEndings(" ");
    }
}
