using Tidepool.Engine.Scenes;

namespace Tidepool.Engine.Assets;

/// <summary>
/// Assets for scene and prefab documents from open bundles: {"asset": name, "bundle": b} looks in the open
/// bundle b, and without "bundle" in the document's own bundle (none for the store's shared source).
/// Thread-safe; assets decode on the calling thread.
/// </summary>
public sealed class BundleAssetSource : ISceneAssetSource
{
    private readonly BundleStore _store;
    private readonly Bundle? _home;

    internal BundleAssetSource(BundleStore store, Bundle? home)
    {
        _store = store;
        _home = home;
    }

    public object? LoadAsset(Type type, string? bundle, string path)
    {
        var target = bundle is null ? _home : _store.FindOpen(bundle);
        if (target is null || target.IsClosed || !target.CanFind(path, type))
        {
            return null;
        }
        return target.LoadAsset(path, type);
    }
}
