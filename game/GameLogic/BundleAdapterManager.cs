using Orvik;

namespace Orvik_BundleAdapter;

/// <summary>The game's choice of bundle adapter; the boot calls <see cref="InitAdapter"/> by name before the asset loader starts.</summary>
public static class BundleAdapterManager
{
    /// <summary>Installs the asset-pack adapter, with its cache folders emptied of copies from an earlier run.</summary>
    public static void InitAdapter()
    {
        BundleAdapter_AssetDelivery.InitAssetDeliveryAdapter();
        var adapter = new BundleAdapter_AssetDelivery();
        BundleAdapterUtils.InitAdapter(adapter);
        Log.Asset.Debug("{0}.InitAdapter -> ({1})", nameof(BundleAdapterManager), adapter.GetType().Name);
    }
}
