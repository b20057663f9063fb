using Tidepool.Engine.Assets;

namespace Orvik_BundleAdapter;

/// <summary>Where bundle files come from: makes open requests and closes open bundles.</summary>
public interface IBundleAdapter
{
    /// <summary>Starts opening the bundle of that name from the resolved path.</summary>
    BaseBundleRequest LoadAssetBundleAsync(string assetBundleName, string path);

    /// <summary>Closes an open bundle, destroying the assets loaded from it when the flag is set.</summary>
    void Unload(Bundle bundle, bool unloadAllLoadedObjects);
}
