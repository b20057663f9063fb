namespace Orvik_BundleAdapter;

/// <summary>Fetches a bundle file from its asset pack into the bundle cache folder.</summary>
public class BundleDeliveryLoadOperation : AssetDeliveryLoadOperation
{
    public BundleDeliveryLoadOperation(string fileFullName, Action<string>? urlCallback)
        : base(fileFullName, BundleAdapter_AssetDelivery.GetBundleCacheFolder() + fileFullName, urlCallback)
    {
    }
}
