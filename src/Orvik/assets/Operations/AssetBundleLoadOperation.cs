/*
 * Gives each bundle-opening operation a start time, a bundle name and its own record, which exists
 * from construction, before the bundle is open.
 */
namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>Base of the operations that open a bundle into a fresh record.</summary>
public abstract class AssetBundleLoadOperation : LoadOperation
{
    protected readonly long m_timeStamp;
    protected readonly string m_assetBundleName;
    protected readonly LoadedAssetBundle m_assetBundleData;

    protected AssetBundleLoadOperation(string assetBundleName)
    {
        m_timeStamp = TimeUtils.BinaryStamp();
        m_assetBundleName = assetBundleName;
        // A new record starts with a reference count of 1, so creating the operation already
        // counts as the first reference.
        m_assetBundleData = new LoadedAssetBundle();
    }

    public string assetBundleName => m_assetBundleName;

    public LoadedAssetBundle assetBundleData => m_assetBundleData;
}
