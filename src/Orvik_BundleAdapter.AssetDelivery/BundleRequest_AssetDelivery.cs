using Orvik;
using Tidepool.Engine.Assets;

namespace Orvik_BundleAdapter;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>
/// Opens one bundle file. When the file is missing at its resolved path, a fetch from its asset pack is put
/// in the bundle manager's pending list first, and the copy it leaves is opened.
/// </summary>
public class BundleRequest_AssetDelivery : BaseBundleRequest
{
    private BundleOpenOperation? m_request;
    private BundleDeliveryLoadOperation? m_assetDeliveryRequest;
    private string m_error = "";

    public BundleRequest_AssetDelivery(string assetBundleName, string path)
    {
        if (!string.IsNullOrEmpty(path) && FileUtils.IOAdapter.File_Exists(path))
        {
            bundleFilePath = path;
            return;
        }
        m_assetDeliveryRequest = new BundleDeliveryLoadOperation(assetBundleName, cachePath => bundleFilePath = cachePath);
        AssetBundleManager.loadingOperations.Add(m_assetDeliveryRequest);
    }

    /// <summary>The file to open; empty until known.</summary>
    public string bundleFilePath { get; private set; } = "";

    public override Bundle? assetBundle => isDone ? m_request?.Bundle : null;

    public override bool isDone => m_error.Length > 0 || (m_request?.IsDone ?? false);

    public override float progress => isDone ? 1f : m_request?.Progress ?? 0f;

    public override string error => m_error;

    public override void Update()
    {
        if (m_request != null)
        {
            return;
        }
        // Only a path tells that the copy is in place: the fetch reports done before it has written it.
        if (bundleFilePath.Length > 0)
        {
            m_request = EnginePlayer.Current.Bundles.OpenFileAsync(bundleFilePath);
            return;
        }
        if (m_assetDeliveryRequest is { isDone: true, error: { Length: > 0 } fetchError })
        {
            m_error = fetchError;
        }
    }

    public override void Release()
    {
        m_request = null;
        m_assetDeliveryRequest = null;
    }
}
