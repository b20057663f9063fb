/*
 * Polls the bundle manager until the bundle is reported open, then starts a single engine load,
 * whose state drives isDone and progress. The inherited OnFinished collects the result through
 * GetAsset.
 */
using EngineAssetLoad = Tidepool.Engine.Assets.AssetLoadOperation;

namespace Orvik;

/// <summary>Loads an asset of type T from its bundle once the bundle and its dependencies are open.</summary>
public class AssetLoadFromBundleOperation<T> : AssetLoadOperation<T>
    where T : class
{
    private EngineAssetLoad? m_request;

    public AssetLoadFromBundleOperation(string assetBundleName, string assetName)
        : base(assetBundleName, assetName)
    {
    }

    public override bool isDone => HasError || (m_request?.IsDone ?? false);

    public override float progress => HasError ? 1f : m_request?.Progress ?? 0f;

    public override void Update()
    {
        if (m_request != null)
        {
            return;
        }
        var record = AssetBundleManager.GetLoadedAssetBundle(m_assetBundleName, out var error);
        // Overwritten on each poll; a non-empty error makes isDone true and ends the wait.
        m_error = error;
        if (record?.assetBundle is { } bundle)
        {
            m_request = bundle.LoadAssetAsync(m_assetName, typeof(T));
        }
    }

    /// <summary>
    /// An asset of another type gives null, which OnFinished handles as a failed load.
    /// </summary>
    public override T? GetAsset() => m_request is { IsDone: true } ? m_request.Asset as T : null;

    public override string GetDebugInfo() => $"[{GetType().Name}:({m_assetBundleName},{m_assetName})]";
}
