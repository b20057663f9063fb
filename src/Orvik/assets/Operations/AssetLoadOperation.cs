namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>Base of the operations that load one asset of type T from a bundle into the asset cache.</summary>
public abstract class AssetLoadOperation<T> : LoadOperation
    where T : class
{
    protected readonly string m_assetBundleName;
    protected readonly string m_assetName;

    protected AssetLoadOperation(string assetBundleName, string assetName)
    {
        m_assetBundleName = assetBundleName;
        m_assetName = assetName;
    }

    /// <summary>The loaded asset as T, or null.</summary>
    public abstract T? GetAsset();

    /// <summary>Hands the asset to the pending cache request, or releases the bundle when there is nothing to hand over.</summary>
    public override void OnFinished()
    {
        var cache = AssetCache.Existing(m_assetBundleName);
        if (cache?.RequestFor(m_assetName) is not { } request)
        {
            AssetBundleManager.UnloadAssetBundle(m_assetBundleName);
            return;
        }
        var asset = GetAsset();
        if (asset != null)
        {
            cache.Fulfil(m_assetBundleName, m_assetName, request.persistent, asset);
            request.OnLoadSucceeded(m_assetName, asset);
            return;
        }
        AssetBundleManager.UnloadAssetBundle(m_assetBundleName);
        request.OnLoadFailed(m_assetName);
        if (!AssetBundleManager.CheckIfVariantBundle(m_assetBundleName))
        {
            Log.MissingAssets.Error("Fatal Error: Failed to load bundle for {0}. Should be in bundle {1}.", m_assetName, m_assetBundleName);
        }
    }
}
