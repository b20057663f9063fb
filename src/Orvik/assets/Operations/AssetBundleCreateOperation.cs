/*
 * Drives one adapter request until the bundle is open or has failed, then moves the outcome into
 * the record or the error text. A null request sets the error at construction, so such an
 * operation is done before its first update.
 */
using Orvik_BundleAdapter;

namespace Orvik;

/// <summary>Opens a bundle through the adapter's request.</summary>
public class AssetBundleCreateOperation : AssetBundleLoadOperation
{
    private BaseBundleRequest? m_request;

    public AssetBundleCreateOperation(string assetBundleName, BaseBundleRequest? request)
        : base(assetBundleName)
    {
        m_request = request;
        if (request == null)
        {
            m_error = $"{assetBundleName} is not a valid asset bundle. request is null";
        }
    }

    /// <summary>
    /// OnFinished drops the request; from then on the error or the record's bundle keeps this true.
    /// </summary>
    public override bool isDone => HasError || m_assetBundleData.assetBundle != null || (m_request?.isDone ?? false);

    public override float progress => isDone ? 1f : m_request?.progress ?? 0f;

    public override void Update()
    {
        if (!isDone)
        {
            m_request?.Update();
        }
    }

    public override void OnFinished()
    {
        if (!HasError && m_request != null)
        {
            if (!string.IsNullOrEmpty(m_request.error))
            {
                m_error = m_request.error;
            }
            else if (m_request.assetBundle == null)
            {
                m_error = $"{m_assetBundleName} is not a valid asset bundle. AssetBundleCreateOperation.OnFinished";
            }
            else
            {
                // The setter runs the record's finish callbacks here, before the request is
                // released.
                m_assetBundleData.assetBundle = m_request.assetBundle;
            }
        }
        // Runs on success and failure alike; clearing the field afterwards prevents a second
        // release.
        m_request?.Release();
        m_request = null;
        if (HasError)
        {
            Log.Asset.Error(m_error!);
        }
        else
        {
            var seconds = (DateTime.UtcNow - DateTime.FromBinary(m_timeStamp)).TotalSeconds;
            Log.Asset.Debug("Profile AssetBundle Load {0}: {1}", m_assetBundleName, seconds);
        }
    }

    public override string GetDebugInfo() => $"[{GetType().Name}:({m_assetBundleName}, {progress:F2})]";
}
