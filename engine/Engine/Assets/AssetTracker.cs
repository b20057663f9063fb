using System.Runtime.CompilerServices;

namespace Tidepool.Engine.Assets;

/// <summary>
/// Decoded assets whose bundle closed without destroying them: held by weak references, so only the game's
/// own references keep them alive; and the set of assets that were released. Thread-safe.
/// </summary>
internal sealed class AssetTracker
{
    private readonly object _gate = new();
    private readonly List<WeakReference<object>> _loose = [];
    private readonly ConditionalWeakTable<object, object> _released = [];

    public void AddLoose(IEnumerable<object> assets)
    {
        lock (_gate)
        {
            _loose.AddRange(assets.Select(a => new WeakReference<object>(a)));
        }
    }

    public int LiveLooseCount
    {
        get
        {
            lock (_gate)
            {
                return _loose.Count(w => w.TryGetTarget(out _));
            }
        }
    }

    /// <summary>Forgets the assets that were collected; returns how many.</summary>
    public int Prune()
    {
        lock (_gate)
        {
            return _loose.RemoveAll(w => !w.TryGetTarget(out _));
        }
    }

    public void MarkReleased(object asset)
    {
        _released.AddOrUpdate(asset, asset);
        if (asset is IReleasableAsset releasable)
        {
            releasable.Release();
        }
    }

    public bool IsReleased(object asset) => _released.TryGetValue(asset, out _);
}
